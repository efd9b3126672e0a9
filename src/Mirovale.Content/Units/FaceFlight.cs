using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Units;

/// <summary>Turns a flying projectile along its velocity (arrows point where they go); a look only.</summary>
public sealed class FaceFlight : MonoBehaviour, IPooledPart
{
    public Rigidbody? body;
    /// <summary>Degrees per second of spin about the flight line (a thrown knife tumbles), 0 for none.</summary>
    public float spin;

    [NotCloned] private float _roll;

    public void BeginAgain() => _roll = 0f;

    // The body's velocity, read at every frame, fetched while earlier projectiles turn.
    protected override void PrefetchParts(FramePass pass, int depth)
    {
        if (depth == 0) MemoryHint.Object(body);
    }

    protected override void LateUpdate()
    {
        if (body is null) return;
        var v = body.velocity;
        if (v.LengthSquared() < 0.01f) return;
        var look = MathUtil.LookRotation(v);
        if (spin == 0f)
        {
            // Only a spinning projectile reads its roll.
            transform.rotation = look;
            return;
        }
        _roll += spin * Time.deltaTime;
        transform.rotation = look * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _roll * MathF.PI / 180f);
    }
}
