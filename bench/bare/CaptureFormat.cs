using System.Globalization;
using System.Text;

namespace BareFrame;

/// <summary>
/// One captured frame on disk, in a folder:
/// <code>
/// frame.txt          the frame: a header line, declarations, then the draw list, one operation a line
/// meshes/ID.mesh     vertex data as raw little-endian arrays (see <see cref="MeshArrays"/>)
/// textures/ID.png    pictures the frame reads and does not draw (rows in the order the GPU holds them)
/// fonts/NAME.ttf     font files the glyphs are rasterised from
/// shaders/ID.vs|fs   shader source text
/// </code>
/// A line is a verb, then whole numbers, then names, then numbers, separated by single spaces; each verb has a
/// fixed shape (<see cref="Shapes"/>). Matrices are 16 numbers M11..M44 as System.Numerics keeps them.
/// Declarations: <c>window W H</c>; <c>mesh ID</c>; <c>picture ID FILTER WRAP</c> (a PNG);
/// <c>target ID W H FILTER</c> (a picture the frame draws into); <c>depth ID SIZE</c> (a depth-only picture);
/// <c>font ID PIXELS CODEPOINTS... FILE</c> (FILE <c>-</c>: the built-in font); <c>shader ID VS FS</c> (<c>-</c>: the
/// default stage); <c>sampler SHADER TEXTURE NAME</c> (every mesh drawn with the shader reads that texture there).
/// Filters: 0 point, 1 bilinear; wraps: 0 repeat, 1 clamp. Everything else is the draw list, run in order each frame;
/// a <c>begin TARGET EVERY</c> block is drawn on frames 0, EVERY, 2×EVERY… and keeps its last picture in between.
/// Uniforms are set by name (<c>set SHADER TYPE COUNT NAME values</c>), so a draw may use any shader with any
/// values, bone matrices included (<see cref="UniformType"/>, COUNT of them).
/// </summary>
public static class CaptureFormat
{
    public const string Header = "shadow-errands-frame 1";
    public const string FrameFile = "frame.txt";

    /// <summary>Whole numbers, names and numbers a verb takes; <c>Floats</c> -1: any number of them in steps of <c>Step</c>.</summary>
    public readonly record struct Shape(int Ints, int Names, int Floats, int Step = 1);

    public static readonly IReadOnlyDictionary<Verb, Shape> Shapes = new Dictionary<Verb, Shape>
    {
        [Verb.Begin] = new(2, 0, 0), [Verb.End] = new(0, 0, 0),
        [Verb.Clear] = new(4, 0, 0), [Verb.ClearDepth] = new(0, 0, 0), [Verb.ClearBuffers] = new(0, 0, 0),
        [Verb.Camera] = new(1, 0, 32), [Verb.End3D] = new(0, 0, 0),
        [Verb.DepthTest] = new(1, 0, 0), [Verb.DepthMask] = new(1, 0, 0), [Verb.Cull] = new(1, 0, 0),
        [Verb.Sky] = new(11, 0, 0),
        [Verb.Set] = new(3, 1, -1), [Verb.SetTexture] = new(2, 1, 0),
        // mesh, shader, colour, mirrored, how many of its leading triangles; the world matrix
        [Verb.Draw] = new(8, 0, 16),
        // mode, texture (-1 none), colour, corner size (4: x y u v, 5: x y z u v)
        [Verb.Geometry] = new(7, 0, -1),
        [Verb.Batch] = new(0, 0, 0), [Verb.Flush] = new(0, 0, 0),
        [Verb.ShaderBegin] = new(1, 0, 0), [Verb.ShaderEnd] = new(0, 0, 0),
        [Verb.Blit] = new(5, 0, 8),
        [Verb.Part] = new(0, 1, 0),
        [Verb.Rect] = new(4, 0, 4), [Verb.TurnedRect] = new(4, 0, 7), [Verb.Rounded] = new(5, 0, 5),
        [Verb.Outline] = new(4, 0, 5), [Verb.Circle] = new(4, 0, 3), [Verb.Line] = new(4, 0, 5),
        [Verb.Picture] = new(5, 0, 8), [Verb.Glyph] = new(6, 0, 3),
        [Verb.Clip] = new(4, 0, 0), [Verb.Unclip] = new(0, 0, 0),
    };

    static readonly Dictionary<Verb, string> Words = new()
    {
        [Verb.Begin] = "begin", [Verb.End] = "end", [Verb.Clear] = "clear", [Verb.ClearDepth] = "clear-depth",
        [Verb.ClearBuffers] = "clear-buffers", [Verb.Camera] = "camera", [Verb.End3D] = "end-3d",
        [Verb.DepthTest] = "depth-test", [Verb.DepthMask] = "depth-mask", [Verb.Cull] = "cull", [Verb.Sky] = "sky",
        [Verb.Set] = "set", [Verb.SetTexture] = "set-texture", [Verb.Draw] = "draw", [Verb.Geometry] = "geometry",
        [Verb.Batch] = "batch", [Verb.Flush] = "flush", [Verb.ShaderBegin] = "shader-begin", [Verb.ShaderEnd] = "shader-end",
        [Verb.Blit] = "blit", [Verb.Part] = "part", [Verb.Rect] = "rect", [Verb.TurnedRect] = "turned-rect",
        [Verb.Rounded] = "rounded", [Verb.Outline] = "outline", [Verb.Circle] = "circle", [Verb.Line] = "line",
        [Verb.Picture] = "picture-draw", [Verb.Glyph] = "glyph", [Verb.Clip] = "clip", [Verb.Unclip] = "unclip",
    };

    static readonly Dictionary<string, Verb> ByWord = Words.ToDictionary(p => p.Value, p => p.Key);
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string MeshFile(int id) => Path.Combine("meshes", id.ToString(Inv) + ".mesh");
    public static string PictureFile(int id) => Path.Combine("textures", id.ToString(Inv) + ".png");
    public static string ShaderFile(int id, bool vertex) => Path.Combine("shaders", id.ToString(Inv) + (vertex ? ".vs" : ".fs"));

    // ---------- writing ----------

    /// <summary>Writes the frame, its meshes and its shader texts; pictures and font files are the caller's to place.</summary>
    public static void Write(string folder, Frame frame)
    {
        foreach (var sub in new[] { "meshes", "textures", "fonts", "shaders" }) Directory.CreateDirectory(Path.Combine(folder, sub));
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        text.Append(string.Create(Inv, $"window {frame.Width} {frame.Height}\n"));
        foreach (var m in frame.Meshes)
        {
            text.Append(string.Create(Inv, $"mesh {m.Id}\n"));
            using var file = File.Create(Path.Combine(folder, MeshFile(m.Id)));
            m.Arrays.WriteTo(file);
        }
        foreach (var t in frame.Textures)
            text.Append(t.Kind switch
            {
                TextureKind.Picture => string.Create(Inv, $"picture {t.Id} {t.Filter} {t.Wrap}\n"),
                TextureKind.Target => string.Create(Inv, $"target {t.Id} {t.Width} {t.Height} {t.Filter}\n"),
                _ => string.Create(Inv, $"depth {t.Id} {t.Width}\n"),
            });
        foreach (var f in frame.Fonts)
            text.Append(string.Create(Inv, $"font {f.Id} {f.Pixels} {string.Join(' ', f.Codepoints)} {f.File ?? "-"}\n"));
        foreach (var s in frame.Shaders)
        {
            if (s.Vertex != null) File.WriteAllText(Path.Combine(folder, ShaderFile(s.Id, true)), s.Vertex);
            if (s.Fragment != null) File.WriteAllText(Path.Combine(folder, ShaderFile(s.Id, false)), s.Fragment);
            text.Append(string.Create(Inv, $"shader {s.Id} {(s.Vertex != null ? "vs" : "-")} {(s.Fragment != null ? "fs" : "-")}\n"));
        }
        foreach (var s in frame.Samplers) text.Append(string.Create(Inv, $"sampler {s.Shader} {s.Texture} {s.Name}\n"));
        foreach (var op in frame.Ops)
        {
            text.Append(Words[op.Verb]);
            foreach (var i in op.Ints) text.Append(' ').Append(i.ToString(Inv));
            foreach (var n in op.Names) text.Append(' ').Append(n);
            foreach (var f in op.Floats) text.Append(' ').Append(f.ToString("R", Inv));
            text.Append('\n');
        }
        File.WriteAllText(Path.Combine(folder, FrameFile), text.ToString());
    }

    // ---------- reading ----------

    /// <summary>Reads a frame written by <see cref="Write"/>; anything missing, short or malformed is a <see cref="CaptureFormatException"/> naming the file and line.</summary>
    public static Frame Read(string folder)
    {
        string path = Path.Combine(folder, FrameFile);
        if (!File.Exists(path)) throw new CaptureFormatException($"{path}: no captured frame here");
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Header)
            throw new CaptureFormatException($"{path}: not a captured frame (its first line should be \"{Header}\")");
        var frame = new Frame();
        bool sized = false;
        for (int ln = 1; ln < lines.Length; ln++)
        {
            string line = lines[ln];
            if (line.Length == 0) continue;
            var w = line.Split(' ');
            string Where() => $"{path} line {ln + 1}";
            int I(int k) => k < w.Length && int.TryParse(w[k], NumberStyles.Integer, Inv, out int v) ? v
                : throw new CaptureFormatException($"{Where()}: '{w[0]}' wants a whole number at word {k + 1}");
            void Words(int n) { if (w.Length != n) throw new CaptureFormatException($"{Where()}: '{w[0]}' wants {n - 1} values, found {w.Length - 1}"); }
            switch (w[0])
            {
                case "window": Words(3); frame.Width = I(1); frame.Height = I(2); sized = true; break;
                case "mesh":
                {
                    Words(2);
                    int id = I(1);
                    string file = Path.Combine(folder, MeshFile(id));
                    if (!File.Exists(file)) throw new CaptureFormatException($"{Where()}: {file} is missing");
                    using var s = File.OpenRead(file);
                    frame.Meshes.Add(new MeshEntry(id, MeshArrays.ReadFrom(s, file)));
                    break;
                }
                case "picture":
                {
                    Words(4);
                    int id = I(1);
                    if (!File.Exists(Path.Combine(folder, PictureFile(id)))) throw new CaptureFormatException($"{Where()}: {PictureFile(id)} is missing");
                    frame.Textures.Add(new TextureEntry(id, TextureKind.Picture, 0, 0, I(2), I(3)));
                    break;
                }
                case "target": Words(5); frame.Textures.Add(new TextureEntry(I(1), TextureKind.Target, I(2), I(3), I(4), 0)); break;
                case "depth": Words(3); frame.Textures.Add(new TextureEntry(I(1), TextureKind.Depth, I(2), I(2), 0, 0)); break;
                case "font":
                {
                    if (w.Length < 4) throw new CaptureFormatException($"{Where()}: 'font' wants an id, a size, its characters and a file");
                    var cps = new int[w.Length - 4];
                    for (int k = 0; k < cps.Length; k++) cps[k] = I(3 + k);
                    string? file = w[^1] == "-" ? null : w[^1];
                    if (file != null && !File.Exists(Path.Combine(folder, file))) throw new CaptureFormatException($"{Where()}: {file} is missing");
                    frame.Fonts.Add(new FontEntry(I(1), I(2), cps, file));
                    break;
                }
                case "shader":
                {
                    Words(4);
                    int id = I(1);
                    string? Stage(int k, bool vertex)
                    {
                        if (w[k] == "-") return null;
                        string file = Path.Combine(folder, ShaderFile(id, vertex));
                        return File.Exists(file) ? File.ReadAllText(file) : throw new CaptureFormatException($"{Where()}: {file} is missing");
                    }
                    frame.Shaders.Add(new ShaderEntry(id, Stage(2, true), Stage(3, false)));
                    break;
                }
                case "sampler": Words(4); frame.Samplers.Add(new SamplerEntry(I(1), I(2), w[3])); break;
                default:
                    if (!ByWord.TryGetValue(w[0], out var verb)) throw new CaptureFormatException($"{Where()}: unknown '{w[0]}'");
                    frame.Ops.Add(ParseOp(verb, w, Where));
                    break;
            }
        }
        if (!sized) throw new CaptureFormatException($"{path}: no 'window' line");
        return frame;
    }

    static Op ParseOp(Verb verb, string[] w, Func<string> where)
    {
        var shape = Shapes[verb];
        int floats = w.Length - 1 - shape.Ints - shape.Names;
        if (floats < 0 || (shape.Floats >= 0 ? floats != shape.Floats : floats % shape.Step != 0))
            throw new CaptureFormatException($"{where()}: '{w[0]}' wants {shape.Ints} whole numbers, {shape.Names} names and " +
                                             $"{(shape.Floats >= 0 ? shape.Floats.ToString(Inv) : "any number of")} numbers, found {w.Length - 1} values");
        var op = new Op(verb, new int[shape.Ints], new string[shape.Names], new float[floats]);
        int k = 1;
        for (int i = 0; i < shape.Ints; i++, k++)
            if (!int.TryParse(w[k], NumberStyles.Integer, Inv, out op.Ints[i])) throw new CaptureFormatException($"{where()}: '{w[k]}' is not a whole number");
        for (int i = 0; i < shape.Names; i++, k++) op.Names[i] = w[k];
        for (int i = 0; i < floats; i++, k++)
            if (!float.TryParse(w[k], NumberStyles.Float, Inv, out op.Floats[i])) throw new CaptureFormatException($"{where()}: '{w[k]}' is not a number");
        return op;
    }
}

public enum Verb
{
    Begin, End, Clear, ClearDepth, ClearBuffers, Camera, End3D, DepthTest, DepthMask, Cull, Sky, Set, SetTexture, Draw,
    Geometry, Batch, Flush, ShaderBegin, ShaderEnd, Blit, Part,
    Rect, TurnedRect, Rounded, Outline, Circle, Line, Picture, Glyph, Clip, Unclip,
}

/// <summary>
/// Uniform types of <see cref="Verb.Set"/>. <c>Mat4</c> is set as SetShaderValueMatrix sets one, element by element;
/// <c>Mat4Array</c> in one call as rlSetUniformMatrices loads an array (bone matrices).
/// </summary>
public enum UniformType { Float, Vec2, Vec3, Vec4, Int, Mat4, Mat4Array }

public enum TextureKind { Picture, Target, Depth }

public sealed class CaptureFormatException(string message) : Exception(message);

/// <summary>One operation of the draw list: its verb and its values in the order of its shape.</summary>
public sealed record Op(Verb Verb, int[] Ints, string[] Names, float[] Floats)
{
    public Op(Verb verb, params int[] ints) : this(verb, ints, [], []) { }

    public bool Equals(Op? o) => o != null && Verb == o.Verb && Ints.AsSpan().SequenceEqual(o.Ints) &&
                                 Names.AsSpan().SequenceEqual(o.Names) && Floats.AsSpan().SequenceEqual(o.Floats);
    public override int GetHashCode() => HashCode.Combine(Verb, Ints.Length, Floats.Length);
}

public sealed record MeshEntry(int Id, MeshArrays Arrays);
public sealed record TextureEntry(int Id, TextureKind Kind, int Width, int Height, int Filter, int Wrap);
public sealed record FontEntry(int Id, int Pixels, int[] Codepoints, string? File)
{
    public bool Equals(FontEntry? o) => o != null && Id == o.Id && Pixels == o.Pixels && File == o.File && Codepoints.AsSpan().SequenceEqual(o.Codepoints);
    public override int GetHashCode() => HashCode.Combine(Id, Pixels, File);
}
public sealed record ShaderEntry(int Id, string? Vertex, string? Fragment);
public sealed record SamplerEntry(int Shader, int Texture, string Name);

public sealed class Frame
{
    public int Width, Height;
    public readonly List<MeshEntry> Meshes = new();
    public readonly List<TextureEntry> Textures = new();
    public readonly List<FontEntry> Fonts = new();
    public readonly List<ShaderEntry> Shaders = new();
    public readonly List<SamplerEntry> Samplers = new();
    public readonly List<Op> Ops = new();
}

/// <summary>
/// A mesh's vertex data. On disk: "SEMESH01", then vertex count, index count and a mask of the arrays present
/// (1 normals, 2 texcoords, 4 colours, 8 bone indices and weights) as 32-bit integers, then positions (3 floats a
/// vertex), normals (3), texcoords (2), colours (4 bytes), bone indices (4 bytes) and weights (4 floats), and
/// the 16-bit indices.
/// </summary>
public sealed class MeshArrays
{
    static readonly byte[] Magic = "SEMESH01"u8.ToArray();

    public int VertexCount;
    public float[] Positions = [];
    public float[]? Normals, TexCoords, BoneWeights;
    public byte[]? Colors, BoneIds;
    public ushort[] Indices = [];

    public int TriangleCount => Indices.Length > 0 ? Indices.Length / 3 : VertexCount / 3;

    public void WriteTo(Stream s)
    {
        using var w = new BinaryWriter(s, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(VertexCount);
        w.Write(Indices.Length);
        w.Write((Normals != null ? 1 : 0) | (TexCoords != null ? 2 : 0) | (Colors != null ? 4 : 0) | (BoneIds != null ? 8 : 0));
        foreach (var f in Positions) w.Write(f);
        if (Normals != null) foreach (var f in Normals) w.Write(f);
        if (TexCoords != null) foreach (var f in TexCoords) w.Write(f);
        if (Colors != null) w.Write(Colors);
        if (BoneIds != null) { w.Write(BoneIds); foreach (var f in BoneWeights!) w.Write(f); }
        foreach (var i in Indices) w.Write(i);
    }

    public static MeshArrays ReadFrom(Stream s, string name)
    {
        using var r = new BinaryReader(s, Encoding.UTF8, leaveOpen: true);
        var magic = r.ReadBytes(Magic.Length);
        if (!magic.AsSpan().SequenceEqual(Magic)) throw new CaptureFormatException($"{name}: not a captured mesh");
        if (s.Length - s.Position < 12) throw new CaptureFormatException($"{name}: ends inside its header");
        int vertices = r.ReadInt32(), indices = r.ReadInt32(), mask = r.ReadInt32();
        if (vertices < 0 || indices < 0 || (mask & ~15) != 0) throw new CaptureFormatException($"{name}: its header is damaged");
        long floatsPer = 3 + ((mask & 1) != 0 ? 3 : 0) + ((mask & 2) != 0 ? 2 : 0) + ((mask & 8) != 0 ? 4 : 0);
        long bytesPer = ((mask & 4) != 0 ? 4 : 0) + ((mask & 8) != 0 ? 4 : 0);
        long expected = vertices * (floatsPer * 4 + bytesPer) + indices * 2L;
        long left = s.Length - s.Position;
        if (left != expected) throw new CaptureFormatException($"{name}: {left} bytes of arrays where its header promises {expected}");
        float[] Floats(int n) { var a = new float[n]; for (int i = 0; i < n; i++) a[i] = r.ReadSingle(); return a; }
        var m = new MeshArrays { VertexCount = vertices, Positions = Floats(vertices * 3) };
        if ((mask & 1) != 0) m.Normals = Floats(vertices * 3);
        if ((mask & 2) != 0) m.TexCoords = Floats(vertices * 2);
        if ((mask & 4) != 0) m.Colors = r.ReadBytes(vertices * 4);
        if ((mask & 8) != 0) { m.BoneIds = r.ReadBytes(vertices * 4); m.BoneWeights = Floats(vertices * 4); }
        m.Indices = new ushort[indices];
        for (int i = 0; i < indices; i++) m.Indices[i] = r.ReadUInt16();
        return m;
    }

    public bool SameAs(MeshArrays o)
    {
        static bool Same<T>(T[]? a, T[]? b) where T : IEquatable<T> => a == null ? b == null : b != null && a.AsSpan().SequenceEqual(b);
        return VertexCount == o.VertexCount && Same(Positions, o.Positions) && Same(Normals, o.Normals) && Same(TexCoords, o.TexCoords) &&
               Same(Colors, o.Colors) && Same(BoneIds, o.BoneIds) && Same(BoneWeights, o.BoneWeights) && Same(Indices, o.Indices);
    }
}
