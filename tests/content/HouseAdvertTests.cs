/*
 * Checks the built-in adverts two ways: the list from HouseAdverts.Make is counted against the
 * costume catalogue and the level list, and one look's rendered figure is searched pixel by pixel
 * for that look's colours.
 */
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.UI;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Content;

public class HouseAdvertTests
{
    [Fact]
    public void The_network_advertises_every_look_for_sale_and_every_errand_each_with_a_figure_in_its_colours()
    {
        var ads = HouseAdverts.Make();
        // One entry of each catalogue row is left out of the count, so a row of four looks adds
        // three adverts.
        int looks = Costumes.Catalog.Sum(c => c.Length - 1);
        Assert.Equal(looks + ShadowErrands.Content.Levels.Levels.All.Length, ads.Count);
        Assert.Equal(looks, ads.Count(a => a.Headline.StartsWith("New look: ", StringComparison.Ordinal)));
        Assert.All(ads, a => Assert.False(string.IsNullOrWhiteSpace(a.Line)));
        // Costumes and errands take turns.
        Assert.NotEqual(ads[0].Headline[..5], ads[1].Headline[..5]);

        var reef = Costumes.Catalog[0][1];
        var pixels = HouseAdverts.Figure(reef).Pixels;
        bool Has(Color c)
        {
            // Pixels are four bytes each, alpha last; only fully opaque ones count, and each
            // channel may be off by less than 2 of 255.
            for (int i = 0; i < pixels.Length; i += 4)
                if (pixels[i + 3] == 255 && Math.Abs(pixels[i] - c.R * 255) < 2 && Math.Abs(pixels[i + 1] - c.G * 255) < 2 && Math.Abs(pixels[i + 2] - c.B * 255) < 2)
                    return true;
            return false;
        }
        Assert.True(Has(reef.Shirt) && Has(reef.Trousers) && Has(reef.Skin), "the figure wears the look's own colours");
    }
}
