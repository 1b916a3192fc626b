using System.Numerics;
using ShadowErrands.Contracts;
using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

public enum NavMode { Third = 0, Cockpit = 1, None = 2 }

/// <summary>
/// Draws, over every enemy (or other tagged target) ahead of the player and within sight, a marker,
/// a small flag and a health bar; in cockpit mode also a crosshair.
/// </summary>
public sealed class Indicator : Component, IDrawable2D
{
    public const string HitCamName = "hitcam(Clone)";
    /// <summary>Frames between refreshes of the tagged targets.</summary>
    public const int RescanFrames = 10;

    public bool IndiCatDontShowFlag = true;
    public bool cInflag = true;
    public SceneObject? maincamera;
    public string[] TargetTag = Array.Empty<string>();
    public Sprite?[] NavTexture = Array.Empty<Sprite?>();
    public Sprite? NavTextureflag;
    public Sprite?[] helthbar = Array.Empty<Sprite?>();
    public Sprite? Crosshair;
    public Sprite? Crosshair_in;
    public Vector2 CrosshairOffset;
    public float DistanceSee = 800f;
    public float Alpha = 0.7f;
    public SceneObject? CockpitCamera;
    public bool Show = true;
    public NavMode Mode = NavMode.Third;
    /// <summary>Metres above a target's position to mark (its head rather than its feet).</summary>
    public float AimHeight;

    public int SortOrder => 5;

    // The tagged targets, by tag index, refreshed every few frames without allocating.
    readonly List<SceneObject> _targets = new();
    readonly List<int> _targetTag = new();
    Action<SceneObject>? _collect;
    int _scanAge = RescanFrames;
    IDraw2D? _g;

    public override void OnEnable() => World.Drawables.Add(this);
    public override void OnDisable() => World.Drawables.Remove(this);
    public override void Start() => Mode = NavMode.Third;

    public override void Update()
    {
        Show = World.Find(HitCamName) == null;
        _scanAge++;
    }

    /// <summary>Takes the scene's tagged targets afresh.</summary>
    public void Rescan()
    {
        _scanAge = 0;
        _targets.Clear();
        _targetTag.Clear();
        _collect ??= o =>
        {
            int i = Array.IndexOf(TargetTag, o.Tag);
            if (i < 0) return;
            _targets.Add(o);
            _targetTag.Add(i);
        };
        if (TargetTag.Length > 0) World.Visit(_collect, false);
    }

    public void Draw(IDraw2D g)
    {
        if (!IndiCatDontShowFlag || !Show) return;
        // The targets are only ever drawn: a game nobody watches does not look for them.
        if (_scanAge >= RescanFrames) Rescan();
        _g = g;
        switch (Mode)
        {
            case NavMode.Third:
                if (Crosshair != null) DrawNavEnemy();
                break;
            case NavMode.Cockpit:
                if (Crosshair_in != null)
                {
                    int w = Crosshair_in.Width, h = Crosshair_in.Height;
                    g.Image(Crosshair_in, new RectF(g.ScreenWidth / 2 - w / 2 + CrosshairOffset.X, g.ScreenHeight / 2 - h / 2 + CrosshairOffset.Y, w, h), Tint);
                }
                DrawNavEnemy();
                break;
        }
        _g = null;
    }

    Color Tint => new(1, 1, 1, Alpha);

    public void DrawNavEnemy()
    {
        var me = Transform.Position;
        var ahead = Transform.Forward;
        for (int k = 0; k < _targets.Count; k++)
        {
            var o = _targets[k];
            int i = _targetTag[k];
            // Gone, or no longer what it was tagged as (a dead guard is untagged) since the last scan.
            if (!o.Alive || !o.ActiveInHierarchy || o.Tag != TargetTag[i]) continue;
            var to = o.Transform.Position - me;
            float dist = to.Length();
            if (dist < 1e-4f || dist >= DistanceSee) continue;
            if (Vector3.Dot(to / dist, ahead) < 0.5f) continue;
            var health = o.GetComponent<IHealth>();
            if (health == null) continue;
            DrawTargetLockon(o.Transform, i, health.health, health.maxHealth);
        }
    }

    public void DrawTargetLockon(Transform aimtarget, int type, float hp) => DrawTargetLockon(aimtarget, type, hp, 100);

    /// <summary>The marker, flag and health bar of one target; the bar is <paramref name="hp"/> of <paramref name="maxHp"/>, clamped.</summary>
    public void DrawTargetLockon(Transform aimtarget, int type, float hp, float maxHp)
    {
        var g = _g;
        if (g == null || maincamera == null || !maincamera.Alive) return;
        var main = maincamera.GetComponent<Camera>();
        if (main == null) return;
        var projector = cInflag ? main : CockpitCamera?.GetComponent<Camera>();
        if (projector == null) return;
        var target = aimtarget.Position + Vector3.UnitY * AimHeight;
        var toTarget = target - main.Transform.Position;
        if (toTarget.LengthSquared() < 1e-8f || Vector3.Dot(Vector3.Normalize(toTarget), main.Transform.Forward) <= -0.5f) return;
        var p = projector.WorldToScreenPoint(target, g.ScreenWidth, g.ScreenHeight);
        // Behind the camera a projection comes out mirrored onto the screen.
        if (p.Z <= 0) return;
        float x = p.X, top = g.ScreenHeight - p.Y;
        var tint = Tint;

        var nav = (uint)type < (uint)NavTexture.Length ? NavTexture[type] : null;
        int navH = 0;
        if (nav != null)
        {
            navH = nav.Height;
            g.Image(nav, new RectF(x - nav.Width / 2, top - nav.Height / 2, nav.Width, nav.Height), tint);
        }
        if (NavTextureflag != null)
            g.Image(NavTextureflag, new RectF(x - 0.25f * NavTextureflag.Width, top - navH, NavTextureflag.Width / 2f, NavTextureflag.Height / 2f), tint);
        var back = helthbar.Length > 0 ? helthbar[0] : null;
        if (back == null) return;
        float bw = back.Width / 5f, bh = back.Height / 5f;
        float bx = x - (back.Width / 5) / 2, by = top - 1.35f * back.Height;
        g.Image(back, new RectF(bx, by, bw, bh), tint);
        var fill = helthbar.Length > 1 ? helthbar[1] : null;
        if (fill == null) return;
        float share = maxHp > 0 ? Math.Clamp(hp / maxHp, 0f, 1f) : 0f;
        if (share > 0) g.Image(fill, new RectF(bx, by, share * bw, bh), tint);
    }
}
