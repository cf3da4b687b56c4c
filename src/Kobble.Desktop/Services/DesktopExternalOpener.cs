using System.Diagnostics;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Services;

namespace Kobble.Desktop.Services;

/// <summary>
/// Opens a checked web address with the desktop's own opener (xdg-open, open, explorer), started directly —
/// never through a shell — with the address as its single argument.
/// </summary>
public sealed class DesktopExternalOpener : IExternalOpener
{
    public void Open(Uri address, GameLog log)
    {
        if (!ExternalAddress.TryParse(address.IsAbsoluteUri ? address.AbsoluteUri : address.OriginalString, out address, out var reason))
        {
            log.Warning($"Refused to open an address: {reason}.");
            return;
        }
        var start = StartInfo(address);
        try
        {
            using var process = Process.Start(start);
            log.Info($"Opened {address.AbsoluteUri} with {start.FileName}.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not open {address.AbsoluteUri}: {start.FileName} failed ({e.Message}).");
        }
    }

    /// <summary>The opener to start for this desktop. The address goes in as one argument, percent-encoded.</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
