using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Plays a boss model's strike on its own (boss previews).</summary>
public class BossAttackAnim : MonoBehaviour
{
    public const string BossAttack = "attack";

    private Animator? animator;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        animator?.Play(BossAttack);
    }
}
