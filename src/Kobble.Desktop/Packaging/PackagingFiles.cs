namespace Kobble.Desktop.Packaging;

/// <summary>
/// The picture files under <c>packaging/</c>, as the game draws them: the application icon for icon themes
/// (PNG sizes and SVG) and the notification icons. The desktop entry and the AppStream file beside them are
/// written by hand.
/// </summary>
public static class PackagingFiles
{
    public const string DesktopEntry = GameIcon.AppId + ".desktop";
    public const string MetaInfo = GameIcon.AppId + ".metainfo.xml";
    public const string NotificationIconFolder = "notification-icons";

    public static string IconPath(int size) => $"icons/hicolor/{size}x{size}/apps/{GameIcon.AppId}.png";
    public static string SvgIconPath => $"icons/hicolor/scalable/apps/{GameIcon.AppId}.svg";

    /// <summary>Each generated file, by its path under <c>packaging/</c> (forward slashes).</summary>
    public static IEnumerable<(string Path, byte[] Content)> Pictures()
    {
        foreach (int size in GameIcon.PngSizes)
            yield return (IconPath(size), PngFile.Encode(size, size, GameIcon.Rgba(size)));
        yield return (SvgIconPath, System.Text.Encoding.UTF8.GetBytes(GameIcon.Svg()));
        foreach (var (name, glyph, background) in GameIcon.NotificationIcons)
        {
            int s = GameIcon.NotificationIconSize;
            yield return ($"{NotificationIconFolder}/{name}.png", PngFile.Encode(s, s, GameIcon.NotificationRgba(glyph, background, s)));
        }
    }
}
