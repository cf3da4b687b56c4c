using System.Diagnostics;
using Kobble.Desktop.Packaging;
using Kobble.Platform.Diagnostics;
using Kobble.Platform.Services;

namespace Kobble.Desktop.Services;

/// <summary>
/// Shows a delivered notification as a system notification where the desktop has notify-send (freedesktop
/// desktops), started directly with the title and text as separate arguments, and the notification's icon.
/// Elsewhere it does nothing.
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

    /// <summary>Where the notification icons are shipped, beside the program.</summary>
    public static string IconFolder => Path.Combine(AppContext.BaseDirectory, "Assets", PackagingFiles.NotificationIconFolder);

    /// <summary>
    /// The picture for an icon name of the game's notifications: its file where the game ships one, else the
    /// game's own icon by name (found in the icon theme once the game is installed).
    /// </summary>
    public static string IconFor(string? name, string folder)
    {
        if (!string.IsNullOrEmpty(name) && name.All(char.IsAsciiLetterOrDigit))
        {
            var file = Path.Combine(folder, name + ".png");
            if (File.Exists(file)) return file;
        }
        return GameIcon.AppId;
    }

    public static ProcessStartInfo StartInfo(string program, LocalNotification notification) =>
        StartInfo(program, notification, IconFolder);

    public static ProcessStartInfo StartInfo(string program, LocalNotification notification, string iconFolder)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add("--app-name=" + GameInfo.Title);
        // The large icon is the picture a desktop shows; the small one stands in where there is none.
        string? large = string.IsNullOrEmpty(notification.LargeIcon) ? notification.SmallIcon : notification.LargeIcon;
        info.ArgumentList.Add("--icon=" + IconFor(large, iconFolder));
        info.ArgumentList.Add("--hint=string:desktop-entry:" + GameIcon.AppId);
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
