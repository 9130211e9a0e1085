using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>A test that opens the real window: skipped, with the reason, where there is no display to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.WhyNoDisplay() is { } why)
            Skip = $"the window tests need a display ({why}); .ci/run runs them under xvfb-run";
    }
}
