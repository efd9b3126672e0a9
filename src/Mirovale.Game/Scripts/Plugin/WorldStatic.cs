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
        var slots = WorldStatics.SlotsOfCurrent(_slot + 1);
        if (slots[_slot] is Box b) return b;
        b = new Box { Value = _initial };
        slots[_slot] = b;
        return b;
    }

    private sealed class Box
    {
        public T Value = default!;
    }
}

internal static class WorldStatics
{
    private static int _next;
    private static readonly ConditionalWeakTable<World, Slots> Table = new();
    private static readonly Slots NoWorld = new();
    [ThreadStatic] private static World? _lastWorld;
    [ThreadStatic] private static Slots? _lastSlots;

    public static int NewSlot() => Interlocked.Increment(ref _next) - 1;

    public static object?[] SlotsOfCurrent(int atLeast)
    {
        var world = World.Current;
        Slots slots;
        if (world is null) slots = NoWorld;
        else if (ReferenceEquals(world, _lastWorld) && _lastSlots is not null) slots = _lastSlots;
        else
        {
            slots = Table.GetValue(world, static _ => new Slots());
            _lastWorld = world;
            _lastSlots = slots;
        }
        if (slots.Items.Length < atLeast) Array.Resize(ref slots.Items, Math.Max(atLeast, slots.Items.Length * 2));
        return slots.Items;
    }

    private sealed class Slots
    {
        public object?[] Items = new object?[32];
    }
}
