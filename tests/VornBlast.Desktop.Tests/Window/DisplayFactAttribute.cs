namespace VornBlast.Desktop.Tests.Window;

/// <summary>A test that needs a display (Xvfb in CI); skipped with the reason when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: the window smoke test needs an X server (CI starts Xvfb)";
    }
}

/// <summary>A table of cases that needs a display; skipped with the reason when there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: the window tests need an X server (CI starts Xvfb)";
    }
}

/// <summary>A theory in the window that takes minutes (whole tournament runs at a person's
/// pace): run when VORNBLAST_LONG_WINDOW_TESTS=1 and a display is there, skipped otherwise.</summary>
public sealed class LongWindowTheoryAttribute : TheoryAttribute
{
    public LongWindowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable("VORNBLAST_LONG_WINDOW_TESTS") != "1")
            Skip = "minutes of play in the window: set VORNBLAST_LONG_WINDOW_TESTS=1 to run it";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: the window tests need an X server";
    }
}
