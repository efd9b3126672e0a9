using System.Numerics;
using Mirovale.Content.Pictures;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The automatic skills' two icons over the player's castle: world-space rings that fill as the
/// thunder and the tornado come due, and pulse in the last seconds before each strikes.
/// </summary>
internal static class SkillIcons
{
    /// <summary>Canvas pixels per world unit of the icons.</summary>
    private const float Scale = 0.011f;

    public static SkillController Build(CastleController castle, GameObject? thunderTemplate, GameObject? tornadoTemplate)
    {
        var thunder = Icon("ThunderObUI", "Thunder", BattlePictures.All.Thunder, out var thunderAnim);
        var tornado = Icon("TornadoObUI", "Tornado", BattlePictures.All.Tornado, out var tornadoAnim);
        return SceneKit.Node("SkillController").AddComponent<SkillController>(s =>
        {
            s.ThunderObUI = thunder;
            s.TornadoObUI = tornado;
            s.Thunder = thunderAnim;
            s.Tornado = tornadoAnim;
            s.castleController = castle;
            s.thunderTemplate = thunderTemplate;
            s.tornadoTemplate = tornadoTemplate;
        });
    }

    private static readonly Lazy<AnimatorController> Pulse = new(() => AnimatorController.Create("SkillIcon")
        .Bool(SkillController.IsAttack)
        .State("Idle", 1f, loop: true)
        .State("Attack", 0.5f, loop: true)
        .Transition("Idle", "Attack", (SkillController.IsAttack, true))
        .Transition("Attack", "Idle", (SkillController.IsAttack, false))
        .Build());

    // A world canvas with a ring, a radial fill named after the skill and the skill's picture; the
    // animated part (under the castle's anchor once placed) swells while the strike is near.
    private static GameObject Icon(string name, string fillName, Sprite picture, out Animator animator)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>(c => c.renderMode = RenderMode.WorldSpace);
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(120, 120);
        go.transform.localScale = new Vector3(Scale);
        var ring = UiKit.Image(UiKit.Stretch("Ring", go.transform), BattlePictures.All.IconRing, Color.white);
        ring.raycastTarget = false;
        var fill = UiKit.Image(UiKit.Stretch(fillName, go.transform), BattlePictures.All.IconFill, Color.white);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        var pic = UiKit.Image(UiKit.Rect("Picture", go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84)), picture, Color.white);
        pic.raycastTarget = false;

        var anim = new GameObject(name + "Anim");
        animator = anim.AddComponent<Animator>(a => a.controller = Pulse.Value);
        anim.AddComponent<SkillIconPulse>(p => p.icon = go.transform);
        return go;
    }
}

/// <summary>Swells the skill icon while its animation state machine says the strike is near.</summary>
internal sealed class SkillIconPulse : MonoBehaviour
{
    public Transform? icon;
    private Animator? _animator;
    private Vector3 _rest;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        if (icon is not null) _rest = icon.localScale;
    }

    protected override void Update()
    {
        if (icon is null || _animator is null) return;
        float k = 1f;
        if (_animator.GetBool(SkillController.IsAttack)) k = 1.15f + 0.15f * MathF.Sin(Time.time * 12f);
        icon.localScale = _rest * k;
    }
}
