using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// On the player character of the gameplay scene: dresses it, once, in the costume confirmed in
/// the menu. A stored choice that is not in the costume table, or not owned, leaves the default
/// look, so a hand-edited or damaged save still plays and never dresses in what was not bought.
/// </summary>
public sealed class CostumeSelection : Component
{
    public SceneObject?[] objectsToDisable = Array.Empty<SceneObject?>();
    public int costumeIndex;
    public int charSelected;
    public const int DefaultMesh = 2;
    public int enableMeshIndex = DefaultMesh;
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

        if (!Usable(figure, costumeIndex, charSelected))
        {
            World.Log.Warn($"stored costume {costumeIndex}-{charSelected} cannot be worn; using the default look");
            costumeIndex = 0;
            charSelected = 0;
            enableMeshIndex = DefaultMesh;
        }
        if (enableMeshIndex < 0 || enableMeshIndex >= figure.MeshCount)
        {
            World.Log.Warn($"stored mesh {enableMeshIndex} is not in the list; using the default");
            enableMeshIndex = Math.Clamp(DefaultMesh, 0, Math.Max(0, figure.MeshCount - 1));
        }
        figure.Dress(costumeIndex, charSelected);
        World.Log.Write("enabling object in gameplay: " + enableMeshIndex);
        figure.ShowMesh(enableMeshIndex);
    }

    bool Usable(ICharacterFigure f, int category, int character)
    {
        if (category < 0 || category >= f.CategoryCount) return false;
        if (character < 0 || character >= f.CharacterCount(category)) return false;
        // The first character is everyone's; any other must have been bought.
        return (category == 0 && character == 0) || World.Prefs.GetInt(StoredKeys.Costume(category, character), 0) != 0;
    }
}
