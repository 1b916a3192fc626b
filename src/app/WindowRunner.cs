namespace ShadowErrands.App;

/// <summary>Runs the game in a desktop window.</summary>
public static class WindowRunner
{
    public static int Run(Options options)
    {
        Console.Error.WriteLine("the window host is not built yet; use --headless");
        return 1;
    }
}
