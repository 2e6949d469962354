using System.Runtime.InteropServices;

namespace OreExpress.App;

/// <summary>
/// SIGTERM and Ctrl+C (SIGINT, SIGQUIT) end the game the way its window's close button does: the handler only
/// asks, and the main loop ends after its current frame, saving on the way out. A second signal while that quit is
/// still pending ends the process at once, for a game that no longer answers.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile Action? onQuit;
    private volatile bool raised;

    public QuitSignals() => registrations =
    [
        PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
        PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Handle),
    ];

    /// <summary>A signal has come.</summary>
    public bool Raised => raised;

    /// <summary>Called (on the signal thread) when a signal comes, or at once if one already has.</summary>
    public void OnQuit(Action quit)
    {
        onQuit = quit;
        if (raised)
            quit();
    }

    private void Handle(PosixSignalContext context)
    {
        if (raised)
            return; // the default action: the process ends now
        raised = true;
        context.Cancel = true;
        onQuit?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
    }
}
