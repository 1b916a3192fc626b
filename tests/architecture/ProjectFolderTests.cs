using System.Text.RegularExpressions;
using System.Xml.Linq;

using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.Architecture;

/// <summary>
/// Each project compiles and ships only what lies in its own folder: a file another project owns
/// is reached through that project's reference, never included by path.
/// </summary>
public class ProjectFolderTests
{
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ShadowErrands.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (ShadowErrands.slnx) is not above " + AppContext.BaseDirectory);
    }

    static IEnumerable<string> Projects(string root) =>
        Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// The properties that name the project's own folder, as MSBuild sets them (names ignore case). A path
    /// built on any other property cannot be judged here and is let through.
    /// </summary>
    static string WithFolderProperties(string path, string folder) =>
        Regex.Replace(path, @"\$\((MSBuildThisFileDirectory|MSBuildProjectDirectory|ProjectDir)\)", m =>
            m.Groups[1].Value.Equals("MSBuildProjectDirectory", StringComparison.OrdinalIgnoreCase)
                ? folder
                : folder + Path.DirectorySeparatorChar,
            RegexOptions.IgnoreCase);

    /// <summary>Items that take another folder's files by path; references to projects and shared build settings are the exceptions.</summary>
    public static IEnumerable<string> ReachesOutside(string projectFile)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(projectFile))!;
        foreach (var element in XDocument.Load(projectFile).Descendants())
        {
            string kind = element.Name.LocalName;
            if (kind is "ProjectReference" or "Import") continue;
            foreach (var attribute in new[] { "Include", "Update", "Link" })
            {
                var written = element.Attribute(attribute)?.Value;
                if (string.IsNullOrEmpty(written)) continue;
                var path = WithFolderProperties(written, folder);
                if (path.Contains("$(")) continue;
                var full = Path.GetFullPath(Path.Combine(folder, path.Replace('\\', Path.DirectorySeparatorChar)));
                if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    yield return $"{kind} {attribute}=\"{written}\"";
            }
        }
    }

    [Fact]
    public void No_project_includes_files_from_outside_its_folder()
    {
        var root = RepositoryRoot();
        var faults = Projects(root).SelectMany(p => ReachesOutside(p).Select(f => $"{Path.GetRelativePath(root, p)}: {f}")).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void No_project_folder_holds_another_project()
    {
        // The compiler takes every file under a project's folder, so one project inside another would compile it
        // twice, unless the outer one leaves that folder out.
        var root = RepositoryRoot();
        var projects = Projects(root).ToList();
        var nested = from outer in projects
                     from inner in projects
                     let outerFolder = Path.GetDirectoryName(outer)! + Path.DirectorySeparatorChar
                     let innerFolder = Path.GetDirectoryName(inner)! + Path.DirectorySeparatorChar
                     where inner != outer && innerFolder.StartsWith(outerFolder, StringComparison.Ordinal) && !LeavesOut(outer, inner)
                     select $"{Path.GetRelativePath(root, innerFolder)} is inside {Path.GetRelativePath(root, outerFolder)}";
        Assert.Empty(nested);
    }

    /// <summary>Whether <paramref name="outer"/> removes the folder of <paramref name="inner"/> from its compilation.</summary>
    static bool LeavesOut(string outer, string inner)
    {
        var relative = Path.GetRelativePath(Path.GetDirectoryName(outer)!, Path.GetDirectoryName(inner)!).Replace('\\', '/');
        return XDocument.Load(outer).Descendants().Any(e =>
            e.Name.LocalName == "Compile" && e.Attribute("Remove")?.Value.Replace('\\', '/') == relative + "/**");
    }

    [Theory]
    [InlineData("<Compile Include=\"../content/Levels.cs\" />", true)]
    [InlineData("<None Include=\"../../content/fonts/**\" CopyToOutputDirectory=\"PreserveNewest\" />", true)]
    [InlineData("<None Include=\"assets/fonts/**\" Link=\"../fonts/%(Filename)%(Extension)\" />", true)]
    [InlineData("<None Include=\"assets/fonts/**\" Link=\"content/fonts/%(Filename)%(Extension)\" />", false)]
    [InlineData("<ProjectReference Include=\"../platform/Platform.csproj\" />", false)]
    [InlineData("<Compile Remove=\"obj/**\" />", false)]
    [InlineData("<Compile Include=\"$(MSBuildThisFileDirectory)../content/Levels.cs\" />", true)]
    [InlineData("<None Include=\"$(MSBuildProjectDirectory)/../platform/assets/**\" />", true)]
    [InlineData("<None Include=\"$(ProjectDir)..\\platform\\assets\\**\" />", true)]
    [InlineData("<None Include=\"$(msbuildthisfiledirectory)assets/fonts/**\" />", false)]
    public void The_check_tells_a_sibling_folders_file_from_the_projects_own(string item, bool outside)
    {
        using var dir = new TempDir();
        var project = Path.Combine(dir.Path, "game", "Game.csproj");
        Directory.CreateDirectory(Path.GetDirectoryName(project)!);
        File.WriteAllText(project, $"<Project Sdk=\"Microsoft.NET.Sdk\"><ItemGroup>{item}</ItemGroup></Project>");
        Assert.Equal(outside, ReachesOutside(project).Any());
    }
}
