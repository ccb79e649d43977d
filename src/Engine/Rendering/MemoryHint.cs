using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Prismfall.Engine.Rendering;

/// <summary>Asks the processor for an object's memory ahead of its use (the particle updater's next systems).</summary>
internal static class MemoryHint
{
    private sealed class RawData { public byte Data = 0; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? o, int lines = 1)
    {
        if (o is null || !Sse.IsSupported) return;
        // A hint only: an address the collector has since moved costs nothing but the wasted fetch.
        byte* at = (byte*)Unsafe.AsPointer(ref Unsafe.As<RawData>(o).Data);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(at + k * 64);
    }
}
