/*
 * Holds the files under packaging/ to what the game itself says: its drawn icons, title, version
 * and application id. Folder climbs from the test assembly to the directory with Kobble.sln, and
 * the tests reach the packaged files through InFolder. The picture test can also rewrite its files
 * when asked through an environment variable. Two further tests hand the desktop entry and the
 * metainfo to external validators through Run, and are skipped where the tool is missing.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Kobble.Desktop.Packaging;

namespace Kobble.Desktop.Tests.Host;

/// <summary>A test that runs a desktop tool: skipped, saying so, where the tool is not installed.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xunit report the test as skipped with this text instead of running it;
    /// the package name serves only that message.
    /// </summary>
    public ToolFactAttribute(string tool, string package)
    {
        if (WindowFactAttribute.OnPath(tool) is null) Skip = $"{tool} is not installed (Debian package {package}).";
    }
}

/// <summary>
/// The files under packaging/ that a packager installs. The pictures are drawn by the game: after changing the
/// icon, run these tests once with KOBBLE_WRITE_PACKAGING=1 to write them again.
/// </summary>
public sealed class PackagingTests
{
    static string Folder
    {
        get
        {
            // The climb ends with null once it passes the file system root, and the return line
            // turns that into an exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kobble.sln"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("Kobble.sln not found"), "packaging");
        }
    }

    /// <summary>
    /// Relative paths are written with forward slashes and converted here to the platform's
    /// separator.
    /// </summary>
    static string InFolder(string relative) => Path.Combine(Folder, relative.Replace('/', Path.DirectorySeparatorChar));

    [Fact]
    public void The_icons_in_the_packaging_folder_are_the_ones_the_game_draws()
    {
        bool write = Environment.GetEnvironmentVariable("KOBBLE_WRITE_PACKAGING") == "1";
        var stale = new List<string>();
        foreach (var (path, content) in PackagingFiles.Pictures())
        {
            string file = InFolder(path);
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, content);
            }
            // Runs after writing too, so a picture that does not read back the same is still
            // reported. Stale paths are collected so that one failure lists them all.
            if (!File.Exists(file) || !Same(file, content)) stale.Add(path);
        }
        Assert.True(stale.Count == 0, "Out of date (run the tests with KOBBLE_WRITE_PACKAGING=1): " + string.Join(", ", stale));
    }

    // Pictures by their pixels: another zlib may pack the same pixels differently.
    static bool Same(string file, byte[] content) => file.EndsWith(".png", StringComparison.Ordinal)
        ? PngPicture.Read(file).Rgba.SequenceEqual(PngPicture.Read(content).Rgba)
        : File.ReadAllBytes(file).AsSpan().SequenceEqual(content);

    [Fact]
    public void The_icon_is_a_paw_on_a_rounded_square_with_see_through_corners()
    {
        var icon = PngPicture.Read(InFolder(PackagingFiles.IconPath(256)));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        // The indexer yields colour without alpha, so transparency is checked separately below: 0
        // near the corner, 255 in the centre.
        var pad = icon[128, 160];
        var back = icon[128, 40];
        Assert.Equal((255, 255, 255), pad);
        Assert.True(back.R > 200 && back.B < 120, $"warm background, got {back}");
        Assert.Equal(0, icon.Alpha(2, 2));
        Assert.Equal(255, icon.Alpha(128, 128));
        foreach (var (name, _, _) in GameIcon.NotificationIcons)
            Assert.True(File.Exists(Path.Combine(Services.DesktopNotifier.IconFolder, name + ".png")), name + " is shipped beside the program");
    }

    /// <summary>
    /// Reads the entry as one flat group: the header must be the first line, and a key that occurs
    /// twice makes ToDictionary throw.
    /// </summary>
    static Dictionary<string, string> DesktopEntry()
    {
        var lines = File.ReadAllLines(InFolder(PackagingFiles.DesktopEntry));
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Splits at the first equals sign only, so "Exec=a --b=c" would give the key "Exec" and
        // the value "a --b=c".
        return lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
    }

    [Fact]
    public void The_desktop_entry_and_the_metainfo_agree_with_the_game_and_its_icon()
    {
        var entry = DesktopEntry();
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal(GameInfo.Title, entry["Name"]);
        Assert.Equal(GameIcon.AppId, entry["Icon"]);
        Assert.True(File.Exists(InFolder($"icons/hicolor/256x256/apps/{entry["Icon"]}.png")));
        Assert.True(File.Exists(InFolder($"icons/hicolor/scalable/apps/{entry["Icon"]}.svg")));
        // Categories is a semicolon-separated list; splitting it demands "Game" as a whole item,
        // not as part of a longer word.
        Assert.Contains("Game", entry["Categories"].Split(';'));
        // Desktops use this value to match an open window to its launcher.
        Assert.Equal(GameInfo.Title, entry["StartupWMClass"]);

        var meta = XDocument.Load(InFolder(PackagingFiles.MetaInfo)).Root!;
        Assert.Equal(GameIcon.AppId, meta.Element("id")!.Value);
        Assert.Equal(GameInfo.Title, meta.Element("name")!.Value);
        Assert.Equal(PackagingFiles.DesktopEntry, meta.Element("launchable")!.Value);
        // Takes the first release in document order, so the entry for the current version must
        // stand at the top of the list.
        Assert.Equal(GameInfo.Version, meta.Element("releases")!.Elements("release").First().Attribute("version")!.Value);
    }

    /// <summary>
    /// The tool must be on the path, which the ToolFact on each calling test establishes. Returns
    /// the exit code with standard output followed by standard error.
    /// </summary>
    static (int Code, string Output) Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(WindowFactAttribute.OnPath(tool)!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read; otherwise a
        // tool filling one pipe could block while this method waits on the other.
        var output = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Result + error);
    }

    [ToolFact("desktop-file-validate", "desktop-file-utils")]
    public void Desktop_file_validate_accepts_the_desktop_entry()
    {
        var (code, output) = Run("desktop-file-validate", InFolder(PackagingFiles.DesktopEntry));
        // Any printed remark fails the test, even when the exit code is 0.
        Assert.True(code == 0 && output.Trim().Length == 0, output);
    }

    [ToolFact("appstreamcli", "appstream")]
    public void Appstreamcli_validates_the_metainfo()
    {
        // With --no-net the validator does not try to reach the web addresses in the file, so the
        // result does not depend on a connection.
        var (code, output) = Run("appstreamcli", "validate", "--no-net", InFolder(PackagingFiles.MetaInfo));
        Assert.True(code == 0, output);
    }
}
