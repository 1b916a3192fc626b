namespace ShadowErrands.Platform;

/// <summary>The phone platform's short on-screen notice: a line of text that fades by itself and takes no input.</summary>
public interface IToast
{
    void showToast(string message);
}

/// <summary>Notices of this build: drawn near the foot of the screen for a few real seconds, above everything.</summary>
public sealed class SimulatedToast : IToast, IWorldSystem, IDrawable2D
{
    public const float ShownFor = 2.5f;
    readonly World _world;
    float _left;

    public SimulatedToast(World world)
    {
        _world = world;
        world.Drawables.Add(this);
    }

    /// <summary>The notice on screen now, or null.</summary>
    public string? Showing { get; private set; }
    /// <summary>Every notice shown, oldest first.</summary>
    public List<string> History { get; } = new();

    public void showToast(string message)
    {
        Showing = message ?? "";
        _left = ShownFor;
        if (History.Count >= 100) History.RemoveAt(0);
        History.Add(Showing);
        _world.Log.Write("toast: " + Showing);
    }

    public int Order => SystemOrder.Toast;

    public void BeginFrame()
    {
        if (Showing == null) return;
        _left -= _world.Time.UnscaledDeltaTime;
        if (_left <= 0) Showing = null;
    }

    public int SortOrder => SimulatedAdvertising.OverlaySortOrder + 10;

    static readonly Color Back = new(0.1f, 0.1f, 0.12f, 0.88f);

    public void Draw(IDraw2D g)
    {
        if (Showing == null) return;
        float size = Math.Clamp(g.ScreenHeight * 0.032f, 16f, 34f);
        var m = g.MeasureText(Showing, size);
        float w = m.X + size * 2, h = size * 2.2f;
        var r = new RectF((g.ScreenWidth - w) / 2, g.ScreenHeight * 0.8f - h / 2, w, h);
        float a = Math.Clamp(_left / 0.3f, 0f, 1f);
        g.RoundedRect(r, h / 2, Back.WithAlpha(Back.A * a));
        g.Text(Showing, r, size, Color.White.WithAlpha(a));
    }
}
