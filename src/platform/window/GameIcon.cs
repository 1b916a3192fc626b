using System.Numerics;
using Raylib_cs;

namespace ShadowErrands.Platform;

/// <summary>
/// The game's mark, drawn in code so no image file has to travel with the game: a hooded figure on an orange disc.
/// The window wears it, and the desktop's menus get it as pictures of every size they ask for.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the desktop's icon theme looks for, in pixels.</summary>
    public static readonly int[] DesktopSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };
    /// <summary>The sizes a Windows program's icon file holds (256 is the largest it can).</summary>
    public static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 256 };
    public const string WindowsIconFile = "ShadowErrands.ico";
    public const int MaxSize = 1024;
    /// <summary>The name the desktop knows the game by: its menu entry, its icon and its store listing share it.</summary>
    public const string ThemeName = "example.shadowerrands.ShadowErrands";

    static readonly Raylib_cs.Color Orange = new(245, 158, 51, 255);
    static readonly Raylib_cs.Color Ink = new(26, 30, 40, 255);
    // Transparent, but orange: scaling down blends the disc's edge into this, and black would darken it.
    static readonly Raylib_cs.Color Clear = new(245, 158, 51, 0);

    /// <summary>
    /// The mark, <paramref name="size"/> pixels square. It is laid out on 64 units and drawn four times larger
    /// (at most <see cref="MaxSize"/>), then scaled down, so even the smallest sizes get smooth edges.
    /// The caller unloads the image.
    /// </summary>
    internal static Raylib_cs.Image Make(int size)
    {
        if (size < 1 || size > MaxSize) throw new ArgumentOutOfRangeException(nameof(size), $"an icon is 1 to {MaxSize} pixels");
        int n = Math.Max(size, Math.Min(MaxSize * 2, size * 4));
        float u = n / 64f;
        int At(float units) => (int)MathF.Round(units * u);
        var icon = Raylib.GenImageColor(n, n, Clear);
        Raylib.ImageDrawCircle(ref icon, n / 2, n / 2, At(30), Orange);
        Raylib.ImageDrawTriangle(ref icon, new Vector2(32 * u, 30 * u), new Vector2(14 * u, 56 * u), new Vector2(50 * u, 56 * u), Ink);
        Raylib.ImageDrawCircle(ref icon, At(32), At(24), At(11), Ink);
        Raylib.ImageDrawRectangle(ref icon, At(25), At(22), At(14), At(4), Orange);   // the eyes' slit in the hood
        if (n != size) Raylib.ImageResize(ref icon, size, size);
        return icon;
    }

    /// <summary>
    /// Writes the mark at every desktop size as an icon theme lays it out: <c>NxN/apps/NAME.png</c> under
    /// <paramref name="folder"/>. Returns the files written; throws <see cref="IOException"/> when one cannot be.
    /// </summary>
    public static IReadOnlyList<string> WriteThemeFolders(string folder, string name)
    {
        var written = new List<string>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (int size in DesktopSizes)
        {
            string dir = Path.Combine(folder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            string file = Path.Combine(dir, name + ".png");
            var icon = Make(size);
            try
            {
                if (!Raylib.ExportImage(icon, file)) throw new IOException($"could not write {file}");
            }
            finally { Raylib.UnloadImage(icon); }
            written.Add(file);
        }
        return written;
    }

    /// <summary>
    /// Everything the release packages need of the mark: the icon theme's folders under <c>hicolor/</c> in
    /// <paramref name="folder"/> and the Windows icon file beside them. Returns the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteForPackages(string folder)
    {
        var written = new List<string>(WriteThemeFolders(Path.Combine(folder, "hicolor"), ThemeName));
        string ico = Path.Combine(folder, WindowsIconFile);
        var pngs = WindowsSizes.Select(n => (n, File.ReadAllBytes(Path.Combine(folder, "hicolor", $"{n}x{n}", "apps", ThemeName + ".png"))));
        File.WriteAllBytes(ico, IconFile(pngs.ToArray()));
        written.Add(ico);
        return written;
    }

    /// <summary>A Windows icon file holding each size as the PNG it was written as (a form Windows reads since Vista).</summary>
    public static byte[] IconFile(IReadOnlyList<(int size, byte[] png)> images)
    {
        const int header = 6, entry = 16;
        int offset = header + entry * images.Count;
        var bytes = new byte[offset + images.Sum(i => i.png.Length)];
        var span = bytes.AsSpan();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);   // an icon, not a cursor
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size < 1 || size > 256) throw new ArgumentOutOfRangeException(nameof(images), "an icon file holds 1 to 256 pixels a side");
            var e = span.Slice(header + entry * i, entry);
            e[0] = e[1] = (byte)(size == 256 ? 0 : size);   // 0 stands for 256
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return bytes;
    }
}
