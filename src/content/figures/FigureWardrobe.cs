/*
 * Passes costume and hair choices to the FigureRig below this object and answers catalogue queries
 * from Costumes, holding no state but the cached rig.
 */
using ShadowErrands.Frontend;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Figures;

/// <summary>Dresses a built figure from the costume table; its mesh children are the figure's hair pieces.</summary>
public sealed class FigureWardrobe : Component, ICharacterFigure
{
    public FigureRig? Rig;

    /// <summary>
    /// Looked up on first use and kept in Rig; a rig assigned beforehand is used as it is.
    /// </summary>
    FigureRig TheRig => Rig ??= GetComponentInChildren<FigureRig>(includeInactive: true)
                                 ?? throw new InvalidOperationException("a wardrobe needs a figure below it");

    public int CategoryCount => Costumes.Catalog.Length;

    public int CharacterCount(int category) =>
        category >= 0 && category < Costumes.Catalog.Length ? Costumes.Catalog[category].Length : 0;

    public int MeshCount => TheRig.HairCount;
    public int ActiveMesh => TheRig.ActiveHair;

    /// <summary>
    /// Dressing also puts on the costume's own haircut, so call ShowMesh after Dress, not before.
    /// </summary>
    public void Dress(int category, int character) => TheRig.ApplyCostume(Costumes.Get(category, character));

    public void ShowMesh(int index) => TheRig.ShowHair(index);

    public string NameOf(int category, int character) => Costumes.Get(category, character).Name;
}
