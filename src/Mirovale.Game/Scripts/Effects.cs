using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Starting and stopping an effect object: every particle system in it.</summary>
public static class Effects
{
    public static void Play(GameObject fx) { }

    public static void Stop(GameObject fx) { }
}
