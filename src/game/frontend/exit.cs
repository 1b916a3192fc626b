using ShadowErrands.Contracts;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The simple quit panel: opened by a control (or the back key where no exit panel manager runs),
/// it freezes the game until Yes quits or No closes it. The first one lives for the whole run.
/// Where the exit panel manager runs, that manager owns the back key; this panel then only takes
/// it to close itself.
/// </summary>
public sealed class exit : Component, IBackKeyTaker
{
    public SceneObject? ExitPanel;
    public bool exitcall;
    public SceneObject? Player;
    public bool closepanel;

    /// <summary>The scene object of the world's first panel.</summary>
    public static SceneObject? instanc(World world) => world.Services.Get<exit>()?.Owner;

    QuitFreeze? _freeze;
    QuitFreeze Freeze => _freeze ??= new QuitFreeze(World, PutAwayForNewScene);

    public override void Start()
    {
        var first = World.Services.Get<exit>();
        if (first == null || first.IsDestroyed)
        {
            World.Services.Set(this);
            World.KeepAcrossLoads(Owner);
        }
        else if (first != this)
        {
            World.Destroy(Owner);
            return;
        }
        Player = World.FindWithTag(Tags.Player);
    }

    public override void OnDestroy()
    {
        _freeze?.Release();
        if (ReferenceEquals(World.Services.Get<exit>(), this)) World.Services.Remove<exit>();
    }

    public override void Update()
    {
        if (exitcall || !World.Input.BackPressed || SC_Manager.SC_Instance(World) != null) return;
        Exit();
    }

    public bool TakeBackKey()
    {
        if (!exitcall) return false;
        exitclose();
        return true;
    }

    public void Exit()
    {
        if (exitcall) return;
        ExitPanel?.SetActive(true);
        ExitPanel?.GetComponent<PanelTween>()?.Open();
        exitcall = true;
        closepanel = false;
        Freeze.Hold(FindPlayer()?.GetComponent<ThirdPersonController>());
    }

    public void exitclose()
    {
        if (closepanel || !exitcall) return;
        exitcall = false;
        closepanel = true;
        var tween = ExitPanel?.GetComponent<PanelTween>();
        if (tween != null) tween.Close();
        else ExitPanel?.SetActive(false);
        // Back to what the panel covered: a clock another dialog holds at 0 stays there.
        Freeze.Release();
    }

    // The question was asked over a scene that is gone; left open, it would cover the new one
    // without holding it.
    void PutAwayForNewScene()
    {
        exitcall = false;
        closepanel = true;
        ExitPanel?.GetComponent<PanelTween>()?.SetOpenImmediate(false);
        ExitPanel?.SetActive(false);
        Player = null;
    }

    public void Quit() => World.Host.RequestQuit();

    SceneObject? FindPlayer()
    {
        if (Player != null && Player.Alive) return Player;
        Player = World.FindWithTag(Tags.Player);
        return Player;
    }
}
