namespace Evosaur.Desktop.Rendering;

/// <summary>
/// glFlush and glFinish, which raylib does not expose. A software GL rasterises queued draws only when they are
/// flushed, so a flush in the middle of a frame lets its threads fill the first part while the main thread
/// submits the rest. Both are skipped quietly where the GL library cannot be found.
/// </summary>
internal static unsafe class GlSync
{
    private static readonly delegate* unmanaged<void> FlushGl = Find("glFlush");
    private static readonly delegate* unmanaged<void> FinishGl = Find("glFinish");

    private static delegate* unmanaged<void> Find(string name) =>
        GlLibrary.TryGet(name, out var f) ? (delegate* unmanaged<void>)f : null;

    /// <summary>Hands what is queued to the GL to draw, without waiting for it.</summary>
    public static void Flush()
    {
        if (FlushGl != null) FlushGl();
    }

    /// <summary>Waits until everything queued is drawn; false when it could not be called.</summary>
    public static bool Finish()
    {
        if (FinishGl == null) return false;
        FinishGl();
        return true;
    }
}
