using System.Numerics;
using ShadowErrands.Content.UI;
using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.Prefabs;

/// <summary>What every level's player carries to find the way: radar markers, the minimap arrow, enemy indicators.</summary>
public static class NavigationAids
{
    /// <summary>Metres above the ground the minimap's markers float, over every roof.</summary>
    public const float MarkerHeight = 12f;
    public const float RadarRange = 20f;
    /// <summary>
    /// The same red is written out again in EnemyMarkerShape and in the bar fill, so a recolouring
    /// has to touch all three.
    /// </summary>
    public static readonly Color MarkerColour = Color.Hex("#E5484D");
    public static readonly Color ArrowColour = Color.Hex("#FFD23F");

    /// <summary>A radar marker: an object with its picture as the child "radarSprite".</summary>
    public static SceneObject Marker(World world)
    {
        var o = world.CreateObject("RadarMarker");
        o.Layer = Layers.Radar;
        var sprite = world.CreateObject(ObjectNames.RadarSprite, o);
        sprite.Layer = Layers.Radar;
        sprite.Transform.LocalPosition = new Vector3(0, MarkerHeight, 0);
        sprite.Transform.LocalScale = new Vector3(2.2f, 0.1f, 2.2f);
        sprite.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, MarkerColour));
        // The ring is a child of the squashed disc, so its numbers are scaled by the disc: 1.35 ×
        // 2.2 gives about 2.97 across, and -0.5 × 0.1 puts it 0.05 lower. Being wider and lower,
        // it shows from above as a white rim round the red.
        var ring = world.CreateObject("Ring", sprite);
        ring.Layer = Layers.Radar;
        ring.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ring.Transform.LocalScale = new Vector3(1.35f, 0.5f, 1.35f);
        ring.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, Color.White));
        return o;
    }

    /// <summary>The arrow the minimap shows its holder as (the player, or a vehicle while it is driven), its point forward.</summary>
    public static SceneObject MinimapArrow(World world, SceneObject holder)
    {
        var arrow = world.CreateObject(ObjectNames.MinimapArrow, holder);
        arrow.Layer = Layers.Radar;
        arrow.Transform.LocalPosition = new Vector3(0, MarkerHeight + 1, 0);
        var head = world.CreateObject("Head", arrow);
        head.Layer = Layers.Radar;
        // A cone laid flat, its point forward.
        head.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        head.Transform.LocalScale = new Vector3(2.4f, 3.2f, 0.4f);
        head.AddComponent(new MeshRenderer(PrimitiveShape.Cone, ArrowColour));
        var rim = world.CreateObject("Rim", arrow);
        rim.Layer = Layers.Radar;
        rim.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        rim.Transform.LocalScale = new Vector3(3.4f, 0.1f, 3.4f);
        rim.AddComponent(new MeshRenderer(PrimitiveShape.Cylinder, new Color(0.1f, 0.12f, 0.16f, 0.85f)));
        return arrow;
    }

    /// <summary>
    /// Gives the player the radar (with its goals), the arrow the minimap shows it as, and the
    /// indicators over enemies ahead drawn through <paramref name="camera"/>.
    /// </summary>
    public static (Radar radar, Indicator indicator) Attach(World world, SceneObject player, SceneObject camera)
    {
        MinimapArrow(world, player);

        var help = world.CreateObject("RadarAim", player.Transform.Parent?.Owner);
        var radar = player.AddComponent(new Radar
        {
            radarPrefab = Marker,
            switchDistance = RadarRange,
            helpTransform = help.Transform,
        });

        player.AddComponent<AimCrosshair>();
        var indicator = player.AddComponent(new Indicator
        {
            maincamera = camera,
            TargetTag = new[] { Tags.Enemy },
            NavTexture = new Sprite?[] { IndicatorArt.EnemyMarker() },
            NavTextureflag = IndicatorArt.Flag(),
            helthbar = new Sprite?[] { IndicatorArt.BarBack(), IndicatorArt.BarFill() },
            Crosshair = IndicatorArt.Crosshair(),
            Crosshair_in = IndicatorArt.Crosshair(),
            DistanceSee = 40f,
            Alpha = 0.85f,
            AimHeight = 2.1f,
        });
        return (radar, indicator);
    }
}

/// <summary>With a gun out the indicator goes to its cockpit mode: the crosshair in the middle of the screen over the markers.</summary>
public sealed class AimCrosshair : Component
{
    PlayerCharacter.PlayerScript? _player;
    Indicator? _indicator;

    public override void Start()
    {
        _player = GetComponent<PlayerCharacter.PlayerScript>();
        _indicator = GetComponent<Indicator>();
    }

    public override void Update()
    {
        if (_player == null || _indicator == null || _indicator.Mode == NavMode.None) return;
        _indicator.Mode = _player.isGunEquipped ? NavMode.Cockpit : NavMode.Third;
    }
}

/// <summary>The indicator's pictures, painted once.</summary>
public static class IndicatorArt
{
    static readonly Lazy<Sprite> s_marker = new(() => IconArt.Paint("EnemyMarker", 34, EnemyMarkerShape));
    static readonly Lazy<Sprite> s_flag = new(() => IconArt.Paint("EnemyFlag", 28, FlagShape));
    static readonly Lazy<Sprite> s_cross = new(() => IconArt.Paint("Crosshair", 40, CrossShape));
    static readonly Lazy<Sprite> s_back = new(() => Bar("BarBack", new Color(0.08f, 0.09f, 0.12f, 0.85f)));
    static readonly Lazy<Sprite> s_fill = new(() => Bar("BarFill", Color.Hex("#E5484D")));

    public static Sprite EnemyMarker() => s_marker.Value;
    public static Sprite Flag() => s_flag.Value;
    public static Sprite Crosshair() => s_cross.Value;
    /// <summary>Drawn at a fifth of their size: 60 by 8 pixels on screen.</summary>
    public static Sprite BarBack() => s_back.Value;
    public static Sprite BarFill() => s_fill.Value;

    /// <summary>
    /// Fills a 300 by 40 sprite with one flat colour; back and fill share the size so that one can
    /// lie exactly over the other.
    /// </summary>
    static Sprite Bar(string name, Color c)
    {
        var s = new Sprite(name, 300, 40);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 300; x++) s.SetPixel(x, y, c);
        return s;
    }

    static Color EnemyMarkerShape(Vector2 p)
    {
        // A downward chevron.
        float cx = MathF.Abs(p.X - 0.5f);
        // The band's near edge moves with the distance from the middle: at cx = 0 it covers y 0.15
        // to 0.43, at cx = 0.4 it covers 0.59 to 0.87. The cut at 0.45 ends the arms before y
        // passes 0.925.
        float edge = 0.15f + cx * 1.1f;
        if (p.Y > edge && p.Y < edge + 0.28f && cx < 0.45f) return Color.Hex("#E5484D");
        return Color.Clear;
    }

    static Color FlagShape(Vector2 p)
    {
        if (p.X > 0.2f && p.X < 0.28f && p.Y > 0.1f && p.Y < 0.9f) return Color.White;
        // The cloth begins where the pole ends, and its far edge bulges: y reaches 0.5 at x = 0.56
        // but only about 0.44 at either end.
        if (p.X >= 0.28f && p.X < 0.85f && p.Y > 0.1f && p.Y < 0.5f - MathF.Abs(p.X - 0.56f) * 0.2f) return Color.Hex("#F59E33");
        return Color.Clear;
    }

    static Color CrossShape(Vector2 p)
    {
        var d = p - new Vector2(0.5f);
        float r = d.Length();
        if (r > 0.3f && r < 0.36f) return Color.White;
        // Arms 0.06 wide run from radius 0.12 to 0.46, crossing the ring and leaving the centre
        // open. At (0.7, 0.5) the radius is 0.2 and the pixel is white; at (0.5, 0.5) it is 0 and
        // stays clear.
        if ((MathF.Abs(d.X) < 0.03f || MathF.Abs(d.Y) < 0.03f) && r > 0.12f && r < 0.46f) return Color.White;
        return Color.Clear;
    }
}
