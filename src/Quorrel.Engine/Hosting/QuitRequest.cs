using System.Runtime.InteropServices;

namespace Quorrel.Engine.Hosting;

/// <summary>The operating system's request to end the run (SIGTERM, SIGINT). Hosts check it once per frame,
/// beside the game's own <see cref="Core.Application.IsQuitRequested"/>, and then shut down as after a window
/// close, which saves.</summary>
/// <remarks>The signal handlers only set a flag (they run on another thread); everything else happens on
/// the main thread at the next frame boundary.</remarks>
public static class QuitRequest
{
    static volatile bool requested;

    /// <summary>Whether the run should end after the current frame.</summary>
    public static bool IsRequested => requested;

    /// <summary>Clears the request (a new run, tests).</summary>
    public static void Reset() => requested = false;

    /// <summary>Turns SIGTERM and SIGINT into a quit request instead of an abrupt end of the process.</summary>
    /// <returns>The registrations; disposing them restores the default handling.</returns>
    public static IDisposable InstallSignalHandlers()
    {
        var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        return new Registrations(term, interrupt);
    }

    static void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is still being handled ends the process the usual way.
        if (requested) return;
        context.Cancel = true;
        requested = true;
    }

    sealed class Registrations(PosixSignalRegistration term, PosixSignalRegistration interrupt) : IDisposable
    {
        public void Dispose()
        {
            term.Dispose();
            interrupt.Dispose();
        }
    }
}
