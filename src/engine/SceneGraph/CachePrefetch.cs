using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Evosaur.Engine;

/// <summary>
/// Asks the processor to start loading an object's first bytes before a loop reaches it. The per-frame passes
/// over thousands of components, renderers and animators spend most of their time waiting for memory, one
/// object after another; a hint a few items ahead lets those waits overlap. Only a hint: it changes no result.
/// </summary>
internal static class CachePrefetch
{
    /// <summary>How many items ahead of the one in hand a pass asks for.</summary>
    public const int Ahead = 12;

    /// <summary>The first three cache lines of <paramref name="o"/> (header and the leading fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
    }

    /// <summary>The item <see cref="Ahead"/> places after <paramref name="i"/>, when there is one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Next<T>(ReadOnlySpan<T> items, int i) where T : class
    {
        if (i + Ahead < items.Length) Object(items[i + Ahead]);
    }

    /// <summary>
    /// The component <see cref="Ahead"/> places after <paramref name="i"/>; and for the one half as far ahead (its
    /// leading fields have arrived by then) the rest of its fields, its object and its transform: nearly every hook
    /// reads its transform, and a large component's flags lie at its far end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void NextComponent(ReadOnlySpan<Component> items, int i)
    {
        if (i + Ahead < items.Length) Object(items[i + Ahead]);
        if (i + Ahead / 2 < items.Length)
        {
            var c = items[i + Ahead / 2];
            Rest(c, c.PrefetchLines);
            if (c.AttachedTo is { } o)
            {
                Object(o);
                Object(o.Transform);
            }
        }
    }

    // Lines past the three that Object asks for.
    private static unsafe void Rest(object o, int lines)
    {
        if (!Sse.IsSupported || lines <= 3) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 3; k < lines; k++) Sse.Prefetch0(p + k * 64);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void NextComponent<T>(SwapRemoveSet<T> items, int i) where T : Component
    {
        if (i + Ahead < items.Count) Object(items[i + Ahead]);
        if (i + Ahead / 2 < items.Count && items[i + Ahead / 2].AttachedTo is { } o)
        {
            Object(o);
            Object(o.Transform);
        }
    }
}
