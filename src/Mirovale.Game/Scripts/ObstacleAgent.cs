using System.Collections;
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Switches an object between a walking agent and a standing obstacle: once it has stood still for
/// <see cref="Carvingtime"/> its agent is switched off; <see cref="SetDestination"/> walks it again.
/// The obstacle is set up to carve the navigation mesh (also while moving) and is left off.
/// </summary>
public class ObstacleAgent : MonoBehaviour
{
    public float Carvingtime = 0.5f;
    public float CarvingMoveThreshold = 0.1f;
    public NavMeshAgent? Agent;
    public NavMeshObstacle? Obstacle;
    public float lastMoveTime;
    public Vector3 LastPosition;

    protected override void Start()
    {
        Agent = GetComponent<NavMeshAgent>();
        Obstacle = GetComponent<NavMeshObstacle>();
        if (Obstacle is not null)
        {
            Obstacle.enabled = false;
            Obstacle.carving = true;
            Obstacle.carveOnlyStationary = false;
        }
        LastPosition = transform.position;
    }

    protected override void Update()
    {
        var p = transform.position;
        if (Vector3.Distance(p, LastPosition) > CarvingMoveThreshold)
        {
            lastMoveTime = Time.time;
            LastPosition = p;
        }
        if (Time.time > lastMoveTime + Carvingtime && Agent is not null) Agent.enabled = false;
    }

    /// <summary>Leaves obstacle mode and walks to <paramref name="position"/> (from the next frame).</summary>
    public void SetDestination(Vector3 position)
    {
        if (Obstacle is not null) Obstacle.enabled = false;
        lastMoveTime = Time.time;
        LastPosition = transform.position;
        StartCoroutine(MoveAgent(position));
    }

    private IEnumerator MoveAgent(Vector3 position)
    {
        yield return null;
        if (Agent is null) yield break;
        Agent.enabled = true;
        Agent.SetDestination(position);
    }
}
