using System.Runtime.InteropServices;

namespace Kobble.Platform.Services;

/// <summary>
/// The user's pictures folder: on Linux the XDG one (XDG_PICTURES_DIR, else its line in the user-dirs.dirs file,
/// else ~/Pictures), "My Pictures" on Windows, ~/Pictures on macOS.
/// </summary>
public static class PicturesFolder
{
    public enum System { Linux, Windows, MacOS }

    public static string Current()
    {
        var system = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? System.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? System.MacOS : System.Linux;
        string home = global::System.Environment.GetFolderPath(global::System.Environment.SpecialFolder.UserProfile);
        return Resolve(system, home, global::System.Environment.GetEnvironmentVariable, ReadOrNull,
            global::System.Environment.GetFolderPath(global::System.Environment.SpecialFolder.MyPictures));
    }

    /// <param name="system">The operating system whose rules apply.</param>
    /// <param name="home">The user's home folder.</param>
    /// <param name="env">Reads an environment variable (null where unset).</param>
    /// <param name="readFile">Reads a file's text (null where it cannot be read).</param>
    /// <param name="myPictures">Windows' own answer for "My Pictures" (may be empty)</param>
    public static string Resolve(System system, string home, Func<string, string?> env, Func<string, string?> readFile, string? myPictures = null)
    {
        string fallback = Path.Combine(home, "Pictures");
        switch (system)
        {
            case System.Windows:
                return string.IsNullOrEmpty(myPictures) ? fallback : myPictures;
            case System.MacOS:
                return fallback;
        }
        if (Usable(env("XDG_PICTURES_DIR"), home) is string set) return set;
        string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        var text = readFile(Path.Combine(config, "user-dirs.dirs"));
        if (text is null) return fallback;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            return Usable(value, home) ?? fallback;
        }
        return fallback;
    }

    /// <summary>An absolute path, or one under $HOME written as "$HOME/..."; a value naming the home folder itself means none.</summary>
    static string? Usable(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
        if (!Path.IsPathRooted(value)) return null;
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(value)) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) ? null : value;
    }

    static string? ReadOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
