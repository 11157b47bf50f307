using System.Runtime.InteropServices;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// Turns SIGTERM and Ctrl+C (SIGINT) into a request the main loop sees at the next frame, so the
/// game ends through its normal quit path and the preferences are flushed, instead of the process
/// being killed mid-frame.
/// </summary>
internal sealed class QuitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;
    private volatile string? _reason;

    public QuitSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true; // the loop ends the process itself, after the quit callbacks
                Request(ctx.Signal.ToString());
            }));
        }
    }

    /// <summary>Asks the loop to end at its next frame, naming why.</summary>
    public void Request(string reason)
    {
        _reason = reason;
        _requested = true;
    }

    public bool Requested => _requested;
    public string? Reason => _reason;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
