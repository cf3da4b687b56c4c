/*
 * Turns the argument list into an immutable LaunchOptions record. Parse walks the arguments once
 * and, for an option it accepts, replaces the record with a copy that has one property changed.
 * Rules that involve several options, or the file system, wait until the walk is over, so the
 * order of the options does not matter to them. The first error ends the parsing through Fail, so
 * a caller gets either options and a null error, or null and a message.
 */
using System.Globalization;

namespace Kobble.Desktop;

/// <summary>
/// Default means that neither window option was given, which is also how Parse notices that the two
/// have been combined.
/// </summary>
public enum WindowMode { Default, Windowed, Fullscreen }

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means not given, which differs from 0, a valid build index.
    /// </summary>
    public int? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? TraceScreens { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }

    /// <summary>The recording read from <see cref="Replay"/>, once <c>Program</c> has read it.</summary>
    public Kobble.Platform.Input.InputRecording? Recording { get; init; }
    public int Seed { get; init; } = 1;
    public int? Fps { get; init; }
    public WindowMode Window { get; init; }
    public bool Help { get; init; }
}

/// <summary>Reads the command line. A bad option gives an error message and the usage (exit code 2).</summary>
public static class CommandLine
{
    public const string Usage =
        """
        Usage: Kobble.Desktop [options]

          --help              show this list and exit
          --data-dir DIR      keep the save (prefs.json) and the log (kobble.log) in DIR
          --scene N           start in the scene with build index N
          --headless          no window and no sound: the game runs on a fixed 1/60 s step
          --frames N          stop after N frames
          --screenshot FILE   write a PNG of the last frame to FILE.png (needs a window, and --frames or --replay)
          --trace-screens FILE  write each scene, screen and button position shown, and where the pet stands, as they change, to FILE
          --seed N            seed of the game's random numbers (default 1)
          --record FILE       write the run's input to FILE, one line a frame that has any (the game steps 1/60 s a frame)
          --replay FILE       play a recorded run back from its start (in its own data folder unless --data-dir is given;
                              that folder's save is replaced by the recording's); prints the state hash at the end
          --fps N             cap the frame rate at N frames a second (default: the display's rate)
          --windowed          start in a window
          --fullscreen        start full screen (F11 or Alt+Enter toggles)
        """;

    /// <summary>The options, or null with <paramref name="error"/> saying what was wrong.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        // Needed because Seed is 1 by default: an explicit --seed 1 would look the same as no
        // option, and --replay has to refuse it.
        bool seedGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, value = "";
            bool inlineValue = false;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so --data-dir=a=b gives the value a=b. With eq > 2
            // there is at least one character of name; --=x stays whole and ends as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                inlineValue = true;
            }

            // Prefers the value after '=', even an empty one, so callers check for that
            // themselves. Otherwise it takes the next argument and moves the loop's own i past it.
            // An argument starting with two dashes is not taken, so --seed -5 works, while a path
            // that starts that way has to be written after '='.
            bool TakeValue(out string v)
            {
                if (inlineValue) { v = value; return true; }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { v = args[++i]; return true; }
                v = "";
                return false;
            }

            switch (name)
            {
                case "--help":
                case "-h":
                case "-?":
                    if (inlineValue) return Fail($"{name} takes no value", out error);
                    // The walk goes on after this, so a bad option still gives an error even when
                    // help was asked for.
                    o = o with { Help = true };
                    break;
                case "--headless":
                case "--windowed":
                case "--fullscreen":
                    if (inlineValue) return Fail($"{name} takes no value", out error);
                    if (name == "--headless") o = o with { Headless = true };
                    else
                    {
                        var mode = name == "--windowed" ? WindowMode.Windowed : WindowMode.Fullscreen;
                        // Repeating the same option is accepted; only the opposite one is refused.
                        if (o.Window != WindowMode.Default && o.Window != mode) return Fail("--windowed and --fullscreen exclude each other", out error);
                        o = o with { Window = mode };
                    }
                    break;
                case "--data-dir":
                case "--screenshot":
                case "--trace-screens":
                case "--record":
                case "--replay":
                    {
                        if (!TakeValue(out var path) || path.Length == 0) return Fail($"{name} needs a path", out error);
                        // Refused here with a clear message, since the path functions reject such
                        // a character with an exception.
                        if (path.Contains('\0')) return Fail($"{name}: the path holds a NUL character", out error);
                        o = name switch
                        {
                            "--data-dir" => o with { DataDir = path },
                            "--screenshot" => o with { Screenshot = path },
                            "--record" => o with { Record = path },
                            "--replay" => o with { Replay = path },
                            _ => o with { TraceScreens = path },
                        };
                        break;
                    }
                case "--scene":
                case "--frames":
                case "--seed":
                case "--fps":
                    {
                        if (!TakeValue(out var text)) return Fail($"{name} needs a number", out error);
                        // Only a sign and digits pass: spaces, separators and decimals are
                        // refused, and so is a number beyond the int range, such as 3000000000. An
                        // empty value, as in --scene=, fails here too.
                        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                            return Fail($"{name}: '{text}' is not a whole number", out error);
                        switch (name)
                        {
                            case "--scene":
                                if (n < 0) return Fail("--scene: a build index is 0 or more", out error);
                                o = o with { Scene = n };
                                break;
                            case "--frames":
                                if (n < 1) return Fail("--frames: at least 1", out error);
                                o = o with { Frames = n };
                                break;
                            case "--fps":
                                if (n < 1 || n > 1000) return Fail("--fps: between 1 and 1000", out error);
                                o = o with { Fps = n };
                                break;
                            // Only --seed is left at this point, and it may be any int, negative
                            // ones and 0 included.
                            default:
                                o = o with { Seed = n };
                                seedGiven = true;
                                break;
                        }
                        break;
                    }
                default:
                    // Shows the whole argument, with any '=' part, as the user typed it.
                    return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'", out error);
            }
        }
        if (o.Screenshot is string shot)
        {
            if (NamesAFolder(shot)) return Fail($"--screenshot: '{shot}' is a folder; give a file name ending in .png", out error);
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return Fail($"--screenshot: '{shot}' does not end in .png; the picture is written as a PNG", out error);
            // Without a frame count or a recording the run has no last frame known beforehand to
            // take the picture of.
            if (o.Frames is null && o.Replay is null) return Fail("--screenshot needs --frames N (or --replay FILE): the picture is of the last of N frames", out error);
        }
        if (o.Record is string rec && NamesAFolder(rec)) return Fail($"--record: '{rec}' is a folder; give a file name", out error);
        if (o.Replay is string play)
        {
            if (NamesAFolder(play)) return Fail($"--replay: '{play}' is a folder; give a recording made with --record", out error);
            if (o.Record is not null) return Fail("--record and --replay exclude each other", out error);
            // A nullable Scene shows by itself whether it was given; the seed needs its flag.
            if (seedGiven || o.Scene is not null) return Fail("--replay: the recording sets the seed and the scene; leave out --seed and --scene", out error);
            if (o.Frames is not null) return Fail("--replay runs the recording's own frames; leave out --frames", out error);
        }
        if (o.TraceScreens is string trace && NamesAFolder(trace))
            return Fail($"--trace-screens: '{trace}' is a folder; give a file name", out error);
        return o;
    }

    /// <summary>
    /// Tells whether a path cannot be a file name because it ends in a separator, is an existing
    /// folder or has no last part, as a root has not. A trailing separator counts even when no such
    /// folder exists.
    /// </summary>
    static bool NamesAFolder(string path)
    {
        if (path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar)) return true;
        // A path that cannot be resolved is not called a folder, so a malformed one does not make
        // Parse throw here.
        try { return Directory.Exists(path) || Path.GetFileName(Path.GetFullPath(path)).Length == 0; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    /// <summary>
    /// Returns null typed as the options, so that a check in Parse can set the message and leave in
    /// one statement.
    /// </summary>
    static LaunchOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
