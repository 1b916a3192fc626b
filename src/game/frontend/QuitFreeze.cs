using ShadowErrands.Platform;

namespace ShadowErrands.Frontend;

/// <summary>
/// The freeze under a quit question: the game clock and the player's controller stop, and
/// letting go gives back exactly what was found, so a pause or an end screen under the question
/// stays as it was. What was found belongs to the scene it was found in: when another scene loads
/// the freeze is dropped, the new scene keeps its own clock, and the question's owner is told so
/// it can put the question away.
/// </summary>
public sealed class QuitFreeze
{
    readonly World _world;
    readonly Action _sceneGone;
    readonly Action<int> _onLoaded;
    float _timeScale = 1;
    ThirdPersonController? _controller;
    float _controllerScale = 1;

    public QuitFreeze(World world, Action sceneGone)
    {
        _world = world;
        _sceneGone = sceneGone;
        _onLoaded = OnSceneLoaded;
    }

    public bool Holding { get; private set; }

    /// <summary>Stops the clock and <paramref name="controller"/>, if any; a second hold changes nothing.</summary>
    public void Hold(ThirdPersonController? controller)
    {
        if (Holding) return;
        Holding = true;
        _world.Scenes.Loaded += _onLoaded;
        _timeScale = _world.Time.TimeScale;
        _world.Time.TimeScale = 0;
        _controller = controller;
        _controllerScale = controller?.ControllerTimeScale ?? 1;
        if (controller != null) controller.ControllerTimeScale = 0;
    }

    /// <summary>Gives back the clock and controller as the hold found them.</summary>
    public void Release()
    {
        if (!Holding) return;
        Forget();
        _world.Time.TimeScale = _timeScale;
        if (_controller != null && !_controller.IsDestroyed) _controller.ControllerTimeScale = _controllerScale;
        _controller = null;
    }

    void OnSceneLoaded(int scene)
    {
        if (!Holding) return;
        Forget();
        _controller = null;
        // The 0 on the clock is this hold's own; the new scene's start sets the clock it needs.
        _world.Time.TimeScale = 1;
        _sceneGone();
    }

    void Forget()
    {
        Holding = false;
        _world.Scenes.Loaded -= _onLoaded;
    }
}
