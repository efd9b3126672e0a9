using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Mirovale.Engine;

/// <summary>
/// Asks the processor to start fetching an object into its cache ahead of use. A pass over
/// thousands of units, animators or behaviours scattered on the heap otherwise waits for memory at
/// every one of them; fetching a few items ahead lets those waits overlap.
/// Things to be aware of: a hint only. It never faults, reads nothing the program sees and changes
/// no result; an object the collector moved in between just misses the cache as before. Does nothing
/// on processors without the instruction.
/// </summary>
public static class MemoryHint
{
    private const int Line = 64;

    /// <summary>Starts fetching the first <paramref name="lines"/> cache lines (64 bytes each) of <paramref name="o"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int lines = 1)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(p + k * Line);
    }

    /// <summary>Starts fetching <paramref name="lines"/> cache lines from where <paramref name="item"/> lies (an element of an array of structs).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T item, int lines = 1)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref item);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(p + k * Line);
    }
}
