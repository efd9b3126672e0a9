using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>A flag setter for unit templates: sets the boolean parameter named <see cref="attackName"/>.</summary>
public class AnimationController : MonoBehaviour
{
    public string attackName = "";

    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    /// <summary>Sets the parameter to true, whatever is passed.</summary>
    public void AttackAnim(bool value) => animator?.SetBool(attackName, true);
}
