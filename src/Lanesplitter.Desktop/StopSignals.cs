namespace Lanesplitter.Desktop;

using System.Runtime.InteropServices;

/// <summary>
/// Turns SIGINT (Ctrl+C), SIGTERM and SIGHUP (the terminal closed) into a request the main loop reads
/// between frames, so a stopped game saves and reports like one that quit. A second signal is left to
/// the system and ends the process at once; the save on disk is whole either way.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile string? received;

    /// <summary>The name of the first stop signal, or null.</summary>
    public string? Received => received;

    public StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    // Runs on a thread of its own: it only records the request.
    void OnSignal(PosixSignalContext context)
    {
        if (received != null) return;
        received = context.Signal switch
        {
            PosixSignal.SIGINT => "SIGINT",
            PosixSignal.SIGTERM => "SIGTERM",
            PosixSignal.SIGHUP => "SIGHUP",
            var s => s.ToString(),
        };
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
