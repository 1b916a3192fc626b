using ShadowErrands.Platform;

namespace ShadowErrands.Content.Figures;

/// <summary>How the top is cut: which limbs show skin, where the shirt colour reaches.</summary>
public enum CostumeStyle
{
    /// <summary>Short sleeves: forearms show skin.</summary>
    TShirt = 0,
    /// <summary>Long sleeves in the shirt colour.</summary>
    Shirt = 1,
    /// <summary>Long sleeves, darker collar line: the shirt colour is the jacket's.</summary>
    Jacket = 2,
    /// <summary>A dress: hips and thighs in the shirt colour, bare shins.</summary>
    Frock = 3,
}

/// <summary>What sits on the head when a costume has a hat colour.</summary>
public enum HatStyle
{
    /// <summary>A round crown with a peak at the front.</summary>
    Cap,
    /// <summary>A tall soft crown with a bobble.</summary>
    Beanie,
    /// <summary>A low crown on a wide brim.</summary>
    SunHat,
}

/// <summary>The hair pieces of a figure, in the order of its hair mesh children.</summary>
public enum HairStyle
{
    Crop = 0,
    Long = 1,
    Mop = 2,
    Bun = 3,
    Ponytail = 4,
    Mohawk = 5,
}

/// <summary>The colours a figure is dressed in, with its hair piece and hat.</summary>
public sealed record Costume(
    string Name,
    CostumeStyle Style,
    Color Skin,
    Color Shirt,
    Color Trousers,
    Color Shoes,
    Color Hair,
    Color? Hat = null,
    HairStyle HairCut = HairStyle.Mop,
    HatStyle HatKind = HatStyle.Cap)
{
    /// <summary>Colour of a figure part under this costume.</summary>
    public Color ColorOf(FigurePart part) => part switch
    {
        FigurePart.Head or FigurePart.Hands => Skin,
        FigurePart.Hair => Hair,
        FigurePart.Hat => Hat ?? Hair,
        FigurePart.Eyes => new Color(0.12f, 0.1f, 0.1f),
        FigurePart.Torso or FigurePart.UpperArms => Shirt,
        FigurePart.LowerArms => Style == CostumeStyle.TShirt || Style == CostumeStyle.Frock ? Skin : Shirt,
        FigurePart.Pelvis or FigurePart.Thighs => Style == CostumeStyle.Frock ? Shirt : Trousers,
        FigurePart.Shins => Style == CostumeStyle.Frock ? Skin : Trousers,
        FigurePart.Feet => Shoes,
        _ => Shirt,
    };
}

/// <summary>Parts of a figure that take a colour of their own.</summary>
public enum FigurePart { Head, Hair, Hat, Eyes, Torso, UpperArms, LowerArms, Hands, Pelvis, Thighs, Shins, Feet }

/// <summary>
/// The costume table: four categories (0 t-shirt, 1 shirt, 2 jacket, 3 frock), each a row of
/// characters. <see cref="Get"/> never fails: out-of-range numbers wrap into the table.
/// </summary>
public static class Costumes
{
    static readonly Color SkinLight = Color.Hex("#F2CBA5"), SkinTan = Color.Hex("#D9A27A"),
        SkinBrown = Color.Hex("#A86F4C"), SkinDark = Color.Hex("#6E4630");

    // Every character differs from its neighbours in more than colour: cut, hair piece or hat, so
    // each reads at a glance on the stand and in play.
    public static readonly Costume[][] Catalog =
    {
        new[]
        {
            new Costume("Sunny", CostumeStyle.TShirt, SkinLight, Color.Hex("#F2B33D"), Color.Hex("#3B5B8C"), Color.Hex("#F4F1EA"), Color.Hex("#5A3A22")),
            new Costume("Reef", CostumeStyle.TShirt, SkinTan, Color.Hex("#37B3A4"), Color.Hex("#2E3440"), Color.Hex("#D94F3D"), Color.Hex("#1F1A17"),
                HairCut: HairStyle.Mohawk),
            new Costume("Cherry", CostumeStyle.TShirt, SkinBrown, Color.Hex("#E0525E"), Color.Hex("#4A4E69"), Color.Hex("#222222"), Color.Hex("#2B1D14"), Color.Hex("#2D6CDF"),
                HairCut: HairStyle.Crop, HatKind: HatStyle.Cap),
        },
        new[]
        {
            new Costume("Clerk", CostumeStyle.Shirt, SkinLight, Color.Hex("#E8EEF5"), Color.Hex("#4B4B58"), Color.Hex("#3A2A20"), Color.Hex("#B0763A"),
                HairCut: HairStyle.Crop),
            new Costume("Checker", CostumeStyle.Shirt, SkinDark, Color.Hex("#8E5BC7"), Color.Hex("#28324A"), Color.Hex("#EDEDED"), Color.Hex("#141210"),
                HairCut: HairStyle.Bun),
            new Costume("Field", CostumeStyle.Shirt, SkinTan, Color.Hex("#6FA85A"), Color.Hex("#6B5A45"), Color.Hex("#4A3526"), Color.Hex("#D8B25A"), Color.Hex("#C9A15C"),
                HairCut: HairStyle.Long, HatKind: HatStyle.SunHat),
        },
        new[]
        {
            new Costume("Courier", CostumeStyle.Jacket, SkinTan, Color.Hex("#C0392B"), Color.Hex("#23272F"), Color.Hex("#1B1B1B"), Color.Hex("#2A1B12"), Color.Hex("#F2B33D"),
                HairCut: HairStyle.Crop, HatKind: HatStyle.Cap),
            new Costume("Denim", CostumeStyle.Jacket, SkinLight, Color.Hex("#4F7CB8"), Color.Hex("#2F2F35"), Color.Hex("#8B5A2B"), Color.Hex("#E3C16F"),
                HairCut: HairStyle.Ponytail),
            new Costume("Night", CostumeStyle.Jacket, SkinBrown, Color.Hex("#2C2F3A"), Color.Hex("#1E2026"), Color.Hex("#555B66"), Color.Hex("#101010"), Color.Hex("#7A2E3A"),
                HairCut: HairStyle.Crop, HatKind: HatStyle.Beanie),
        },
        new[]
        {
            new Costume("Poppy", CostumeStyle.Frock, SkinLight, Color.Hex("#E46A8A"), Color.Hex("#E46A8A"), Color.Hex("#FFFFFF"), Color.Hex("#7A3E1D"),
                HairCut: HairStyle.Long),
            new Costume("Meadow", CostumeStyle.Frock, SkinDark, Color.Hex("#F2D04B"), Color.Hex("#F2D04B"), Color.Hex("#6B3E26"), Color.Hex("#141010"),
                HairCut: HairStyle.Bun),
            new Costume("Lagoon", CostumeStyle.Frock, SkinTan, Color.Hex("#3BA7D6"), Color.Hex("#3BA7D6"), Color.Hex("#F4F1EA"), Color.Hex("#3B2414"), Color.Hex("#F4F1EA"),
                HairCut: HairStyle.Ponytail, HatKind: HatStyle.SunHat),
        },
    };

    public static Costume Get(int category, int character)
    {
        var row = Catalog[Wrap(category, Catalog.Length)];
        return row[Wrap(character, row.Length)];
    }

    static int Wrap(int i, int n) => ((i % n) + n) % n;

    public static Costume Default => Catalog[0][0];

    /// <summary>The gang's look, varied per guard by a number.</summary>
    public static Costume Guard(int variant = 0)
    {
        var shirts = new[] { Color.Hex("#4A4F5C"), Color.Hex("#5C3B3B"), Color.Hex("#3E5245"), Color.Hex("#2F3B55") };
        var skins = new[] { SkinTan, SkinLight, SkinBrown, SkinDark };
        int v = Wrap(variant, 4);
        return new Costume("Guard", CostumeStyle.Jacket, skins[v], shirts[v], Color.Hex("#1F2126"), Color.Hex("#141414"),
            Color.Hex("#1A1512"), v % 2 == 0 ? Color.Hex("#1B1D22") : null);
    }
}
