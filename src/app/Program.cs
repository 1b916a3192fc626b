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
