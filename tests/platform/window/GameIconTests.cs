using ShadowErrands.App;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.Platform.Window;

public class GameIconTests
{
    [Fact]
    public void The_flag_writes_the_mark_at_every_desktop_size_as_an_icon_theme_lays_it_out()
    {
        using var dir = new TempDir();
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--write-icons", dir.Path }, output, new StringWriter()));

        string Png(int n) => Path.Combine(dir.Path, "hicolor", $"{n}x{n}", "apps", GameIcon.ThemeName + ".png");
        // One path per line is expected, the PNGs in the order of DesktopSizes and the Windows
        // file last. Trimming also takes off a carriage return.
        var listed = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(GameIcon.DesktopSizes.Select(Png).Append(Path.Combine(dir.Path, GameIcon.WindowsIconFile)), listed);
        foreach (int n in GameIcon.DesktopSizes)
        {
            // The image lives in native memory, so the finally block must unload it even when an
            // assertion throws.
            var image = Raylib_cs.Raylib.LoadImage(Png(n));
            try
            {
                Assert.Equal((n, n), (image.Width, image.Height));
                // Laid out on 64 units: clear corners, the orange disc above the head, the dark hood and body.
                Raylib_cs.Color At(float x, float y) => Raylib_cs.Raylib.GetImageColor(image, (int)(x * n / 64f), (int)(y * n / 64f));
                // At scales 64 units down to the picture and cuts off the fraction: at 16 px, (32,
                // 6) reads pixel (8, 1) and (63, 63) reads the last pixel, (15, 15).
                Assert.Equal(0, At(0, 0).A);
                Assert.Equal(0, At(63, 63).A);
                var disc = At(32, 6);
                Assert.True(disc.A == 255 && disc.R > 200 && disc.B < 100, $"{n}px: the disc is {disc.R},{disc.G},{disc.B},{disc.A}");
                var body = At(32, 48);
                Assert.True(body.A == 255 && body.R < 60, $"{n}px: the body is {body.R},{body.G},{body.B},{body.A}");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
    }

    [Fact]
    public void The_windows_icon_file_indexes_each_png_at_its_size()
    {
        var pngs = new (int, byte[])[] { (16, new byte[] { 1, 2, 3 }), (256, new byte[] { 4, 5 }) };
        var ico = GameIcon.IconFile(pngs);
        var r = new BinaryReader(new MemoryStream(ico));
        Assert.Equal((0, 1, 2), (r.ReadUInt16(), r.ReadUInt16(), r.ReadUInt16()));
        // The fields are read in file order, and ToArray makes that happen once; a lazy sequence
        // would read on through the stream each time it was walked.
        var entries = Enumerable.Range(0, 2).Select(_ =>
            (w: r.ReadByte(), h: r.ReadByte(), colours: r.ReadByte(), zero: r.ReadByte(), planes: r.ReadUInt16(), bits: r.ReadUInt16(),
             length: r.ReadUInt32(), offset: r.ReadUInt32())).ToArray();
        // The header takes 6 bytes and two entries 16 each, so the first picture starts at 38 and
        // the second, after 3 bytes, at 41.
        Assert.Equal(((byte)16, (byte)16, 3u, 38u), (entries[0].w, entries[0].h, entries[0].length, entries[0].offset));
        Assert.Equal(((byte)0, (byte)0, 2u, 41u), (entries[1].w, entries[1].h, entries[1].length, entries[1].offset));   // 0 means 256
        Assert.All(entries, e => Assert.Equal((1, 32), (e.planes, e.bits)));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, ico[38..]);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.IconFile(new[] { (512, new byte[1]) }));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_with_its_reason()
    {
        using var dir = new TempDir();
        // A plain file already has the name, so no folder can be made there.
        File.WriteAllText(dir.File("taken"), "");
        var errors = new StringWriter();
        Assert.Equal(1, Program.Run(new[] { "--write-icons", dir.File("taken") }, new StringWriter(), errors));
        Assert.StartsWith($"--write-icons {dir.File("taken")}: ", errors.ToString());
    }
}
