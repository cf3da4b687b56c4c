using System.Diagnostics;

namespace Kobble.Desktop.Tests.Host;

/// <summary>Runs the built game (dotnet exec Kobble.Desktop.dll) and collects what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>A hang guard only: a run that has not ended by then is killed and fails the test.</summary>
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    public static string DllPath
    {
        get
        {
            // The test assembly sits in tests/Kobble.Desktop.Tests/bin/CONFIG/TFM; the game in src/Kobble.Desktop/bin/CONFIG/TFM.
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = here.Name, config = here.Parent!.Name;
            var root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Kobble.sln"))) root = root.Parent;
            if (root is null) throw new InvalidOperationException("Kobble.sln not found above " + AppContext.BaseDirectory);
            var dll = Path.Combine(root.FullName, "src", "Kobble.Desktop", "bin", config, tfm, "Kobble.Desktop.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException("The game is not built: " + dll);
            return dll;
        }
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null) =>
        Run(args, environment, null);

    /// <summary>Runs the game; <paramref name="onLine"/> sees each line it prints to standard output, as it comes.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment, Action<Process, string>? onLine)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(DllPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        using var p = Process.Start(start)!;
        p.StandardInput.Close();
        var stdout = Task.Run(() =>
        {
            var all = new System.Text.StringBuilder();
            while (p.StandardOutput.ReadLine() is { } line)
            {
                all.AppendLine(line);
                onLine?.Invoke(p, line);
            }
            return all.ToString();
        });
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not stop within {Limit}: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
