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
/// - Shooters say how many shots of theirs can be out at once (<see cref="Reserve"/>); the pool
///   makes that many copies ahead, a few a frame, so a volley of hundreds finds them ready instead
///   of copying hundreds of objects in one frame. A copy made ahead has never been active: it
///   waits beside its template, out of the battle, and its first shot is its creation.
/// </summary>
public sealed class ProjectilePool : WorldSystem
{
    private readonly Dictionary<Bullet, Stack<Bullet>> _free = new();
    private readonly List<Bullet> _leavingNow = new(64);
    private readonly List<Later> _leavingLater = new(64);
    private readonly Dictionary<Bullet, Stock> _stock = new();
    private readonly List<Bullet> _short = new(8);
    private int _reservedInAll;

    private readonly record struct Later(Bullet Shot, float At, int Flight);

    // Per template: how many shots its shooters can have out at once, and the copies made of it.
    private sealed class Stock
    {
        public int Wanted;
        public readonly List<Bullet> Made = new();
    }

    /// <summary>Copies made ahead per frame at most, so reserving for a whole army spreads over frames.</summary>
    public const int MadeAheadPerFrame = 32;

    /// <summary>A projectile that touched the ground leaves this long afterwards.</summary>
    public const float CleanUpSeconds = 2f;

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
        Adopt(made, template);
        return made;
    }

    private void Adopt(Bullet made, Bullet template)
    {
        made.pool = this;
        made.template = template;
        made.FindParts();
        StockOf(template).Made.Add(made);
    }

    private Stock StockOf(Bullet template)
    {
        if (!_stock.TryGetValue(template, out var stock)) _stock[template] = stock = new Stock();
        return stock;
    }

    private Stack<Bullet> FreeOf(Bullet template)
    {
        if (!_free.TryGetValue(template, out var free)) _free[template] = free = new Stack<Bullet>();
        return free;
    }

    /// <summary>
    /// How many shots of one shooter can be out at once: each stays up to the apex and down (at
    /// most twice the climb's time) and then lies <see cref="CleanUpSeconds"/>, and one more is
    /// shot every <paramref name="secondsBetweenShots"/>.
    /// </summary>
    public static int ShotsOut(Bullet template, float secondsBetweenShots)
    {
        float climb = template.gravity < 0f && template.h > 0f ? MathF.Sqrt(-2f * template.h / template.gravity) : 0f;
        float stay = 2f * climb + CleanUpSeconds;
        float every = MathF.Max(secondsBetweenShots, 0.25f);
        return Math.Clamp((int)MathF.Ceiling(stay / every), 1, 64);
    }

    /// <summary>
    /// A shooter that can have <paramref name="shots"/> of the template out at once joins the battle:
    /// the pool makes copies ahead to match, and makes room for them among the children of
    /// <paramref name="container"/>, where its shots fly and rest.
    /// </summary>
    public void Reserve(Bullet template, int shots, Transform? container = null)
    {
        if (shots <= 0) return;
        var stock = StockOf(template);
        stock.Wanted += shots;
        _reservedInAll += shots;
        // Room for every reserved shot, so neither the resting stack nor the leaving lists grow mid-battle.
        FreeOf(template).EnsureCapacity(stock.Wanted);
        stock.Made.EnsureCapacity(stock.Wanted);
        World.MakeRoomFor(template.gameObject, stock.Wanted);
        _leavingNow.EnsureCapacity(_reservedInAll);
        _leavingLater.EnsureCapacity(_reservedInAll);
        container?.EnsureChildCapacity(container.childCount + _reservedInAll);
        if (!_short.Contains(template)) _short.Add(template);
    }

    /// <summary>The shooter left the battle; copies already made stay in the pool.</summary>
    public void Release(Bullet template, int shots)
    {
        if (shots <= 0 || !_stock.TryGetValue(template, out var stock)) return;
        stock.Wanted = Math.Max(0, stock.Wanted - shots);
        _reservedInAll = Math.Max(0, _reservedInAll - shots);
    }

    /// <summary>Copies made so far of the template, made ahead or for a shot, still in existence (for figures and tests).</summary>
    public int MadeCount(Bullet template)
    {
        if (!_stock.TryGetValue(template, out var stock)) return 0;
        stock.Made.RemoveAll(static b => !EngineObject.IsAlive(b));
        return stock.Made.Count;
    }

    // Makes up to the frame's share of the copies reserved and not made yet, beside their template.
    private void MakeAhead()
    {
        int budget = MadeAheadPerFrame;
        for (int i = _short.Count - 1; i >= 0 && budget > 0; i--)
        {
            var template = _short[i];
            var stock = _stock[template];
            if (!EngineObject.IsAlive(template))
            {
                _short.RemoveAt(i);
                continue;
            }
            int missing = stock.Wanted - MadeCount(template);
            var free = FreeOf(template);
            for (; missing > 0 && budget > 0; missing--, budget--)
            {
                var made = Objects.Instantiate(template, template.transform.parent);
                if (made is null) { missing = 0; break; }
                made.gameObject.SetActive(false);
                Adopt(made, template);
                made.leaving = true;
                free.Push(made);
            }
            if (missing <= 0) _short.RemoveAt(i);
        }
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
            FreeOf(shot.template).Push(shot);
        }
        _leavingNow.Clear();
        if (_short.Count > 0) MakeAhead();
    }
}
