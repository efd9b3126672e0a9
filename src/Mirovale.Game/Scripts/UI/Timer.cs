using System.Globalization;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>Writes times into labels: whole seconds for the start countdown (with its tick), minutes and seconds for clocks.</summary>
public class Timer
{
    // The countdown writes its number every frame: the 60 possible texts are made once.
    private static readonly string[] Seconds = Enumerable.Range(0, 60).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The whole seconds of <paramref name="timeToDisplay"/> (modulo 60); 1 to 3 also tick.</summary>
    public void DisplayTimeSecond(float timeToDisplay, Text? label)
    {
        int s = (int)MathF.Floor(timeToDisplay % 60f);
        if (s is >= 1 and <= 3) AudioManager.Instance?.CountdownTime();
        if (label is not null) label.text = s is >= 0 and < 60 ? Seconds[s] : s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"m:ss", and "0m:0s" below a minute with under ten seconds (5 s reads 00:05).</summary>
    public void DisplayTimeMinute(float timeToDisplay, Text? label)
    {
        if (label is not null) label.text = FormatMinute(timeToDisplay);
    }

    public static string FormatMinute(float timeToDisplay)
    {
        int m = (int)MathF.Floor(timeToDisplay / 60f);
        int s = (int)MathF.Floor(timeToDisplay % 60f);
        var c = CultureInfo.InvariantCulture;
        if (s >= 10) return m.ToString(c) + ":" + s.ToString(c);
        if (m >= 1) return m.ToString(c) + ":0" + s.ToString(c);
        return "0" + m.ToString(c) + ":0" + s.ToString(c);
    }
}
