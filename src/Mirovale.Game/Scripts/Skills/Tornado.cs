using System.Collections;
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The tornado: it weaves across a lane (−maxBorder .. maxBorder in x) while drifting toward the
/// enemy, and every enemy unit it catches reels, stunned, until 2 s after the tornado lets it go.
/// It does no damage and is gone past z = 27.
/// </summary>
public class Tornado : Skill
{
    public const float EndZ = 27f, StunTime = 2f, ReleaseHeight = -0.4f;

    [NotCloned] public Rigidbody? rb;
    public float speed = 4f;
    public float s = 4f;
    public int maxBorder;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Start()
    {
        maxBorder = Random.Range(1, 4);
        s = Random.Range(2f, 4f);
    }

    protected override void FixedUpdate()
    {
        float x = transform.position.X;
        if (x > maxBorder) speed = -s;
        else if (x < -maxBorder) speed = s;
        rb?.AddForce(new Vector3(2f * speed, 0f, 1f), ForceMode.Acceleration);
        if (transform.position.Z > EndZ) Objects.Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsEnemyUnit(other, out var unit)) return;
        unit.behaviour = BehaviourUnits.SkillEffect;
        if (unit.soldier.soldierType is SoldierType.Knight or SoldierType.Ranger)
            unit.Animator?.Play(unit.Teeter);
        else
        {
            unit.target = null;
            unit.GetAnimIdle();
            unit.particleStun?.Play();
            unit.StopMove(true);
        }
        StartCoroutine(DelayStop(unit));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsEnemyUnit(other, out var unit)) StartCoroutine(DelayStop(unit));
    }

    /// <summary>Holds the unit still for 2 s, then puts it back on its feet, looking for a new target.</summary>
    public IEnumerator DelayStop(Human unit)
    {
        unit.StopMove(true);
        yield return new WaitForSeconds(StunTime);
        if (unit == null) yield break;
        if (unit.navMesh is not null) unit.navMesh.speed = unit.speedMovement;
        var p = unit.transform.position;
        if (unit.rb is not null) unit.rb.position = new Vector3(p.X, ReleaseHeight, p.Z);
        if (unit.navMesh is not null) unit.navMesh.enabled = true;
        if (unit.Animator is not null) unit.Animator.enabled = true;
        unit.GetAnimIdle();
        unit.target = null;
        unit.behaviour = BehaviourUnits.FindTarget;
    }

    private static bool IsEnemyUnit(Collider other, out Human unit)
    {
        unit = other == null ? null! : other.GetComponent<Human>()!;
        return unit is not null && unit.teamType == TeamType.Team2;
    }
}
