/*
 * Runs CommandLine.Parse over two tables of command lines, each cut into arguments by Split. A
 * good line must give no error and options equal to the expected ones; a bad line must give null
 * options and an error containing the listed text. A new option or rule is covered by adding a row
 * to the right table.
 */
namespace Kobble.Desktop.Tests.Host;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows also fix the finer rules. A value follows a space or the first '=', so
    /// "--data-dir=/tmp/with=sign" keeps "/tmp/with=sign". "-4" after --seed is a value, not an
    /// option. Of two --scene the last wins, and the .png ending may be in capitals. --screenshot
    /// goes with --frames or with --replay.
    /// </summary>
    public static TheoryData<string, LaunchOptions> GoodLines => new()
    {
        { "", new LaunchOptions() },
        { "--headless --frames 10", new LaunchOptions { Headless = true, Frames = 10 } },
        { "--data-dir /tmp/k --scene 3 --seed -4", new LaunchOptions { DataDir = "/tmp/k", Scene = 3, Seed = -4 } },
        { "--data-dir=/tmp/with=sign --fps=30", new LaunchOptions { DataDir = "/tmp/with=sign", Fps = 30 } },
        { "--screenshot out/a.png --fullscreen --frames 5", new LaunchOptions { Screenshot = "out/a.png", Window = WindowMode.Fullscreen, Frames = 5 } },
        { "--screenshot A.PNG --frames 1", new LaunchOptions { Screenshot = "A.PNG", Frames = 1 } },
        { "--trace-screens=run/screens.txt", new LaunchOptions { TraceScreens = "run/screens.txt" } },
        { "--windowed --windowed", new LaunchOptions { Window = WindowMode.Windowed } },
        { "--help", new LaunchOptions { Help = true } },
        { "-h --frames 2", new LaunchOptions { Help = true, Frames = 2 } },
        { "--scene 1 --scene 2", new LaunchOptions { Scene = 2 } },
        { "--headless --scene 2 --frames 60 --record run.replay", new LaunchOptions { Headless = true, Scene = 2, Frames = 60, Record = "run.replay" } },
        { "--replay run.replay --data-dir d", new LaunchOptions { Replay = "run.replay", DataDir = "d" } },
        { "--replay run.replay --screenshot last.png", new LaunchOptions { Replay = "run.replay", Screenshot = "last.png" } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_lines_give_these_options(string line, LaunchOptions expected)
    {
        var options = CommandLine.Parse(Split(line), out var error);
        Assert.Null(error);
        // The parser builds its own LaunchOptions, so this holds only while that type compares by
        // value, with new options included in the comparison.
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// An option is not swallowed as the value of the one before it: "--frames --headless" lacks
    /// its number. 99999999999 is too large for an int and gets the same message as text that is no
    /// number. The rows with a bad screenshot path add --frames 2, so that the path is the only
    /// thing wrong.
    /// </summary>
    [Theory]
    [InlineData("--nope", "unknown option '--nope'")]
    [InlineData("play", "unexpected argument 'play'")]
    [InlineData("--frames", "--frames needs a number")]
    [InlineData("--frames --headless", "--frames needs a number")]
    [InlineData("--frames 0", "--frames: at least 1")]
    [InlineData("--frames 1.5", "--frames: '1.5' is not a whole number")]
    [InlineData("--frames 99999999999", "is not a whole number")]
    [InlineData("--scene -1", "--scene: a build index is 0 or more")]
    [InlineData("--fps 0", "--fps: between 1 and 1000")]
    [InlineData("--seed x", "--seed: 'x' is not a whole number")]
    [InlineData("--data-dir", "--data-dir needs a path")]
    [InlineData("--data-dir=", "--data-dir needs a path")]
    [InlineData("--screenshot --headless", "--screenshot needs a path")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--windowed --fullscreen", "exclude each other")]
    [InlineData("--screenshot / --frames 2", "--screenshot: '/' is a folder")]
    [InlineData("--screenshot out/ --frames 2", "--screenshot: 'out/' is a folder")]
    [InlineData("--screenshot shot --frames 2", "--screenshot: 'shot' does not end in .png")]
    [InlineData("--screenshot shot.jpg --frames 2", "does not end in .png")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames N")]
    [InlineData("--trace-screens /", "--trace-screens: '/' is a folder")]
    [InlineData("--record", "--record needs a path")]
    [InlineData("--record /", "--record: '/' is a folder")]
    [InlineData("--replay a --record b", "--record and --replay exclude each other")]
    [InlineData("--replay a --seed 3", "the recording sets the seed and the scene")]
    [InlineData("--replay a --scene 2", "the recording sets the seed and the scene")]
    [InlineData("--replay a --frames 9", "--replay runs the recording's own frames")]
    [InlineData("--trace-screens=.", "--trace-screens: '.' is a folder")]
    public void Bad_lines_say_what_is_wrong(string line, string message)
    {
        Assert.Null(CommandLine.Parse(Split(line), out var error));
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Dropping empty entries makes "" an empty argument list instead of one empty argument. Quotes
    /// mean nothing here, so a path in the tables can't contain a space.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
