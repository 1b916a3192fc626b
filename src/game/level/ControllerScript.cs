using ShadowErrands.Platform;

namespace ShadowErrands.Level;

/// <summary>
/// Owns the gameplay scene's level table: activates the chosen level when it wakes and relays the
/// shared on-screen controls to that level's manager.
/// </summary>
public sealed partial class ControllerScript : Component
{
    /// <summary>
    /// One entry of the level table: entry i is level i + 1. Its root is made by <see cref="build"/>
    /// only when the level is played, so a load builds one level whatever the table holds.
    /// </summary>
    public sealed class levels
    {
        public SceneObject? _go_level;
        public GameManager? _gm;
        /// <summary>Makes the level's root and manager (and wires them to the scene) when it is played.</summary>
        public Action<levels>? build;
    }

    public levels[] _levelNo = Array.Empty<levels>();
    public GameManager? gameManager;

    /// <summary>The table entry actually played (after clamping a number outside the table).</summary>
    public int ActiveIndex { get; private set; } = -1;

    public override void Awake()
    {
        if (_levelNo.Length == 0)
        {
            World.Log.Error("the level table is empty");
            return;
        }
        var state = PlayState.Of(World);
        int index = state.LevelNo - 1;
        if (index < 0 || index >= _levelNo.Length)
        {
            int clamped = Math.Clamp(index, 0, _levelNo.Length - 1);
            World.Log.Warn($"level {state.LevelNo} is not in the level table; playing level {clamped + 1}");
            index = clamped;
            state.LevelNo = index + 1;   // so the title and reports name the level being played
        }
        if (!IsPlayable(_levelNo[index]))
        {
            // A number whose level is not made yet: the nearest one below that is, else above.
            int found = -1;
            for (int d = 1; d < _levelNo.Length && found < 0; d++)
            {
                if (index - d >= 0 && IsPlayable(_levelNo[index - d])) found = index - d;
                else if (index + d < _levelNo.Length && IsPlayable(_levelNo[index + d])) found = index + d;
            }
            if (found < 0)
            {
                World.Log.Error("the level table has no playable level");
                return;
            }
            World.Log.Warn($"level {index + 1} is not made yet; playing level {found + 1}");
            index = found;
            state.LevelNo = index + 1;
        }
        ActiveIndex = index;
        var entry = _levelNo[index];
        if (entry._go_level == null && entry.build != null) World.Build(() => entry.build(entry));
        entry._go_level?.SetActive(true);
        gameManager = entry._gm;
    }

    static bool IsPlayable(levels entry) => entry._go_level != null || entry.build != null;

    public void InteractWithObj() => gameManager?.InteractWithObject();
    public void InteracteWithObj_Lb(bool b) => gameManager?.InteractWithObject_LB(b);
    public void WalkRun() => gameManager?.WalkRun();
}
