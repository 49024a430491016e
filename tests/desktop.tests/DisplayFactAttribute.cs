namespace Evosaur.Desktop.Tests;

/// <summary>A test that opens a window; skipped where there is no display (CI runs these under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HostProcess.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>A table of window tests; skipped where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!HostProcess.HasDisplay) Skip = "needs a display (run under xvfb-run)";
    }
}
