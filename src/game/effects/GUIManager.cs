using ShadowErrands.Platform;

namespace ShadowErrands.Effects;

/// <summary>Draws what the minimap camera sees into the top-right corner of the screen.</summary>
public sealed class GUIManager : Component, IDrawable2D
{
    public RenderTarget? MiniMapTexture;
    /// <summary>Tint of the minimap picture (its material).</summary>
    public Color MiniMapMaterial = Color.White;
    public float offset;

    // Under the gameplay canvas (10), so its fade and panels cover the map; over the target indicators (5).
    public int SortOrder => 6;

    public override void Awake() => offset = 10;
    public override void OnEnable() => World.Drawables.Add(this);
    public override void OnDisable() => World.Drawables.Remove(this);

    /// <summary>Where the minimap goes on a screen of the given size.</summary>
    public static RectF ScreenRect(int width, int height) =>
        new(0.8f * width, 0.05f * height, 0.18f * width, 0.28f * height);

    public void Draw(IDraw2D g)
    {
        if (MiniMapTexture == null) return;
        var r = ScreenRect(g.ScreenWidth, g.ScreenHeight);
        g.RoundedRect(r.Inflate(3), 6, new Color(0.1f, 0.12f, 0.16f, 0.85f));
        g.Target(MiniMapTexture, r, MiniMapMaterial);
    }
}
