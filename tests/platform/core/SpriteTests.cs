/*
 * Checks that a Sprite given a painter paints itself on the first read of Pixels, once, and gives
 * the same picture as one painted straight away. Edits made before or after that read must
 * survive. The icons used by the game are read the same way to show that their painters run. The
 * last test reads from a second thread in the middle of painting, which must wait for the finished
 * picture.
 */
using ShadowErrands.Content.Prefabs;
using ShadowErrands.Content.UI;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class SpriteTests
{
    /// <summary>
    /// Pixels with an even x + y are opaque white and the others clear, so the first row begins
    /// white, clear, white.
    /// </summary>
    static void Checker(Sprite s)
    {
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                s.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : Color.Clear);
    }

    [Fact]
    public void A_sprite_painted_when_first_read_paints_once_and_keeps_later_edits()
    {
        int painted = 0;
        var eager = new Sprite("eager", 4, 3);
        Checker(eager);
        var lazy = new Sprite("lazy", 4, 3, s => { painted++; Checker(s); });
        Assert.Equal(0, painted);
        // Reading Pixels here is what triggers the painter.
        Assert.Equal(eager.Pixels, lazy.Pixels);
        Assert.Equal(1, painted);

        lazy.SetPixel(1, 0, Color.Black);
        Assert.Equal(1, painted);
        // Pixels holds four bytes per pixel with alpha last. Pixel (1, 0) was clear, so an alpha
        // of 255 can only come from the edit.
        Assert.Equal(255, lazy.Pixels[4 * 1 + 3]);
        Assert.Equal(0, lazy.Pixels[4 * 1 + 0]);
    }

    [Fact]
    public void An_edit_made_before_the_first_read_lands_on_the_painted_picture()
    {
        var lazy = new Sprite("lazy", 4, 3, Checker);
        // The painter makes this pixel white. Finding black later shows that the edit was not
        // painted over.
        lazy.SetPixel(0, 0, Color.Black);
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, lazy.Pixels[..4]);
        // The rest is the painter's.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, lazy.Pixels[4..8]);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, lazy.Pixels[8..12]);
    }

    public static IEnumerable<object[]> Icons() => new (string, Func<Sprite>)[]
    {
        ("coin", IconArt.Coin), ("gear", IconArt.Gear), ("pistol", RangedLoadoutPrefab.Icons.Pistol),
        ("blades", RangedLoadoutPrefab.Icons.Blades), ("smoke bomb", RangedLoadoutPrefab.Icons.SmokeBomb),
    }.Select(i => new object[] { i.Item1, i.Item2 });

    // Icons are painted when drawn; a painter that never ran would leave them blank.
    [Theory]
    [MemberData(nameof(Icons))]
    public void An_icon_read_for_drawing_has_its_shape(string name, Func<Sprite> icon)
    {
        var pixels = icon().Pixels;
        int opaque = 0, clear = 0;
        // Starts at the first alpha byte and moves one pixel at a time. Partly transparent pixels
        // count towards neither total.
        for (int i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] == 255) opaque++;
            else if (pixels[i] == 0) clear++;
        }
        Assert.True(opaque > 200 && clear > 200, $"{name}: {opaque} opaque and {clear} clear pixels");
    }

    [Fact]
    public void A_reader_on_another_thread_waits_for_the_whole_picture()
    {
        Thread? reader = null;
        byte[]? seen = null;
        bool readerWaited = false;
        // Declared before it is assigned because the painter's inner thread refers to the sprite
        // itself.
        Sprite? lazy = null;
        lazy = new Sprite("lazy", 8, 8, s =>
        {
            // One pixel is done when the reader starts, so a picture taken too early would still
            // hold unpainted bytes.
            s.SetPixel(0, 0, Color.White);
            reader = new Thread(() => seen = lazy!.Pixels);
            reader.Start();
            // Half painted: the reader must block until the rest is done, not take the picture as it is.
            while (reader.IsAlive && (reader.ThreadState & ThreadState.WaitSleepJoin) == 0) Thread.SpinWait(100);
            // The loop ends when the reader blocks or when it has finished. Being alive here means
            // that it blocked.
            readerWaited = reader.IsAlive;
            for (int y = 0; y < s.Height; y++)
                for (int x = 0; x < s.Width; x++)
                    s.SetPixel(x, y, Color.White);
        });
        var mine = lazy.Pixels;
        // The reader's result is only complete once its thread has ended.
        reader!.Join();
        Assert.True(readerWaited, "the other reader returned while the picture was half painted");
        // Both threads must receive the same array, not two equal pictures.
        Assert.Same(mine, seen);
        Assert.All(seen!, b => Assert.Equal(255, b));
    }
}
