using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace ShadowErrands.Platform;

/// <summary>
/// Baked walkable grids kept on disk, one file per layout, so a fresh process does not bake a level
/// it has baked before. A file is used only when the layout stored in it equals the one asked for
/// number for number, so a level that changed is baked anew, never served an old grid. A file that
/// cannot be read or fails its checksum counts as missing. The newest <see cref="Kept"/> files stay.
/// Grids can also come with the game (baked when it is published), in a folder that is only read.
/// </summary>
public sealed class NavGridFiles
{
    public const int Kept = 32;
    /// <summary>The folder under the data directory the game keeps them in.</summary>
    public const string FolderName = "cache";
    /// <summary>The folder beside the game's files that the grids baked at publishing go to.</summary>
    public const string ShippedFolder = "content/grids";
    const string Prefix = "grid-", Suffix = ".bin";
    static ReadOnlySpan<byte> Magic => "SEGRID01"u8;

    readonly Log? _log;

    /// <summary>Grids found on disk since this store was made; a cheap counter for tests and benchmarks.</summary>
    public int Hits { get; private set; }

    /// <summary>The folder the files live in (created on the first save).</summary>
    public string Directory { get; }
    /// <summary>Grids that came with the game, asked after <see cref="Directory"/>; never written.</summary>
    public string? Shipped { get; }

    public NavGridFiles(string directory, Log? log = null, string? shipped = null)
    {
        Directory = directory;
        _log = log;
        Shipped = shipped;
    }

    /// <summary>The name of the file a layout is kept in.</summary>
    public static string FileNameFor(ReadOnlySpan<float> layout) => $"{Prefix}{Checksum.Fnv1a64(MemoryMarshal.AsBytes(layout)):x16}{Suffix}";

    /// <summary>The file a layout is kept in.</summary>
    public string PathFor(ReadOnlySpan<float> layout) => System.IO.Path.Combine(Directory, FileNameFor(layout));

    /// <summary>The grid baked from exactly this layout, or null when none is kept (or its file is damaged).</summary>
    public NavGrid? Load(ReadOnlySpan<float> layout)
    {
        var grid = LoadFrom(PathFor(layout), layout);
        if (grid == null && Shipped != null) grid = LoadFrom(System.IO.Path.Combine(Shipped, FileNameFor(layout)), layout);
        if (grid != null) Hits++;
        return grid;
    }

    static NavGrid? LoadFrom(string path, ReadOnlySpan<float> layout)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Decode(bytes, layout);
    }

    /// <summary>Keeps the grid baked from the layout; a failure to write is logged and otherwise ignored.</summary>
    public void Save(ReadOnlySpan<float> layout, NavGrid grid)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            DurableFile.Replace(PathFor(layout), Encode(layout, grid));
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warn(LogText.Escape($"the walkable grid could not be kept in {Directory}: {e.Message}"));
        }
    }

    void Prune()
    {
        var files = new DirectoryInfo(Directory).GetFiles(Prefix + "*" + Suffix);
        if (files.Length <= Kept) return;
        Array.Sort(files, static (a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        for (int i = Kept; i < files.Length; i++)
        {
            try { files[i].Delete(); }
            catch (IOException) { }
        }
    }

    // magic, layout length, layout, min, cell size, agent radius, snap distance, width, depth, walkable bytes, heights,
    // checksum of all before it (FNV-1a, which also names the file; the stored layout settles equality). Layout and
    // heights are raw floats in the machine's byte order: the files stay on the machine (or ship with a build for it).
    public static byte[] Encode(ReadOnlySpan<float> layout, NavGrid grid)
    {
        int cells = grid.CellCount;
        var w = new ByteWriter(Magic.Length + 4 + layout.Length * 4 + 6 * 4 + 4 + 4 + cells + cells * 4 + 8);
        w.Bytes(Magic);
        w.Int(layout.Length);
        w.Bytes(MemoryMarshal.AsBytes(layout));
        w.Float(grid.Min.X); w.Float(grid.Min.Y); w.Float(grid.Min.Z);
        w.Float(grid.CellSize); w.Float(grid.AgentRadius); w.Float(grid.MaxSnapDistance);
        w.Int(grid.Width); w.Int(grid.Depth);
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
                w.Byte(grid.IsWalkable(x, z) ? (byte)1 : (byte)0);
        w.Bytes(MemoryMarshal.AsBytes(grid.Heights));
        w.Long((long)Checksum.Fnv1a64(w.Written));
        return w.ToArray();
    }

    /// <summary>The grid in <paramref name="bytes"/> when they are whole and were made from <paramref name="layout"/>; else null.</summary>
    public static NavGrid? Decode(ReadOnlySpan<byte> bytes, ReadOnlySpan<float> layout)
    {
        int fixedPart = Magic.Length + 4 + 6 * 4 + 8 + 8;
        if (bytes.Length < fixedPart || !bytes[..Magic.Length].SequenceEqual(Magic)) return null;
        if (Checksum.Fnv1a64(bytes[..^8]) != BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..])) return null;
        var r = new ByteReader(bytes);
        r.Skip(Magic.Length);
        int n = r.Int();
        if (n != layout.Length || (long)n * 4 > bytes.Length - fixedPart) return null;
        if (!r.Take(n * 4).SequenceEqual(MemoryMarshal.AsBytes(layout))) return null;
        var min = new Vector3(r.Float(), r.Float(), r.Float());
        float cellSize = r.Float(), agentRadius = r.Float(), snap = r.Float();
        int width = r.Int(), depth = r.Int();
        if (width <= 0 || depth <= 0 || (long)width * depth * 5 != bytes.Length - 8 - r.At) return null;
        if (!float.IsFinite(cellSize) || cellSize <= 0 || cellSize > NavGrid.MaxCellSize || !float.IsFinite(agentRadius) || agentRadius < 0) return null;
        int cells = width * depth;
        var walkable = new bool[cells];
        var walkBytes = r.Take(cells);
        for (int i = 0; i < cells; i++) walkable[i] = walkBytes[i] != 0;
        var height = new float[cells];
        r.Take(cells * 4).CopyTo(MemoryMarshal.AsBytes(height.AsSpan()));
        var grid = NavGrid.FromCells(min, cellSize, agentRadius, width, depth, walkable, height);
        grid.MaxSnapDistance = snap;
        return grid;
    }
}
