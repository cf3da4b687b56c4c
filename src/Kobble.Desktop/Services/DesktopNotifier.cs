using System.Diagnostics;
using Kobble.Platform.Services;

namespace Kobble.Desktop.Services;

/// <summary>
/// Shows a delivered notification as a system notification where the desktop has notify-send (freedesktop
/// desktops), started directly with the title and text as separate arguments. Elsewhere it does nothing.
/// </summary>
public sealed class DesktopNotifier(GameLog log)
{
    readonly string? _notifySend = OperatingSystem.IsLinux() ? FindOnPath("notify-send") : null;

    public bool Available => _notifySend is not null;

    public void Show(LocalNotification notification)
    {
        if (_notifySend is null) return;
        var start = StartInfo(_notifySend, notification);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not show a system notification: {e.Message}");
        }
    }

    public static ProcessStartInfo StartInfo(string program, LocalNotification notification)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add("--app-name=" + GameInfo.Title);
        info.ArgumentList.Add("--");   // what follows is text, even when it starts with a dash
        info.ArgumentList.Add(notification.Title);
        info.ArgumentList.Add(notification.Text);
        return info;
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
