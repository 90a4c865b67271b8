using Quorrel.Engine.Hosting;

namespace Quorrel.Engine.Tests.Rendering;

/// <summary>A test that opens a window: skipped, with the reason, when no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.IsDisplayAvailable(out var reason))
            Skip = $"Needs a display: {reason}. Run the tests under xvfb-run.";
    }
}
