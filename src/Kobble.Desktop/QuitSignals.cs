using System.Runtime.InteropServices;

namespace Kobble.Desktop;

/// <summary>
/// Ctrl+C, a polite termination (SIGTERM), the terminal going away (SIGHUP) and SIGQUIT end the run the way
/// closing the window does, so the saves are written, instead of killing the process on the spot.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT];

    readonly List<PosixSignalRegistration> _registrations = [];
    volatile bool _requested;

    public QuitSignals()
    {
        foreach (var signal in Handled)
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { /* a signal this system does not have */ }
        }
    }

    public bool Requested => _requested;

    /// <summary>Asks for the quit as a signal would (the window's lost connection does).</summary>
    public void Request() => _requested = true;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
