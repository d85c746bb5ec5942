using Trailbreaker.Platform.Hosting;

namespace Trailbreaker.Tests;

/// <summary>
/// The one attribute for tests that open a real window, shared by both test projects. Creating a window without a
/// display kills the process natively, so these are skipped without one (run the tests under xvfb-run). Tests
/// marked so wait on what the game shows, never on wall-clock seconds.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.HasDisplay())
            Skip = "needs a display: run the tests under xvfb-run";
    }
}

/// <summary>The same for a table of cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowHost.HasDisplay())
            Skip = "needs a display: run the tests under xvfb-run";
    }
}
