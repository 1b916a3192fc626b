using ShadowErrands.Platform;

namespace ShadowErrands.GameServices;

/// <summary>Set for a run started with the debug flag: the test panels and controls may be opened.</summary>
public sealed class DebugTools
{
    public static bool On(World world) => world.Services.Get<DebugTools>() != null;
}

/// <summary>Opens and closes a debug panel on its key, in a run with the debug tools on; otherwise does nothing.</summary>
public sealed class DebugPanelKey : Component
{
    public SceneObject? panel;
    public Key key = Key.F10;

    public override void Update()
    {
        if (panel == null || !World.Input.KeyPressed(key) || !DebugTools.On(World)) return;
        panel.SetActive(!panel.ActiveSelf);
    }
}
