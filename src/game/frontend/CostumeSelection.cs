using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// On the player character of the gameplay scene: dresses it, once, in the costume confirmed in
/// the menu. Stored numbers are clamped to the costume table, so a hand-edited save still plays.
/// </summary>
public sealed class CostumeSelection : Component
{
    public SceneObject?[] objectsToDisable = Array.Empty<SceneObject?>();
    public int costumeIndex;
    public int charSelected;
    public int enableMeshIndex = 2;
    /// <summary>The figure dressed; the one on the player when left unset.</summary>
    public ICharacterFigure? figure;

    public override void Start()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(StoredKeys.SelectedCostumeIndex)) costumeIndex = prefs.GetInt(StoredKeys.SelectedCostumeIndex);
        if (prefs.HasKey(StoredKeys.SelectedCharIndex)) charSelected = prefs.GetInt(StoredKeys.SelectedCharIndex);
        if (prefs.HasKey(StoredKeys.EnabledMesh)) enableMeshIndex = prefs.GetInt(StoredKeys.EnabledMesh);

        figure ??= GetComponentInChildren<ICharacterFigure>(includeInactive: true);
        foreach (var o in objectsToDisable) o?.SetActive(false);
        if (figure == null)
        {
            World.Log.Warn("no figure to dress on " + Name);
            return;
        }

        costumeIndex = ClampTo(costumeIndex, figure.CategoryCount, "costume category");
        charSelected = ClampTo(charSelected, figure.CharacterCount(costumeIndex), "character");
        enableMeshIndex = ClampTo(enableMeshIndex, figure.MeshCount, "mesh");
        figure.Dress(costumeIndex, charSelected);
        World.Log.Write("enabling object in gameplay: " + enableMeshIndex);
        figure.ShowMesh(enableMeshIndex);
    }

    int ClampTo(int value, int count, string what)
    {
        int clamped = Math.Clamp(value, 0, Math.Max(0, count - 1));
        if (clamped != value) World.Log.Warn($"stored {what} {value} is not in the list; using {clamped}");
        return clamped;
    }
}
