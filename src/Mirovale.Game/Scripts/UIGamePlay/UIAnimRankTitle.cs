using System.Collections;
using Mirovale.Engine;
using Mirovale.Engine.Rendering;

namespace Mirovale.Game;

/// <summary>The animated rank title: "appear" once each time it is shown, then "loop" for as long as it stays.</summary>
public class UIAnimRankTitle : MonoBehaviour
{
    public const string Appear = "appear", Loop = "loop";
    public const float LoopAfter = 0.9f;

    public SkeletonAnimator? skeleton;
    public SkeletonData? skeletonData;

    protected override void Awake()
    {
        skeleton ??= GetComponent<SkeletonAnimator>();
        skeletonData = skeleton?.skeletonData;
    }

    protected override void OnEnable()
    {
        if (skeleton is null) return;
        StartCoroutine(Play(skeleton));
    }

    private static IEnumerator Play(SkeletonAnimator s)
    {
        s.SetAnimation(0, Appear, false);
        yield return new WaitForSeconds(LoopAfter);
        s.SetAnimation(0, Loop, true);
    }
}
