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
        ["render"] = RenderBench.Run,
        ["park"] = ParkBench.Run,
        ["scenes"] = ScenesBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("usage: Kobble.Bench NAME   where NAME is one of: " + string.Join(", ", Benchmarks.Keys.Order()));
            return args.Length == 0 ? 0 : 2;
        }
        run();
        return 0;
    }
}
