namespace Evosaur.Desktop.Host;

/// <summary>
/// A loading-screen frame that has already spent this long (a software GL building a draw's code behind the screen)
/// keeps the picture it showed: drawing and presenting the screen again would add its own 10–20 ms to the slowest
/// frames of the load. Never two frames in a row, so the bar keeps moving on a machine where every frame is slow.
/// </summary>
internal sealed class LoadFrameHold
{
    /// <summary>Time a covered frame may have spent before it keeps the last picture.</summary>
    public const double HoldAfterMs = 40.0;

    private bool _heldLast;

    /// <summary>Frames that kept the last picture.</summary>
    public int Held { get; private set; }

    /// <summary>False when this frame will be presented however long it takes (the one before kept the last picture).</summary>
    public bool CanHold => !_heldLast;

    /// <summary>True when this frame presents nothing new; a frame that must be seen (a screenshot, the last one) is never held.</summary>
    public bool Hold(bool covered, double frameSoFarMs, bool mustShow)
    {
        bool hold = covered && !mustShow && !_heldLast && frameSoFarMs > HoldAfterMs;
        _heldLast = hold;
        if (hold) Held++;
        return hold;
    }
}
