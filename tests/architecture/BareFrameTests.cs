/*
 * Checks the folder format of a captured frame and that the bare program stays apart from the
 * game. Sample builds a small frame in memory, and Written saves it with CaptureFormat.Write and
 * adds the picture and font files it refers to. One test reads that folder back and compares it
 * part by part; another damages one thing in it and expects a CaptureFormatException that says
 * what is wrong. The last test reads project files and sources instead, and allows the bare
 * program no package but Raylib-cs, at the version the game's platform project names.
 */
using System.Xml.Linq;
using BareFrame;
using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.Architecture;

/// <summary>The captured frame's folder as the bare program reads it, and the bare program's independence from the game.</summary>
public class BareFrameTests
{
    /// <summary>
    /// One triangle. The array lengths must agree with the three vertices: 3 floats each for
    /// positions and normals, 2 for texture coordinates, 4 values each for colours, bone ids and
    /// bone weights. Without everything, the optional arrays are null, which the format has to keep
    /// apart from empty.
    /// </summary>
    static MeshArrays Box(bool everything) => new()
    {
        VertexCount = 3,
        Positions = [0, 0, 0, 1, 0, 0, 0, 1, 0.25f],
        Normals = [0, 0, 1, 0, 0, 1, 0, 0, 1],
        TexCoords = everything ? [0, 0, 1, 0, 0, 1] : null,
        Colors = everything ? [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 128] : null,
        BoneIds = everything ? [0, 1, 0, 0, 1, 0, 0, 0, 2, 1, 0, 0] : null,
        BoneWeights = everything ? [0.5f, 0.5f, 0, 0, 1, 0, 0, 0, 0.25f, 0.75f, 0, 0] : null,
        Indices = [0, 1, 2],
    };

    /// <summary>A small frame with a piece of each part: a scheduled picture, the depth pass, a skinned draw, a screen pass, the interface.</summary>
    static Frame Sample()
    {
        var frame = new Frame { Width = 1280, Height = 720 };
        // Mesh 0 has only the required arrays and mesh 1 has them all; the tests below rely on
        // that order and on these ids.
        frame.Meshes.Add(new MeshEntry(0, Box(false)));
        frame.Meshes.Add(new MeshEntry(1, Box(true)));
        frame.Textures.Add(new TextureEntry(0, TextureKind.Target, 256, 256, 1, 0));
        // Texture 1 is the only picture, so it is the one that needs an image file in the folder.
        frame.Textures.Add(new TextureEntry(1, TextureKind.Picture, 0, 0, 1, 1));
        frame.Textures.Add(new TextureEntry(2, TextureKind.Depth, 1024, 1024, 0, 0));
        frame.Fonts.Add(new FontEntry(0, 18, [32, 65, 0x2026], "fonts/Face.ttf"));
        // A font without a file, so that a null path is written and read as well.
        frame.Fonts.Add(new FontEntry(1, 10, [32], null));
        // The three shaders cover both sources, the fragment source alone, and neither. The
        // sources hold line breaks, which must come back unchanged.
        frame.Shaders.Add(new ShaderEntry(0, "#version 330\nvoid main() {}\n", "#version 330\nout vec4 c;\nvoid main() { c = vec4(1); }\n"));
        frame.Shaders.Add(new ShaderEntry(1, null, "#version 330\n// the screen pass\n"));
        frame.Shaders.Add(new ShaderEntry(2, null, null));
        frame.Samplers.Add(new SamplerEntry(0, 2, "shadowMap"));
        // Sixteen numbers; one 4 x 4 matrix. Operations that carry two matrices spread it twice
        // and so hold 32.
        float[] identity = [1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1];
        // An operation has whole numbers, words and fractions in three separate lists, and each
        // list is empty in some operation here. Values such as -15.469881f and -1e-7f would come
        // back changed if they were written with too few digits or read without exponents.
        frame.Ops.AddRange(
        [
            new Op(Verb.Part, [], ["world"], []),
            new Op(Verb.Begin, 0, 3),
            new Op(Verb.Clear, 43, 59, 66, 255),
            new Op(Verb.Camera, [1], [], [.. identity, .. identity]),
            new Op(Verb.Set, [0, (int)UniformType.Vec3, 1], ["viewPos"], [-26f, 40.04f, -15.469881f]),
            new Op(Verb.Set, [0, (int)UniformType.Int, 1], ["fogMode"], [3]),
            new Op(Verb.Set, [0, (int)UniformType.Mat4, 2], ["lights"], [.. identity, .. identity]),
            new Op(Verb.Set, [0, (int)UniformType.Mat4Array, 2], ["joints"], [.. identity, .. identity]),
            new Op(Verb.Draw, [1, 0, 255, 200, 10, 255, 1, 1], [], identity),
            new Op(Verb.End3D),
            new Op(Verb.End),
            new Op(Verb.SetTexture, [1, 1], ["patterns"], []),
            new Op(Verb.Geometry, [0, 1, 255, 255, 255, 128, 5], [], [1.5f, 2, 3, 0, 1, -1e-7f, 2, 3, 1, 0]),
            new Op(Verb.Blit, [0, 255, 255, 255, 255], [], [0, 0, 256, -256, 10, 10, 200, 200]),
            new Op(Verb.Part, [], ["interface"], []),
            new Op(Verb.Glyph, [0, 0x2026, 255, 255, 255, 255], [], [100, 40, 18]),
            new Op(Verb.Clip, 10, 20, 30, 40),
            new Op(Verb.Unclip),
        ]);
        return frame;
    }

    static string Written(TempDir dir, Frame frame)
    {
        // Has to come first: WriteAllBytes creates no folders, so the ones for pictures and fonts
        // must exist by then.
        CaptureFormat.Write(dir.Path, frame);
        // Three bytes are no image, yet reading succeeds: the reader does not decode pictures,
        // though it reports a missing one.
        File.WriteAllBytes(Path.Combine(dir.Path, CaptureFormat.PictureFile(1)), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(dir.Path, "fonts", "Face.ttf"), [4, 5, 6]);
        return dir.Path;
    }

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        using var dir = new TempDir();
        var frame = Sample();
        var back = CaptureFormat.Read(Written(dir, frame));

        Assert.Equal((frame.Width, frame.Height), (back.Width, back.Height));
        Assert.Equal(frame.Meshes.Count, back.Meshes.Count);
        for (int i = 0; i < frame.Meshes.Count; i++)
        {
            Assert.Equal(frame.Meshes[i].Id, back.Meshes[i].Id);
            // Meshes are compared through SameAs, array by array, and the message gives the index
            // of the one that differs.
            Assert.True(frame.Meshes[i].Arrays.SameAs(back.Meshes[i].Arrays), $"mesh {i} differs");
        }
        // An absent array must come back as null, not as an empty one.
        Assert.Null(back.Meshes[0].Arrays.BoneIds);
        // The remaining lists are compared entry by entry with the entries' own equality, which
        // must therefore look at contents, including the arrays inside.
        Assert.Equal(frame.Textures, back.Textures);
        Assert.Equal(frame.Fonts, back.Fonts);
        Assert.Equal(frame.Shaders, back.Shaders);
        Assert.Equal(frame.Samplers, back.Samplers);
        Assert.Equal(frame.Ops, back.Ops);
    }

    /// <summary>A damaged folder, each way: the message names what is wrong and where.</summary>
    [Theory]
    [InlineData("frame-header", "not a captured frame")]
    [InlineData("no-window", "no 'window' line")]
    [InlineData("short-op", "line 3")]
    [InlineData("bad-number", "is not a number")]
    [InlineData("unknown-verb", "unknown 'spin'")]
    [InlineData("mesh-missing", "is missing")]
    [InlineData("mesh-short", "bytes of arrays where its header promises")]
    [InlineData("mesh-magic", "not a captured mesh")]
    [InlineData("mesh-header", "ends inside its header")]
    [InlineData("shader-missing", "0.fs is missing")]
    [InlineData("picture-missing", "textures/1.png is missing")]
    public void A_damaged_folder_is_a_clear_error(string damage, string message)
    {
        using var dir = new TempDir();
        string folder = Written(dir, Sample());
        string frameFile = Path.Combine(folder, CaptureFormat.FrameFile);
        string mesh = Path.Combine(folder, CaptureFormat.MeshFile(1));
        // The lines are read before the damage and written back after it. The cases that damage
        // another file leave them as they were.
        var lines = File.ReadAllLines(frameFile).ToList();
        switch (damage)
        {
            case "frame-header": lines[0] = "something else 1"; break;
            case "no-window": lines.RemoveAll(l => l.StartsWith("window ")); break;
            case "short-op": lines.Insert(2, "begin 0"); break;
            // The count of values is the same as in the sample's blit, so only the x can be at
            // fault.
            case "bad-number": lines.Add("blit 0 255 255 255 255 0 0 x 1 2 3 4 5"); break;
            case "unknown-verb": lines.Add("spin 3"); break;
            case "mesh-missing": File.Delete(mesh); break;
            // Drops the last five bytes: the header stays whole but promises more than is left.
            case "mesh-short": File.WriteAllBytes(mesh, File.ReadAllBytes(mesh)[..^5]); break;
            case "mesh-magic": File.WriteAllBytes(mesh, "NOTAMESH and more"u8.ToArray()); break;
            // Fourteen bytes keep the opening mark but stop before the header is complete.
            case "mesh-header": File.WriteAllBytes(mesh, File.ReadAllBytes(mesh)[..14]); break;
            case "shader-missing": File.Delete(Path.Combine(folder, CaptureFormat.ShaderFile(0, false))); break;
            case "picture-missing": File.Delete(Path.Combine(folder, CaptureFormat.PictureFile(1))); break;
        }
        File.WriteAllLines(frameFile, lines);
        var e = Assert.Throws<CaptureFormatException>(() => CaptureFormat.Read(folder));
        // Paths in the message may have backslashes on Windows; the expected texts use forward
        // slashes.
        Assert.Contains(message, e.Message.Replace('\\', '/'));
    }

    [Fact]
    public void The_bare_program_is_built_from_raylib_alone()
    {
        string root = ProjectFolderTests.RepositoryRoot();
        string project = Path.Combine(root, "bench", "bare", "Bare.csproj");
        // Elements are matched by local name, so an XML namespace on the project file would make
        // no difference.
        var items = XDocument.Load(project).Descendants().ToList();
        var packages = items.Where(e => e.Name.LocalName == "PackageReference").Select(e => (e.Attribute("Include")?.Value, e.Attribute("Version")?.Value)).ToList();
        // The version comes from the game's own platform project, so raising it in only one of the
        // two projects fails this test.
        string? platformRaylib = XDocument.Load(Path.Combine(root, "src", "platform", "Platform.csproj")).Descendants()
            .FirstOrDefault(e => e.Name.LocalName == "PackageReference" && e.Attribute("Include")?.Value == "Raylib-cs")?.Attribute("Version")?.Value;

        // If both projects lacked a version, two nulls would compare as equal; this rules that
        // out.
        Assert.NotNull(platformRaylib);
        // Compares the whole list, so a second package fails as surely as a different version.
        Assert.Equal([("Raylib-cs", platformRaylib)], packages);
        Assert.DoesNotContain(items, e => e.Name.LocalName is "ProjectReference" or "Reference" or "Import");
        Assert.Empty(ProjectFolderTests.ReachesOutside(project));
        // Nothing of the game by name either: its sources stand on Raylib and the base library.
        foreach (var source in Directory.EnumerateFiles(Path.GetDirectoryName(project)!, "*.cs", SearchOption.TopDirectoryOnly))
            Assert.DoesNotContain("ShadowErrands", File.ReadAllText(source));
    }
}
