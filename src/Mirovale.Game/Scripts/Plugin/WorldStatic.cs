using System.Runtime.CompilerServices;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// A static value of the game (the phase, a singleton's instance) kept once per running world, so
/// that games on different threads (parallel tests) never see each other's statics and a fresh
/// world starts from the initial value. Reads are a cached look-up, no allocation.
/// </summary>
public sealed class WorldStatic<T>
{
    private readonly int _slot;
    private readonly T _initial;
    // The holder read last, which names its world: a game reads its statics from one world over and
    // over (every unit reads the phase at every step), so a read is one look at the current world.
    private Box? _last;

    public WorldStatic(T initial = default!)
    {
        _slot = WorldStatics.NewSlot();
        _initial = initial;
    }

    public T Value
    {
        get => Holder().Value;
        set => Holder().Value = value;
    }

    private Box Holder()
    {
        var world = World.Current;
        var last = _last;
        return last is not null && ReferenceEquals(last.World, world) ? last : Find(world);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Box Find(World? world)
    {
        var slots = WorldStatics.SlotsOf(world, _slot + 1);
        if (slots[_slot] is not Box b)
        {
            b = new Box(world) { Value = _initial };
            slots[_slot] = b;
        }
        _last = b;
        return b;
    }

    private sealed class Box(World? world)
    {
        public readonly World? World = world;
        public T Value = default!;
    }
}

internal static class WorldStatics
{
    private static int _next;
    private static readonly ConditionalWeakTable<World, Slots> Table = new();
    private static readonly Slots NoWorld = new();

    public static int NewSlot() => Interlocked.Increment(ref _next) - 1;

    public static object?[] SlotsOf(World? world, int atLeast)
    {
        var slots = world is null ? NoWorld : Table.GetValue(world, static _ => new Slots());
        if (slots.Items.Length < atLeast) Array.Resize(ref slots.Items, Math.Max(atLeast, slots.Items.Length * 2));
        return slots.Items;
    }

    private sealed class Slots
    {
        public object?[] Items = new object?[32];
    }
}
