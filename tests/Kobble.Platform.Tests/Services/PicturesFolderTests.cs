/*
 * Checks how the pictures folder is chosen on Linux, macOS and Windows. Resolve gets its
 * variables, its file reader and the Windows folder as arguments, so the table runs alike on any
 * machine.
 */
using Kobble.Platform.Services;
using static Kobble.Platform.Services.PicturesFolder;

namespace Kobble.Platform.Tests.Services;

public class PicturesFolderTests
{
    const string Home = "/home/ann";

    /// <summary>
    /// On Linux an absolute variable wins, then the entry in user-dirs.dirs, then Pictures under
    /// home; a relative variable is passed over. The macOS row ignores the variable, and the
    /// Windows row takes the folder handed in.
    /// </summary>
    public static TheoryData<PicturesFolder.System, string?, string?, string?, string> Cases => new()
    {
        // system, XDG_PICTURES_DIR, XDG_CONFIG_HOME, user-dirs.dirs, expected
        { PicturesFolder.System.Linux, "/data/pics", null, null, "/data/pics" },
        { PicturesFolder.System.Linux, null, null, "# made by xdg-user-dirs\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder" },
        { PicturesFolder.System.Linux, null, "/etc/ann", "XDG_PICTURES_DIR=\"/srv/photos\"", "/srv/photos" },
        { PicturesFolder.System.Linux, null, null, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/ann/Pictures" },  // the home folder itself: none set
        { PicturesFolder.System.Linux, "relative/pics", null, null, "/home/ann/Pictures" },
        { PicturesFolder.System.Linux, null, null, null, "/home/ann/Pictures" },
        { PicturesFolder.System.MacOS, "/data/pics", null, null, "/home/ann/Pictures" },
        { PicturesFolder.System.Windows, null, null, null, "/home/ann/My Pictures" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pictures_folder_follows_the_desktops_own_rules(PicturesFolder.System system, string? env, string? config, string? dirs, string expected)
    {
        string? read = null;
        var vars = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = env, ["XDG_CONFIG_HOME"] = config };
        // The reader notes which path it was asked for before answering with the row's text.
        string got = Resolve(system, Home, k => vars.GetValueOrDefault(k), f => { read = f; return dirs; }, myPictures: Home + "/My Pictures");
        Assert.Equal(expected, got);
        // Without XDG_CONFIG_HOME the path is /home/ann/.config/user-dirs.dirs; with /etc/ann it
        // is /etc/ann/user-dirs.dirs.
        if (system == PicturesFolder.System.Linux && env is null) Assert.Equal((config ?? Home + "/.config") + "/user-dirs.dirs", read);
    }
}
