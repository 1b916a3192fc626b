namespace ShadowErrands.Platform;

/// <summary>Finds the platform's own files (shaders, fonts): beside the program first, then up the source tree (benches, tools).</summary>
public static class ContentFiles
{
    /// <summary>The full path of a content file such as "shaders/lit.fs", or null when it is nowhere.</summary>
    public static string? Find(string relative)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", relative);
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var inTree = Path.Combine(dir.FullName, "src", "platform", "assets", relative);
            if (File.Exists(inTree)) return inTree;
        }
        return null;
    }
}
