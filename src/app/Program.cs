namespace ShadowErrands.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"{error}\n{Options.Usage}");
            return 2;
        }
        if (options.ListLevels)
        {
            foreach (var level in ShadowErrands.Content.Levels.Levels.All) Console.WriteLine(level.Number);
            return 0;
        }
        if (options.AutoplayFailure is { } reason && options.Level is int n &&
            ShadowErrands.Content.Levels.Levels.All.FirstOrDefault(l => l.Number == n)?.Routes?.Failures.ContainsKey(reason) != true)
        {
            Console.Error.WriteLine($"level {n} cannot be lost by \"{ShadowErrands.Level.FailReasons.Name(reason)}\"\n{Options.Usage}");
            return 2;
        }
        try
        {
            return options.Headless ? HeadlessRunner.Run(options, Console.Out) : WindowRunner.Run(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Shadow Errands stopped: {e.Message}");
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
