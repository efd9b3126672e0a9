using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>A part of a pooled projectile that keeps state of its own flight; it is put back as a fresh copy has it.</summary>
public interface IPooledPart
{
    void BeginAgain();
}

/// <summary>
/// Keeps the rangers' projectiles that left the battle and hands them out again, so a shot costs no
/// new objects. A projectile handed out again starts exactly as a fresh copy of its template would:
/// the template's field values (taken at the moment of the shot), its body at rest with gravity
/// off, its parts as they were made, and, being activated afresh, its body, trigger and updates
/// join the physics and the frame at the end of their lists, where a new copy would go.
/// Things to be aware of:
/// - A projectile leaves when it would have been destroyed: at the end of the frame in which it
///   hit, or of the first frame at least 2 s after its first contact. Until then it takes part as
///   before (later contacts in the same frame are ignored, as by one about to be destroyed).
/// - Leaving deactivates it: its contacts end with the exit events of a deactivation, which no
///   part of the battle listens to.
/// - Only projectiles made through <see cref="Spawn"/> come back; others are destroyed as always.
/// </summary>
public sealed class ProjectilePool : WorldSystem
{
    private readonly Dictionary<Bullet, Stack<Bullet>> _free = new();
    private readonly List<Bullet> _leavingNow = new(64);
    private readonly List<Later> _leavingLater = new(64);

    private readonly record struct Later(Bullet Shot, float At, int Flight);

    // After the frame is drawn, where the destroyed projectiles went.
    public override int Order => 1001;

    public static ProjectilePool Of(World world) => world.GetSystem<ProjectilePool>();

    /// <summary>Shots served by a projectile back from the pool rather than a new copy (for figures and tests).</summary>
    public int HandedOutAgain { get; private set; }

    /// <summary>Projectiles resting in the pool (for figures and tests).</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var s in _free.Values) n += s.Count;
            return n;
        }
    }

    /// <summary>A copy of <paramref name="template"/> at the point and rotation, under <paramref name="parent"/>: a resting one if there is one, else a new one.</summary>
    public Bullet? Spawn(Bullet template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (_free.TryGetValue(template, out var free))
        {
            while (free.Count > 0)
            {
                var shot = free.Pop();
                if (!EngineObject.IsAlive(shot) || shot.gameObject.IsPendingDestroy) continue; // cleared with its container
                shot.BeginAgain(template, position, rotation, parent);
                HandedOutAgain++;
                return shot;
            }
        }
        var made = Objects.Instantiate(template, position, rotation, parent);
        if (made is null) return null;
        made.pool = this;
        made.template = template;
        return made;
    }

    internal void Leave(Bullet shot) => _leavingNow.Add(shot);

    internal void LeaveAfter(Bullet shot, float seconds) => _leavingLater.Add(new Later(shot, World.Time.time + seconds, shot.flight));

    protected override void LateFrame(float dt, float unscaledDt)
    {
        float now = World.Time.time;
        for (int i = _leavingLater.Count - 1; i >= 0; i--)
        {
            var later = _leavingLater[i];
            if (now < later.At) continue;
            _leavingLater.RemoveAt(i);
            var shot = later.Shot;
            if (EngineObject.IsAlive(shot) && shot.flight == later.Flight && !shot.leaving) _leavingNow.Add(shot);
        }
        for (int i = 0; i < _leavingNow.Count; i++)
        {
            var shot = _leavingNow[i];
            if (!EngineObject.IsAlive(shot) || shot.gameObject.IsPendingDestroy || shot.template is null) continue;
            shot.leaving = true;
            shot.flight++;
            shot.gameObject.SetActive(false);
            if (!_free.TryGetValue(shot.template, out var free)) _free[shot.template] = free = new Stack<Bullet>();
            free.Push(shot);
        }
        _leavingNow.Clear();
    }
}
