using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Starting and holding an effect object: the particle systems in it, children included.</summary>
public static class Effects
{
    [ThreadStatic] private static List<ParticleSystem>? _found;

    /// <summary>Starts the effect from the beginning, even if it was still playing.</summary>
    public static void Play(GameObject fx)
    {
        foreach (var ps in Systems(fx))
        {
            ps.Stop(withChildren: false, clear: true);
            ps.Play(withChildren: false);
        }
    }

    /// <summary>Holds the effect unstarted (it will not start by itself) until <see cref="Play"/>.</summary>
    public static void Hold(GameObject fx)
    {
        foreach (var ps in Systems(fx))
        {
            ps.playOnAwake = false;
            ps.Stop(withChildren: false, clear: true);
        }
    }

    private static List<ParticleSystem> Systems(GameObject fx)
    {
        var list = _found ??= new List<ParticleSystem>();
        list.Clear();
        fx.GetComponentsInChildren(list, includeInactive: false);
        return list;
    }
}
