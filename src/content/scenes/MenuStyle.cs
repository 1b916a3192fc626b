using System.Numerics;
using ShadowErrands.Frontend;
using ShadowErrands.Content.UI;
using ShadowErrands.Platform;
using ShadowErrands.UIAnim;

namespace ShadowErrands.Content.Scenes;

/// <summary>The front end's look in one place: palette, type sizes and the controls every screen uses.</summary>
public static class MenuStyle
{
    public const string GameTitle = "SHADOW ERRANDS";
    public const string Tagline = "Odd jobs in Brindle Bay";

    public static readonly Color Ink = Color.Hex("#141A24");
    // Opaque: the screen under a window must not show through it.
    public static readonly Color Panel = new(0.07f, 0.09f, 0.14f, 1f);
    public static readonly Color PanelLight = new(0.14f, 0.17f, 0.24f, 0.92f);
    public static readonly Color Accent = Color.Hex("#F29E38");
    public static readonly Color AccentDark = Color.Hex("#C86F1B");
    public static readonly Color Teal = Color.Hex("#2F8C8C");
    public static readonly Color Slate = Color.Hex("#33415A");
    public static readonly Color Cream = Color.Hex("#FFF6E6");
    public static readonly Color Muted = Color.Hex("#C6CCD8");
    public static readonly Color Shadow = new(0, 0, 0, 0.45f);

    /// <summary>A control's tint: a touch dim at rest, full colour under the pointer.</summary>
    public static readonly ColorBlock ButtonTints = new(new Color(0.9f, 0.9f, 0.9f), Color.White,
        new Color(0.72f, 0.72f, 0.72f), new Color(0.55f, 0.55f, 0.58f, 0.8f));

    /// <summary>For a pair of choices where the chosen one is the control that cannot be pressed.</summary>
    public static readonly ColorBlock ChoiceTints = new(new Color(0.45f, 0.47f, 0.52f), new Color(0.62f, 0.64f, 0.7f),
        new Color(0.5f, 0.5f, 0.5f), Color.White);

    public static Caption AddCaption(SceneObject o, string text, float size, bool bold = false, Color? color = null,
        TextAlign align = TextAlign.MiddleCenter, bool shadow = false)
    {
        var c = o.AddComponent<Caption>();
        c.Value = text;
        c.FontSize = size;
        c.Bold = bold;
        c.Color = color ?? Cream;
        c.Alignment = align;
        if (shadow) c.ShadowColor = Shadow;
        return c;
    }

    /// <summary>A rectangle holding one caption.</summary>
    public static Caption Words(SceneObject parent, string name, string text, UIPlace place, float size, bool bold = false,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter, bool shadow = false)
    {
        var r = Gui.Rect(parent, name, place);
        return AddCaption(r.Owner, text, size, bold, color, align, shadow);
    }

    /// <summary>A rounded button with a bold caption (and an icon to its left when given). No children, so content may add a first child.</summary>
    public static Button Button(SceneObject parent, string name, string text, UIPlace place, Action? onClick, Color color,
        float fontSize = 30, Sprite? icon = null)
    {
        var b = Gui.Button(parent, name, "", place, onClick, color);
        b.Colors = ButtonTints;
        var cap = AddCaption(b.Owner, text, fontSize, true, Cream, TextAlign.MiddleCenter, true);
        if (icon != null)
        {
            var g = b.Owner.AddComponent<Glyph>();
            g.Sprite = icon;
            float s = MathF.Min(place.Size.Y * 0.5f, 44);
            g.Size = new Vector2(s, s);
            g.Anchor = new Vector2(0, 0.5f);
            g.Offset = new Vector2(s * 0.5f + 22, 0);
            cap.Padding = new Vector4(s + 30, 0, 12, 0);
            cap.Alignment = TextAlign.MiddleLeft;
        }
        return b;
    }

    /// <summary>The captions' look on a plain label: bold with the drop shadow.</summary>
    public static Text Emphasise(Text t)
    {
        t.Bold = true;
        t.ShadowColor = Shadow;
        return t;
    }

    /// <summary>A button built with a plain label, given the menus' tints and caption look.</summary>
    public static T Styled<T>(T button) where T : Selectable
    {
        button.Colors = ButtonTints;
        if (Gui.LabelOf(button) is { } label)
        {
            Emphasise(label);
            label.Color = Cream;
        }
        return button;
    }

    /// <summary>A square button showing only an icon.</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite icon, UIPlace place, Action? onClick, Color color)
    {
        var b = Gui.Button(parent, name, "", place, onClick, color);
        b.Colors = ButtonTints;
        var g = b.Owner.AddComponent<Glyph>();
        g.Sprite = icon;
        g.Size = place.Size * 0.58f;
        return b;
    }

    /// <summary>A full-screen rectangle.</summary>
    public static Image Cover(SceneObject parent, string name, Color color)
    {
        var img = Gui.Panel(parent, name, UIPlace.Fill, color);
        return img;
    }

    /// <summary>A spinning loading ring with a caption beside it.</summary>
    public static UIRect Spinner(SceneObject parent, string name, string text, UIPlace place)
    {
        var root = Gui.Rect(parent, name, place);
        // Pivot in the middle, so the ring turns in place.
        var ringPlace = new UIPlace(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(46, 0), new Vector2(44, 44));
        var ring = Gui.Image(root.Owner, "Ring", ringPlace, IconArt.Spinner(), Accent);
        ring.RaycastTarget = false;
        ring.Owner.AddComponent<RotateLoading>().speed = -300f;
        Words(root.Owner, "Label", text, UIPlace.Inset(82, 0, 0, 0), 26, true, Cream, TextAlign.MiddleLeft, true);
        return root;
    }

    /// <summary>The coin balance: a dark pill with the coin icon and the number.</summary>
    public static Text CoinBar(SceneObject parent, string name, UIPlace place)
    {
        var bar = Gui.Panel(parent, name, place, Panel, place.Size.Y / 2);
        bar.RaycastTarget = false;
        var coin = Gui.Image(bar.Owner, "Coin", UIPlace.At(Anchor.Left, 6, 0, place.Size.Y - 12, place.Size.Y - 12), IconArt.Coin());
        coin.RaycastTarget = false;
        var t = Gui.Label(bar.Owner, "Coins", "0", UIPlace.Inset(place.Size.Y + 6, 0, 18, 0), 30, Cream, TextAlign.MiddleLeft);
        t.ShadowColor = Shadow;
        return t;
    }

    /// <summary>The big title with its tagline.</summary>
    public static UIRect Title(SceneObject parent, string name, UIPlace place, float size, TextAlign align)
    {
        var root = Gui.Rect(parent, name, place);
        var line = AddCaption(root.Owner, GameTitle, size, true, Cream, align, true);
        line.ShadowOffset = new Vector2(3, -4);
        line.Padding = new Vector4(0, 0, 0, size * 0.55f);
        var tag = AddCaption(root.Owner, Tagline, size * 0.36f, true, Accent, align, true);
        tag.Padding = new Vector4(align == TextAlign.MiddleLeft ? 6 : 0, size * 1.05f, 0, 0);
        return root;
    }

    /// <summary>"Screenshot saved" at the top of the screen for two seconds after each picture.</summary>
    public static SceneObject ScreenshotNotice(SceneObject canvas)
    {
        var card = Gui.Panel(canvas, "ScreenshotSaved", UIPlace.At(Anchor.Top, 0, -24, 300, 50), Panel.WithAlpha(0.9f), 12);
        card.RaycastTarget = false;
        Words(card.Owner, "Text", "Screenshot saved", UIPlace.Fill, 22, true, Cream, TextAlign.MiddleCenter);
        card.Owner.AddComponent(new UIAnim.DisableMe { time = 2f });
        card.Owner.SetActive(false);
        return card.Owner;
    }
}
