using ShadowErrands.Platform;

namespace ShadowErrands.App;

/// <summary>Presses the controls named by --click when their moment of simulated time comes.</summary>
public sealed class ScriptedClicks
{
    /// <summary>The name that presses a full-screen advert's Close (or Skip) control.</summary>
    public const string AdvertControl = "AdvertClose";

    readonly List<(string Name, float At)> _pending;
    readonly World _world;

    public ScriptedClicks(World world, Options options)
    {
        _world = world;
        _pending = options.Clicks.OrderBy(c => c.At).ToList();
    }

    /// <summary>Call after each step.</summary>
    public void Update()
    {
        while (_pending.Count > 0 && _world.Time.UnscaledTime >= _pending[0].At - 1e-6)
        {
            var (name, _) = _pending[0];
            _pending.RemoveAt(0);
            if (name == AdvertControl)
            {
                var ads = _world.Services.Get<SimulatedAdvertising>();
                if (ads == null || !(ads.Close() || ads.Skip())) _world.Log.Warn("--click: no advert control to press");
                continue;
            }
            var button = _world.Find(name)?.GetComponent<Button>();
            if (button == null || !button.Click()) _world.Log.Warn($"--click: no active control \"{LogText.Escape(name)}\" to press");
        }
    }
}
