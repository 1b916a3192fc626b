/*
 * Builds one playlist of adverts, each a title, a line of text and a painted figure. Costume
 * adverts are gathered first and level adverts after them; the list is then split at that boundary
 * and dealt out alternately. Both kinds get their picture from the same per-point colour function,
 * which draws a standing figure out of simple shapes.
 */
using System.Globalization;
using System.Numerics;
using ShadowErrands.Content.Figures;
using ShadowErrands.Content.Scenes;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

/// <summary>
/// The adverts the game's simulated network runs: its own costumes (painted from the same colours
/// the figures wear, with their price) and its errands.
/// </summary>
public static class HouseAdverts
{
    public static IReadOnlyList<HouseAdvert> Make()
    {
        var list = new List<HouseAdvert>();
        var catalog = Costumes.Catalog;
        // Looks start at 1, so the first look of a category gets no costume advert.
        for (int c = 0; c < catalog.Length; c++)
            for (int j = 1; j < catalog[c].Length; j++)
            {
                var look = catalog[c][j];
                int price = CharacterPanel.PriceOf(c, j);
                list.Add(new HouseAdvert($"New look: {look.Name}",
                    $"A {CharacterPanel.CategoryNames[c].ToLowerInvariant()} look for Kit, {price.ToString("N0", CultureInfo.InvariantCulture)} coins at the character screen.",
                    Figure(look)));
            }
        foreach (var level in Levels.Levels.All)
        {
            // The level number wraps round both indexes: with 3 categories of 4 looks, level 7
            // takes category 1, look 3. The look index wraps by the first category's length, so no
            // category may be shorter than that one.
            var look = catalog[level.Number % catalog.Length][level.Number % catalog[0].Length];
            list.Add(new HouseAdvert($"Errand {level.Number.ToString(CultureInfo.InvariantCulture)}: {level.Title}", level.Goal, Figure(look)));
        }
        // Costumes and errands in turn, so neither runs twice in a row.
        var costumes = list.Take(list.Count - Levels.Levels.All.Length).ToList();
        var errands = list.Skip(costumes.Count).ToList();
        var mixed = new List<HouseAdvert>();
        // Runs to the longer count; 3 costumes and 1 errand give costume, errand, costume,
        // costume.
        for (int i = 0; i < Math.Max(costumes.Count, errands.Count); i++)
        {
            if (i < costumes.Count) mixed.Add(costumes[i]);
            if (i < errands.Count) mixed.Add(errands[i]);
        }
        return mixed;
    }

    /// <summary>A figure standing front on in a costume's colours.</summary>
    public static Sprite Figure(Costume look) => IconArt.Paint("Advert" + look.Name, 128, p => Shade(look, p));

    /// <summary>
    /// Y grows downward, and the first matching shape wins, so the order of tests is the layering:
    /// the hat covers the hair.
    /// </summary>
    static Color Shade(Costume look, Vector2 p)
    {
        bool frock = look.Style == CostumeStyle.Frock;
        bool shortSleeves = look.Style is CostumeStyle.TShirt or CostumeStyle.Frock;
        var head = new Vector2(0.5f, 0.2f);
        if (look.Hat is { } hat && p.Y >= 0.06f && p.Y <= 0.13f && MathF.Abs(p.X - 0.5f) <= 0.13f) return hat;
        if (Vector2.DistanceSquared(p, head) <= 0.105f * 0.105f) return p.Y < 0.16f ? look.Hair : look.Skin;
        if (p.Y >= 0.3f && p.Y <= 0.56f && MathF.Abs(p.X - 0.5f) <= 0.14f) return look.Shirt;
        // A frock flares from the waist.
        if (frock && p.Y > 0.56f && p.Y <= 0.72f && MathF.Abs(p.X - 0.5f) <= 0.14f + (p.Y - 0.56f) * 0.5f) return look.Shirt;
        float armX = MathF.Abs(p.X - 0.5f);
        if (armX >= 0.15f && armX <= 0.23f && p.Y >= 0.31f && p.Y <= 0.54f) return shortSleeves && p.Y > 0.41f ? look.Skin : look.Shirt;
        if (armX >= 0.15f && armX <= 0.23f && p.Y > 0.54f && p.Y <= 0.6f) return look.Skin;
        // The frock's skirt was tested earlier, so its bare legs show only below 0.72.
        if (armX >= 0.015f && armX <= 0.12f && p.Y > 0.56f && p.Y <= 0.86f) return frock ? look.Skin : look.Trousers;
        if (armX >= 0.01f && armX <= 0.14f && p.Y > 0.86f && p.Y <= 0.91f) return look.Shoes;
        return Color.Clear;
    }
}
