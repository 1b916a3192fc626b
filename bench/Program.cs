namespace ShadowErrands.Bench;

/// <summary>Benchmarks: `dotnet run --project bench -c Release -- [core|all]`.</summary>
public static class Program
{
    static readonly Dictionary<string, Action<string[]>> Benches = new()
    {
        ["core"] = CoreBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["nav"] = NavBench.Run,
        ["window"] = WindowBench.Run,
        ["levels"] = LevelsBench.Run,
    };

    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        if (which == "all")
        {
            foreach (var (name, run) in Benches) { Console.WriteLine($"# {name}"); run(args); }
            return 0;
        }
        if (!Benches.TryGetValue(which, out var bench))
        {
            Console.Error.WriteLine($"unknown benchmark '{which}'; choose one of: all, {string.Join(", ", Benches.Keys)}");
            return 2;
        }
        bench(args);
        return 0;
    }
}
