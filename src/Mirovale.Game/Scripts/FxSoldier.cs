using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Holds the large castle-fall effects and makes short-lived copies of them by name. Names match by
/// substring, so the "No nha" template must come before "No nha loop" in <see cref="particles"/>.
/// </summary>
public class FxSoldier : MonoSingleton<FxSoldier>
{
    /// <summary>Effect templates, each found by its name.</summary>
    public GameObject[] particles = [];

    /// <summary>The first template, in array order, whose name contains <paramref name="name"/>; none if no template does.</summary>
    public GameObject? GetParticle(string name)
    {
        foreach (var p in particles)
            if (p != null && p.name.Contains(name, StringComparison.Ordinal)) return p;
        return null;
    }

    /// <summary>A copy one unit above the point, under the game manager's container, started and gone 2 s later.</summary>
    public void SpawnFxAndPlay(Vector3 position, string name)
    {
        var template = Find(name);
        if (template == null) return;
        var parent = GameManager.Instance?.PoolSpawn;
        var fx = Objects.Instantiate(template, position + new Vector3(0f, 1f, 0f), Quaternion.Identity, parent);
        fx.SetActive(true);
        Effects.Play(fx);
        Objects.Destroy(fx, 2f);
    }

    /// <summary>A copy at the point under the battle's container, gone 2 s later, returned unstarted.</summary>
    public GameObject? SpawnFx(Vector3 position, string name)
    {
        var template = Find(name);
        if (template == null) return null;
        var parent = GamePlayController.Instance?.PoolSpawn;
        var fx = Objects.Instantiate(template, position, Quaternion.Identity, parent);
        fx.SetActive(true);
        Effects.Hold(fx);
        Objects.Destroy(fx, 2f);
        return fx;
    }

    private GameObject? Find(string name)
    {
        var template = GetParticle(name);
        if (template == null) Debug.LogWarning("FxSoldier: no effect named " + name);
        return template;
    }
}
