/*
 * Turns one recorded frame into a folder and a Frame object that can be replayed without the game.
 * Write walks the recorded commands in order and translates each into an Op, while its local
 * functions swap GPU ids for small table indices and, at the first use of an id, add the table
 * entry and save the picture or font behind it. Triangle counts are gathered in a pass of their
 * own before that walk, because MeshId relies on them. The tables keep growing until the samplers
 * are done, so CaptureFormat.Write comes last. The static helpers flatten matrices, rectangles,
 * corners and mesh memory into plain arrays.
 */
using System.Numerics;
using BareFrame;
using Raylib_cs;
using ShadowErrands.Platform;

namespace ShadowErrands.Bench;

/// <summary>
/// A captured frame out to a folder the bare program reads: meshes from their CPU copies, the pictures the frame
/// reads but does not draw from the GPU as PNG, the font files, the shaders' texts, and the calls as its draw list.
/// Needs the window that drew the frame still open.
/// </summary>
public static unsafe class CaptureWriter
{
    public static Frame Write(RenderCapture capture, string folder, int width, int height)
    {
        Directory.CreateDirectory(folder);
        var frame = new Frame { Width = width, Height = height };
        // These four map a GPU id to its index in the matching frame list. An index is the
        // dictionary's count before the id is added, and one list entry follows for it, so index
        // and list position stay equal.
        var meshes = new Dictionary<uint, int>();
        var textures = new Dictionary<uint, int>();
        var shaders = new Dictionary<uint, int>();
        var fonts = new Dictionary<uint, int>();
        // Pictures and fonts go in as they are met.
        Directory.CreateDirectory(Path.Combine(folder, "textures"));
        // File.Copy does not create missing folders, so this must exist before the first font is
        // met.
        Directory.CreateDirectory(Path.Combine(folder, "fonts"));

        // Ids are numbered by first use: with ids 17, 9, 17 the results are 0, 1, 0, and the
        // second 17 returns early without saving again.
        int Texture(uint id)
        {
            if (textures.TryGetValue(id, out int n)) return n;
            n = textures.Count;
            textures[id] = n;
            // Render targets are looked up first and get only a size entry, no PNG, since the
            // replayed calls fill them. A depth-only one takes its size from the depth attachment.
            if (capture.Targets.TryGetValue(id, out var t))
            {
                frame.Textures.Add(t.DepthOnly
                    ? new TextureEntry(n, TextureKind.Depth, t.Target.Depth.Width, t.Target.Depth.Height, 0, 0)
                    : new TextureEntry(n, TextureKind.Target, t.Target.Texture.Width, t.Target.Texture.Height, Filter(t.Filter), 0));
                return n;
            }
            if (!capture.Textures.TryGetValue(id, out var known)) throw new InvalidOperationException($"texture {id} was drawn with but not recorded");
            // Straight from the GPU: a picture drawn into keeps its rows as the GPU holds them, and so reads the same.
            var image = Raylib.LoadImageFromTexture(known.Texture);
            bool saved = Raylib.ExportImage(image, Path.Combine(folder, CaptureFormat.PictureFile(n)));
            Raylib.UnloadImage(image);
            // ExportImage reports failure by its result, not by an exception. The check waits
            // until the image is unloaded so that a failed save does not leak it.
            if (!saved) throw new IOException($"could not save texture {id} into {folder}");
            frame.Textures.Add(new TextureEntry(n, TextureKind.Picture, known.Texture.Width, known.Texture.Height, Filter(known.Filter), known.Wrap == TextureWrap.Clamp ? 1 : 0));
            return n;
        }

        int Shader(uint id)
        {
            if (shaders.TryGetValue(id, out int n)) return n;
            n = shaders.Count;
            shaders[id] = n;
            // One not recorded is Raylib's default (a lighting shader that did not compile).
            var (vs, fs) = capture.Shaders.TryGetValue(id, out var s) ? s : (null, null!);
            frame.Shaders.Add(new ShaderEntry(n, vs, fs));
            return n;
        }

        // A mesh may be drawn whole in one pass and only its leading triangles in another: written whole once.
        var whole = new Dictionary<uint, int>();
        // Keeps the largest count per vertex array: draws of 120 and 36 triangles give 120, so one
        // copy of the indices serves both.
        foreach (var c in capture.Commands)
            if (c.Op == CaptureOp.Draw) whole[c.Mesh.VaoId] = Math.Max(whole.GetValueOrDefault(c.Mesh.VaoId), c.Mesh.TriangleCount);

        int MeshId(Mesh mesh)
        {
            if (meshes.TryGetValue(mesh.VaoId, out int n)) return n;
            n = meshes.Count;
            meshes[mesh.VaoId] = n;
            // Mesh is a struct passed by value, so this changes only the local copy. The command
            // keeps its own count, which the Draw op still writes after this call.
            mesh.TriangleCount = whole[mesh.VaoId];
            frame.Meshes.Add(new MeshEntry(n, Arrays(mesh)));
            return n;
        }

        int Font(uint id)
        {
            if (fonts.TryGetValue(id, out int n)) return n;
            n = fonts.Count;
            fonts[id] = n;
            var f = capture.Fonts[id];
            string? file = null;
            if (f.File != null)
            {
                // Built with a forward slash instead of Path.Combine, so the stored name is the
                // same on each platform. One font file recorded under two ids gives two entries
                // sharing this copy, hence the overwrite.
                file = "fonts/" + Path.GetFileName(f.File);
                File.Copy(f.File, Path.Combine(folder, file), overwrite: true);
            }
            frame.Fonts.Add(new FontEntry(n, f.Pixels, f.Codepoints, file));
            return n;
        }

        foreach (var c in capture.Commands)
        {
            var rgba = new[] { (int)c.Color.R, c.Color.G, c.Color.B, c.Color.A };
            // An Op carries integers, names and floats in separate arrays, and their order is the
            // contract with whatever replays them. Arguments are evaluated left to right, so Draw
            // numbers its mesh before its shader. Geometry with texture id 0 stores -1 instead of
            // a table index.
            Op op = c.Op switch
            {
                CaptureOp.Begin => new Op(Verb.Begin, Texture(c.Id), c.N),
                CaptureOp.End => new Op(Verb.End),
                CaptureOp.Clear => new Op(Verb.Clear, rgba),
                CaptureOp.ClearDepth => new Op(Verb.ClearDepth),
                CaptureOp.ClearBuffers => new Op(Verb.ClearBuffers),
                CaptureOp.Camera => new Op(Verb.Camera, [c.N], [], [.. Floats(c.A), .. Floats(c.B)]),
                CaptureOp.End3D => new Op(Verb.End3D),
                CaptureOp.DepthTest => new Op(Verb.DepthTest, c.N),
                CaptureOp.DepthMask => new Op(Verb.DepthMask, c.N),
                CaptureOp.Cull => new Op(Verb.Cull, c.N),
                CaptureOp.Sky => new Op(Verb.Sky, [(int)c.R.X, (int)c.R.Y, (int)c.R.Width, .. rgba, c.Color2.R, c.Color2.G, c.Color2.B, c.Color2.A], [], []),
                CaptureOp.Set => new Op(Verb.Set, [Shader(c.Id), c.N, c.M], [c.Name!], c.Values!),
                CaptureOp.SetTexture => new Op(Verb.SetTexture, [Shader(c.Id), Texture(c.Id2)], [c.Name!], []),
                CaptureOp.Draw => new Op(Verb.Draw, [MeshId(c.Mesh), Shader(c.Id), .. rgba, c.N, c.Mesh.TriangleCount], [], Floats(c.A)),
                CaptureOp.Geometry => new Op(Verb.Geometry, [c.N, c.Id == 0 ? -1 : Texture(c.Id), .. rgba, c.M + 2], [], Corners(capture, c)),
                CaptureOp.Batch => new Op(Verb.Batch),
                CaptureOp.Flush => new Op(Verb.Flush),
                CaptureOp.ShaderBegin => new Op(Verb.ShaderBegin, Shader(c.Id)),
                CaptureOp.ShaderEnd => new Op(Verb.ShaderEnd),
                CaptureOp.Blit => new Op(Verb.Blit, [Texture(c.Id), .. rgba], [], [.. Floats(c.S), .. Floats(c.R)]),
                CaptureOp.Part => new Op(Verb.Part, [], [c.Name!], []),
                CaptureOp.Rect => new Op(Verb.Rect, rgba, [], Floats(c.R)),
                CaptureOp.TurnedRect => new Op(Verb.TurnedRect, rgba, [], [.. Floats(c.R), c.P.X, c.P.Y, c.F]),
                CaptureOp.Rounded => new Op(Verb.Rounded, [c.N, .. rgba], [], [.. Floats(c.R), c.F]),
                CaptureOp.Outline => new Op(Verb.Outline, rgba, [], [.. Floats(c.R), c.F]),
                CaptureOp.Circle => new Op(Verb.Circle, rgba, [], [c.P.X, c.P.Y, c.F]),
                CaptureOp.Line => new Op(Verb.Line, rgba, [], [c.P.X, c.P.Y, c.Q.X, c.Q.Y, c.F]),
                CaptureOp.Picture => new Op(Verb.Picture, [Texture(c.Id), .. rgba], [], [.. Floats(c.S), .. Floats(c.R)]),
                CaptureOp.Glyph => new Op(Verb.Glyph, [Font(c.Id), c.N, .. rgba], [], [c.P.X, c.P.Y, c.F]),
                CaptureOp.Clip => new Op(Verb.Clip, (int)c.R.X, (int)c.R.Y, (int)c.R.Width, (int)c.R.Height),
                CaptureOp.Unclip => new Op(Verb.Unclip),
                _ => throw new InvalidOperationException($"no way to write {c.Op}"),
            };
            frame.Ops.Add(op);
        }
        // Goes through the same numbering, so ids already met keep their index and new ones still
        // add entries. That is why it must precede the write.
        foreach (var (shader, name, texture) in capture.Samplers) frame.Samplers.Add(new SamplerEntry(Shader(shader), Texture(texture), name));
        CaptureFormat.Write(folder, frame);
        return frame;
    }

    /// <summary>
    /// Point becomes 0; every other filter collapses to 1.
    /// </summary>
    static int Filter(TextureFilter f) => f == TextureFilter.Point ? 0 : 1;

    static float[] Floats(Matrix4x4 m) =>
        [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];

    static float[] Floats(Rectangle r) => [r.X, r.Y, r.Width, r.Height];

    /// <summary>
    /// Packs corners as position then uv, with M position floats each. For M = 3, Start = 40 and
    /// Count = 3, size is 5 and the result has 15 floats; corner 1 comes from index 41 and fills
    /// slots 5 to 9. With M = 2 the Z is left out and size is 4.
    /// </summary>
    static float[] Corners(RenderCapture capture, in CaptureCommand c)
    {
        int size = c.M + 2;
        var f = new float[c.Count * size];
        for (int i = 0; i < c.Count; i++)
        {
            var (p, uv) = capture.Corners[c.Start + i];
            int k = i * size;
            f[k++] = p.X; f[k++] = p.Y;
            if (size == 5) f[k++] = p.Z;
            f[k++] = uv.X; f[k] = uv.Y;
        }
        return f;
    }

    static MeshArrays Arrays(Mesh m)
    {
        // Copies native memory into a managed array of n elements, not bytes; a null pointer gives
        // null instead of being read.
        static T[] Copy<T>(T* p, int n) where T : unmanaged => p == null ? null! : new Span<T>(p, n).ToArray();
        int v = m.VertexCount;
        var a = new MeshArrays
        {
            VertexCount = v,
            Positions = Copy(m.Vertices, v * 3),
            Normals = m.Normals == null ? null : Copy(m.Normals, v * 3),
            TexCoords = m.TexCoords == null ? null : Copy(m.TexCoords, v * 2),
            Colors = m.Colors == null ? null : Copy(m.Colors, v * 4),
            Indices = m.Indices == null ? [] : Copy(m.Indices, m.TriangleCount * 3),
        };
        // Bone data is copied only when both arrays exist, four entries a vertex, so neither is
        // written without the other.
        if (m.BoneIds != null && m.BoneWeights != null)
        {
            a.BoneIds = Copy(m.BoneIds, v * 4);
            a.BoneWeights = Copy(m.BoneWeights, v * 4);
        }
        // Copy tolerates null, so a mesh without positions gets this far and is stopped here
        // before its arrays are returned.
        if (m.Vertices == null) throw new InvalidOperationException("a mesh drawn without its CPU copy cannot be written");
        return a;
    }
}
