using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Mirovale.Engine;

/// <summary>
/// Asks the processor to start loading memory that a loop is about to touch, so a pass over many
/// scattered objects (a battle's bones, say) waits for one cache miss at a time less often. A hint
/// only: it never changes a value, never faults (an object the collector moved meanwhile is merely
/// loaded in vain) and does nothing where the processor has no such instruction.
/// </summary>
public static class MemoryHint
{
    private const int Line = 64;

    /// <summary>The first <paramref name="bytes"/> of <paramref name="o"/> (header included).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int bytes = Line)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int at = 0; at < bytes; at += Line) Sse.Prefetch0(p + at);
    }

    /// <summary>The cache line holding <paramref name="field"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Field<T>(ref T field)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref field));
    }

    /// <summary>The <paramref name="bytes"/> from <paramref name="field"/> on (an element of an array of structs).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Field<T>(ref T field, int bytes)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref field);
        for (int at = 0; at < bytes; at += Line) Sse.Prefetch0(p + at);
    }
}
