using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Content.Scenes;

/// <summary>
/// Interface effects. A panel effect is a particle system the game plays by name; the interface
/// shows it as a burst of sparks flying out of its spot, since the canvas draws images, not particles.
/// </summary>
internal static class MenuEffects
{
    private static readonly Lazy<Sprite> Spark = new(() => PictureKit.Circle("spark", 24, Color.white));

    /// <summary>An effect object named <paramref name="name"/> at a spot of <paramref name="parent"/>.</summary>
    public static ParticleSystem Sparks(string name, Transform parent, Vector2 position, Color color, int count)
    {
        var rt = UiKit.Rect(name, parent, new Vector2(0f, 0.5f), position, new Vector2(10, 10));
        // Nothing is emitted into the world: the burst below is what shows.
        var ps = rt.gameObject.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = false;
            p.duration = UiSparkBurst.Seconds;
            p.rateOverTime = 0f;
            p.maxParticles = 1;
            p.useUnscaledTime = true;
        });
        var sparks = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var s = UiKit.Rect("Spark" + i, rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22, 22), active: false);
            sparks[i] = UiKit.Image(s, Spark.Value, color);
            sparks[i].raycastTarget = false;
        }
        rt.gameObject.AddComponent<UiSparkBurst>(b => { b.system = ps; b.sparks = sparks; });
        return ps;
    }
}

/// <summary>Shows a burst of spark images each time its particle system starts playing.</summary>
internal sealed class UiSparkBurst : MonoBehaviour
{
    public const float Seconds = 0.7f;

    public ParticleSystem? system;
    public Image[] sparks = [];
    [NotCloned] private bool _wasPlaying;

    protected override void Update()
    {
        bool playing = system != null && system.isPlaying;
        if (playing && !_wasPlaying) Burst();
        _wasPlaying = playing;
    }

    private void Burst()
    {
        var rng = World.CosmeticRandom; // looks only: the rules' random draws stay untouched
        for (int i = 0; i < sparks.Length; i++)
        {
            var s = sparks[i];
            var rt = s.rectTransform;
            Tweens.Kill(rt);
            Tweens.Kill(s);
            rt.anchoredPosition = Vector2.Zero;
            s.alpha = 1f;
            s.gameObject.SetActive(true);
            float angle = MathF.Tau * i / sparks.Length + rng.Range(-0.2f, 0.2f);
            float reach = rng.Range(90f, 170f);
            var to = new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach + 60f);
            rt.TweenAnchorPos(to, Seconds).SetEase(Ease.OutQuad).SetUnscaled();
            var go = s.gameObject;
            s.TweenFade(0f, Seconds).SetEase(Ease.InQuad).SetUnscaled().OnComplete(() => go.SetActive(false));
        }
    }
}
