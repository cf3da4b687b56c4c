using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kobble.Desktop;

/// <summary>
/// Watches the window's X display connection. By default Xlib ends the process on the spot when the connection
/// is lost (the window destroyed from outside, the display gone) or an X error arrives; with these handlers the
/// game writes its saves first. A lost connection cannot be survived, so the process then exits.
/// </summary>
public static unsafe class DisplayConnection
{
    public const int LostExitCode = 1;

    static Action? s_lost;
    static Action<string>? s_error;

    /// <summary>Installs the handlers where the window runs on X11; elsewhere does nothing.</summary>
    public static void Watch(Action onLost, Action<string> onError)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        s_lost = onLost;
        s_error = onError;
        if (NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var setIo))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)setIo)(&OnConnectionLost);
        if (NativeLibrary.TryGetExport(lib, "XSetErrorHandler", out var setError))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)setError)(&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnConnectionLost(IntPtr display)
    {
        try { s_lost?.Invoke(); }
        catch (Exception) { /* the process ends either way */ }
        Environment.Exit(LostExitCode); // Xlib would exit if this returned
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; then the error and request codes.
        int offset = sizeof(int) + (IntPtr.Size - sizeof(int)) + 3 * IntPtr.Size;
        byte code = Marshal.ReadByte(errorEvent, offset), request = Marshal.ReadByte(errorEvent, offset + 1);
        try { s_error?.Invoke($"X error {code} (request {request})"); }
        catch (Exception) { /* never unwind into Xlib */ }
        return 0;
    }
}
