namespace ShadowErrands.Bench;

/// <summary>Benchmarks: `dotnet run --project bench -c Release -- [core|all]`; `-- kill` kills the real game mid-save.</summary>
public static class Program
{
    static readonly Dictionary<string, Action<string[]>> Benches = new()
    {
        ["core"] = CoreBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["nav"] = NavBench.Run,
        ["window"] = WindowBench.Run,
        ["levels"] = LevelsBench.Run,
        ["crowd"] = CrowdBench.Run,
    };

    // Not part of "all": it runs the game hundreds of times.
    static readonly Dictionary<string, Action<string[]>> Separate = new()
    {
        ["kill"] = KillBench.Run,
    };

    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        if (which == "all")
        {
            foreach (var (name, run) in Benches) { Console.WriteLine($"# {name}"); run(args); }
            return 0;
        }
        if (!Benches.TryGetValue(which, out var bench) && !Separate.TryGetValue(which, out bench))
        {
            Console.Error.WriteLine($"unknown benchmark '{which}'; choose one of: all, {string.Join(", ", Benches.Keys.Concat(Separate.Keys))}");
            return 2;
        }
        bench(args);
        return Environment.ExitCode;
    }
}
