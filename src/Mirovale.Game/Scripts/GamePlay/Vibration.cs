namespace Mirovale.Game;

/// <summary>
/// The device's vibration. A desktop has no vibration motor, so a request only counts itself (what
/// a test can see); a host on a device with one would make it buzz here.
/// </summary>
public static class Vibration
{
    private static readonly WorldStatic<int> _requests = new(0);

    /// <summary>How often the game asked the device to vibrate in this run.</summary>
    public static int Requests => _requests.Value;

    public static void Vibrate() => _requests.Value++;
}
