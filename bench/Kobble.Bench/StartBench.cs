using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kobble.Desktop;

namespace Kobble.Bench;

/// <summary>
/// The start-up as a player sees it: the built desktop program launched again and again under the current display,
/// each time with a fresh data folder, straight into the main menu (--scene 1) and as a plain start (the start
/// scene), one after the other. For each it prints the median and range of the time from the process's start to
/// its first frame drawn (the log's "First frame drawn in N ms.") and of the process's whole run (goal: the first
/// frame within 600 ms).
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Kobble.Bench -- start [--runs N] [--dll PATH]
/// </summary>
public static partial class StartBench
{
    const int DefaultRuns = 7;

    [GeneratedRegex(@"First frame drawn in (\d+) ms\.")]
    private static partial Regex FirstFrameLine();

    public static int Run(string[] args)
    {
        int runs = DefaultRuns;
        string? dll = null;
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
                case "--dll": dll = Path.GetFullPath(value); i++; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (runs < 1) throw new ArgumentException("--runs must be at least 1");
        dll ??= BuiltProgram();
        if (!File.Exists(dll)) throw new IOException($"the game is not built: {dll} (dotnet build -c Release)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("start: needs a display (run it under xvfb-run, see the README)");
            return 2;
        }

        (string Name, string[] Args)[] starts = [("--scene 1", ["--scene", "1"]), ("plain start", [])];
        var first = starts.Select(_ => new List<double>()).ToArray();
        var wall = starts.Select(_ => new List<double>()).ToArray();
        Console.WriteLine($"start: {dll}, {runs} runs each, load average {LoadAverage()}");
        for (int run = 0; run < runs; run++)
            for (int s = 0; s < starts.Length; s++)
            {
                var (ms, total) = Launch(dll, starts[s].Args);
                first[s].Add(ms);
                wall[s].Add(total);
            }
        Console.WriteLine($"{"",-12} | {"first frame ms: median (range)",-32} | process wall ms: median (range)");
        for (int s = 0; s < starts.Length; s++)
            Console.WriteLine($"{starts[s].Name,-12} | {Summary(first[s]),-32} | {Summary(wall[s])}");
        Console.WriteLine($"load average after: {LoadAverage()}");
        return 0;
    }

    /// <summary>One run: its first frame's time from the log, and the process's wall time.</summary>
    static (double FirstFrame, double Wall) Launch(string dll, string[] extra)
    {
        string data = Directory.CreateTempSubdirectory("kobble-start-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in (string[])["exec", dll, "--data-dir", data, "--frames", "1", "--windowed", .. extra]) start.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not stop within a minute");
            }
            double total = watch.Elapsed.TotalMilliseconds;
            string log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
            var m = FirstFrameLine().Match(log);
            if (p.ExitCode != 0 || !m.Success)
                throw new InvalidOperationException($"the run failed (exit {p.ExitCode}):\n{output.Result}{errors.Result}{log}");
            return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), total);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The desktop program of this build's configuration, beside the bench in the source tree.</summary>
    static string BuiltProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Kobble.sln"))) root = root.Parent;
        if (root is null) throw new IOException("Kobble.sln not found above " + AppContext.BaseDirectory + "; give --dll");
        return Path.Combine(root.FullName, "src", "Kobble.Desktop", "bin", config, tfm, "Kobble.Desktop.dll");
    }

    static string Summary(List<double> values)
    {
        var sorted = values.Order().ToArray();
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{median:0} ({sorted[0]:0}-{sorted[^1]:0})");
    }

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }
}
