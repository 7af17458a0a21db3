namespace Quorvel.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, and says so, where no display exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay()) Skip = "needs a display (set DISPLAY or WAYLAND_DISPLAY, e.g. run under xvfb-run -a)";
    }

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A table of cases that open a real window: skipped, and says so, where no display exists.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay()) Skip = "needs a display (set DISPLAY or WAYLAND_DISPLAY, e.g. run under xvfb-run -a)";
    }
}
