using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>Hides the lock overlays of the unlocked level buttons; the menu controller makes them pressable.</summary>
public sealed class LevelSelectionController : Component
{
    public SceneObject?[] levels = Array.Empty<SceneObject?>();
    public int levelsUnlocked;

    public override void Start()
    {
        levelsUnlocked = StoredProgress.LevelsUnlocked(World);
        int open = Math.Min(levelsUnlocked, levels.Length);
        for (int i = 0; i < open; i++)
        {
            var level = levels[i];
            if (level != null && level.Transform.ChildCount > 0) level.Transform.GetChild(0).Owner.SetActive(false);
        }
    }
}
