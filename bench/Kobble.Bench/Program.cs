/*
 * Runs one benchmark chosen by the first command-line word, ignoring case, and turns its outcome
 * into the process exit code. Names that take options are tested first, one after another, and
 * their benchmark gets the remaining words. What none of those tests claims is looked up in a
 * table of actions without parameters. Exceptions listed in a branch's filter become a message and
 * an exit code; others leave Main unhandled.
 */
namespace Kobble.Bench;

/// <summary>Benchmarks, run by hand: dotnet run -c Release --project bench/Kobble.Bench -- NAME</summary>
public static class Program
{
    // One line per benchmark.
    static readonly Dictionary<string, Action> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["core"] = CoreBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["agents"] = AgentsBench.Run,
        ["animation"] = AnimationBench.Run,
        ["render"] = () => RenderBench.Run([]),
        ["park"] = ParkBench.Run,
        ["save"] = SaveBench.Run,
        ["camera"] = CameraBench.Run,
    };

    public static int Main(string[] args)
    {
        // The length test must come first, since args[0] throws on an empty array. With the name
        // alone, args[1..] is an empty array, not an error.
        if (args.Length > 0 && args[0].Equals("soak", StringComparison.OrdinalIgnoreCase))
        {
            // The exit code is the benchmark's own here, where most other branches return 0 once
            // the run completes.
            try { return SoakBench.Run(args[1..]); }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or IOException)
            {
                Console.WriteLine($"soak: {e.Message}");
                Console.WriteLine("usage: Kobble.Bench soak [--minutes N] [--seed S] [--scene N] [--verify] [--out DIR]   or   soak --replay FILE");
                return 2;
            }
        }
        if (args.Length > 0 && args[0].Equals("start", StringComparison.OrdinalIgnoreCase))
        {
            try { return StartBench.Run(args[1..]); }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException or IOException or InvalidOperationException or TimeoutException)
            {
                Console.WriteLine($"start: {e.Message}");
                Console.WriteLine("usage: Kobble.Bench start [--runs N] [--dll PATH]");
                // Splits the failures for calling scripts: 1 for an invalid operation or a
                // timeout, 2 for arguments, number formats or I/O.
                return e is InvalidOperationException or TimeoutException ? 1 : 2;
            }
        }
        if (args.Length > 0 && args[0].Equals("scenes", StringComparison.OrdinalIgnoreCase))
        {
            try { ScenesBench.Run(args[1..]); return 0; }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.WriteLine($"scenes: {e.Message}");
                Console.WriteLine("usage: Kobble.Bench scenes [--scene N[,N...]] [--stamps]");
                return 2;
            }
        }
        if (args.Length > 0 && args[0].Equals("digest", StringComparison.OrdinalIgnoreCase))
        {
            // Catches only ArgumentException and its subclasses, and writes the message to
            // standard error, so it stays out of redirected output.
            try { DigestBench.Run(args[1..]); return 0; }
            catch (ArgumentException e) { Console.Error.WriteLine(e.Message); return 2; }
        }
        if (args.Length > 0 && args[0].Equals("ab", StringComparison.OrdinalIgnoreCase))
        {
            try { AbBench.Run(args[1..]); return 0; }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.WriteLine($"ab: {e.Message}");
                Console.WriteLine("usage: Kobble.Bench ab --base DIR [--scene N[,N...]] [--frames N] [--mission]");
                return 2;
            }
        }
        // Handled ahead of the table because table actions cannot receive options such as --scene.
        if (args.Length > 0 && args[0].Equals("render", StringComparison.OrdinalIgnoreCase))
        {
            try { RenderBench.Run(args[1..]); return 0; }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.WriteLine($"render: {e.Message}");
                Console.WriteLine("usage: Kobble.Bench render [--scene N[,N...]] [--blocks N]");
                return 2;
            }
        }
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("usage: Kobble.Bench NAME   where NAME is one of: " + string.Join(", ", Benchmarks.Keys.Order()) + ", ab, scenes, soak, start");
            // Asking for nothing counts as a help request and exits 0; an unknown name such as
            // "foo" prints the same text but exits 2.
            return args.Length == 0 ? 0 : 2;
        }
        // Further words are ignored here: "park x" runs the same as "park".
        run();
        return 0;
    }
}
