/*
 * Builds the photo-matching board and draws its pictures in code. The Photos table drives
 * everything: Build makes one frame and one draggable photo per entry, and the shared id is what
 * ties a DragMe to its DropMe. Frames follow the table's order, while photos follow Scatter. The
 * drag manager and the key control sit on the board's root, and Build returns them with the
 * pieces. Picture and DashedSlot paint their sprites pixel by pixel on first use and keep them in
 * static fields for later boards.
 */
using System.Numerics;
using ShadowErrands.Frontend;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

/// <summary>What a built evidence board is made of.</summary>
public sealed record EvidenceBoardParts(
    SceneObject Root,
    DragToPanelManager Manager,
    DragBoardKeys Keys,
    IReadOnlyList<DragMe> Photos,
    IReadOnlyList<DropMe> Frames,
    Button Leave);

/// <summary>
/// The gang's evidence board: a cork board with a frame for each of the gang's secrets and the
/// photos Kit took, scattered below in another order. Drag a photo onto the frame that names it
/// (or pick it with the keys and drop it there); when every frame is filled the board is done.
/// </summary>
public static class EvidenceBoard
{
    /// <summary>
    /// These are both the layout size of a photo and the pixel size of its sprite, so a picture is
    /// laid out at one unit per pixel. The frames and the key highlight are sized from them too.
    /// </summary>
    public const int PhotoWidth = 170, PhotoHeight = 124;
    /// <summary>
    /// Paper colours the frame cards and also the white border painted into each snapshot.
    /// </summary>
    static readonly Color Cork = Color.Hex("#B98B55"), CorkDark = Color.Hex("#8C6238"), Paper = Color.Hex("#F4EEDC");
    /// <summary>
    /// Ink is the caption colour and is also painted into the pictures, as the van's wheels and the
    /// boss's hat, so changing it alters both.
    /// </summary>
    static readonly Color Pin = Color.Hex("#D9483B"), Ink = Color.Hex("#2B2B30");

    /// <summary>The photos in frame order: identifier, caption, and how the picture is drawn.</summary>
    public static readonly (int id, string caption, string name)[] Photos =
    {
        (1, "THE VAN", "Van"),
        (2, "THE BOSS", "Boss"),
        (3, "THE DOCKS", "Docks"),
    };

    /// <summary>Where each photo lies at first, by index into <see cref="Photos"/>: not the frames' order.</summary>
    static readonly int[] Scatter = { 2, 0, 1 };

    /// <summary>
    /// Builds the scene object's name from the table's name, so "Van" gives "Photo_Van" for the
    /// photo and, through FrameName, "Frame_Van" for its frame.
    /// </summary>
    public static string PhotoName(string name) => "Photo_" + name;
    public static string FrameName(string name) => "Frame_" + name;
    public const string LeaveButtonName = "LeaveBoardButton";

    /// <summary>
    /// The leave callback is only bound to the LEAVE button; Build does not call it. The caller
    /// gets the finished parts back and can reach the manager, photos and frames without searching
    /// by name.
    /// </summary>
    public static EvidenceBoardParts Build(SceneObject parent, Action leave)
    {
        var board = Gui.Panel(parent, "EvidenceBoard", UIPlace.Center(1040, 600), CorkDark, 24);
        var root = board.Owner;
        Gui.Panel(board, "Cork", UIPlace.Inset(14), Cork, 16).RaycastTarget = false;
        var title = GameplayCanvas.Heading(board, "Title", "Pin the photos where they belong", UIPlace.At(Anchor.Top, 0, -44, 900, 50), 36, Color.White);
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        Gui.Label(board, "Hint", "Drag a photo onto its frame  ·  or arrows to choose, Enter to pick up and drop",
            UIPlace.At(Anchor.Bottom, 0, 30, 900, 30), 20, new Color(1, 1, 1, 0.85f));

        var manager = root.AddComponent<DragToPanelManager>();
        var frames = new List<DropMe>();
        for (int i = 0; i < Photos.Length; i++)
        {
            var (id, caption, name) = Photos[i];
            // Centres three frames at -300, 0 and 300. The 1 is the middle index of three entries,
            // so a fourth frame would land at 600, past the board's half width of 520.
            float x = (i - 1) * 300;
            // The extra 24 is twice the inset of 12 used inside the card, which leaves exactly 170
            // by 124 for the placed picture.
            var card = Gui.Panel(board, FrameName(name), UIPlace.At(Anchor.Center, x, 100, PhotoWidth + 24, PhotoHeight + 24), Paper, 6);
            Gui.Image(card, "Empty", UIPlace.Inset(12), DashedSlot(), new Color(0.35f, 0.3f, 0.25f, 0.8f)).RaycastTarget = false;
            // Starts with no sprite and a clear colour so that the dashed slot beneath shows
            // through. The DropMe below receives it as the image to fill.
            var shown = Gui.Image(card, "Placed", UIPlace.Inset(12), null, Color.Clear);
            shown.RaycastTarget = false;
            Gui.Label(card, "Caption", caption, UIPlace.At(Anchor.Bottom, 0, -22, 220, 30), 24, Ink);
            Gui.Panel(card, "Pin", UIPlace.At(Anchor.Top, 0, -4, 18, 18), Pin, 9).RaycastTarget = false;
            frames.Add(card.Owner.AddComponent(new DropMe { receivingImage = shown, ImagePanel_ID = id }));
        }

        var photos = new List<DragMe>();
        for (int slot = 0; slot < Scatter.Length; slot++)
        {
            // Scatter must hold each index of Photos once: a missing index leaves a frame without
            // its photo, and one out of range throws. With { 2, 0, 1 }, slot 0 takes the docks at
            // x -260 tilted 6, slot 1 the van at 0 untilted, and slot 2 the boss at 260 tilted -6.
            var (id, _, name) = Photos[Scatter[slot]];
            float x = (slot - 1) * 260, tilt = (slot - 1) * -6f;
            var pic = Gui.Image(board, PhotoName(name), UIPlace.At(Anchor.Center, x, -130, PhotoWidth, PhotoHeight), Picture(name));
            pic.Owner.GetComponent<UIRect>()!.Rotation = tilt;
            photos.Add(pic.Owner.AddComponent(new DragMe { Image_ID = id }));
        }

        // With 40 added to each side length, the highlight shows 20 units around a photo and 8
        // around a frame card, which is itself 24 larger than a photo.
        var highlight = Gui.Panel(board, "KeyHighlight", UIPlace.Center(PhotoWidth + 40, PhotoHeight + 40), new Color(1f, 0.85f, 0.25f, 0.35f), 10);
        highlight.RaycastTarget = false;
        highlight.Owner.Transform.SetSiblingIndex(1);   // over the cork, under the frames and photos
        var keys = root.AddComponent(new DragBoardKeys { Board = manager, Highlight = highlight.Rect });
        // The photos go in by slot, so the key control's list runs left to right as they lie on
        // the board, not in the order of the frames.
        keys.Pictures.AddRange(photos);

        // Top left: the minimap is drawn over the screen's top right corner.
        var leaveButton = GameplayCanvas.PanelButton(board, LeaveButtonName, "LEAVE", UIPlace.At(Anchor.TopLeft, 100, -44, 140, 52), leave, GameplayCanvas.Neutral, 24);
        return new EvidenceBoardParts(root, manager, keys, photos, frames, leaveButton);
    }

    // ---------- pictures ----------

    static Sprite? _slot;

    /// <summary>
    /// Drawn once and shared by the frames. Dividing by 8 and testing for even gives dashes of 8
    /// pixels and gaps of 8: x 0 to 7 is drawn, 8 to 15 is skipped. Lines are 3 pixels thick and
    /// white, so the tint given to the image sets their colour.
    /// </summary>
    static Sprite DashedSlot()
    {
        if (_slot != null) return _slot;
        const int w = PhotoWidth, h = PhotoHeight;
        var s = new Sprite("EvidenceSlot", w, h);
        var line = new Color(1, 1, 1, 1);
        for (int x = 0; x < w; x++)
            if ((x / 8) % 2 == 0) for (int t = 0; t < 3; t++) { s.SetPixel(x, t, line); s.SetPixel(x, h - 1 - t, line); }
        for (int y = 0; y < h; y++)
            if ((y / 8) % 2 == 0) for (int t = 0; t < 3; t++) { s.SetPixel(t, y, line); s.SetPixel(w - 1 - t, y, line); }
        return _slot = s;
    }

    static readonly Dictionary<string, Sprite> Pictures = new();

    /// <summary>A small snapshot: white border, a scene drawn from a few shapes.</summary>
    public static Sprite Picture(string name)
    {
        // The lock spans the lookup and the drawing, so two callers asking for the same name get
        // one sprite, and the dictionary is not changed while another caller reads it.
        lock (Pictures)
        {
            if (Pictures.TryGetValue(name, out var cached)) return cached;
            const int w = PhotoWidth, h = PhotoHeight, border = 7;
            var s = new Sprite("Photo" + name, w, h);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    bool frame = x < border || y < border || x >= w - border || y >= h - border;
                    // Maps the area inside the border to 0..1, with v growing downwards. Across, x
                    // = 7 gives 0 and x = 162 gives 155 / 156, so 1 is not reached. Border pixels
                    // fall outside this range, but they take Paper and skip Shade.
                    float u = (x - border) / (float)(w - 2 * border), v = (y - border) / (float)(h - 2 * border);
                    s.SetPixel(x, y, frame ? Paper : Shade(name, u, v));
                }
            Pictures[name] = s;
            return s;
        }
    }

    /// <summary>
    /// Returns the colour of one point of the scene. The first matching test wins, so shapes tested
    /// earlier lie in front of later ones and the background comes last.
    /// </summary>
    static Color Shade(string name, float u, float v)
    {
        switch (name)
        {
            case "Van":
            {
                var sky = Color.Lerp(Color.Hex("#9CC9E6"), Color.Hex("#D8ECF5"), v);
                // Tested before the wheels, which are centred on the road's edge at 0.78, so only
                // their upper halves show.
                if (v > 0.78f) return Color.Hex("#5B5F66");                       // road
                bool body = u > 0.15f && u < 0.85f && v > 0.4f && v < 0.78f;
                bool cab = u > 0.62f && u < 0.85f && v > 0.28f && v <= 0.4f;
                bool window = u > 0.66f && u < 0.81f && v > 0.31f && v < 0.45f;
                // A squashed distance from the wheel's centre. Below 0.02 it gives an ellipse
                // about 0.071 wide and 0.047 high to each side of the centre.
                float w1 = (u - 0.3f) * (u - 0.3f) * 4 + (v - 0.78f) * (v - 0.78f) * 9;
                float w2 = (u - 0.72f) * (u - 0.72f) * 4 + (v - 0.78f) * (v - 0.78f) * 9;
                if (w1 < 0.02f || w2 < 0.02f) return Ink;
                if (window) return Color.Hex("#BFE0F0");
                if (body || cab) return Color.Hex("#E5E1D8");
                if (u > 0.2f && u < 0.58f && v > 0.52f && v < 0.6f) return Color.Hex("#C0392B");   // the gang's stripe
                return sky;
            }
            case "Boss":
            {
                var back = Color.Lerp(Color.Hex("#6A7A8C"), Color.Hex("#3E4753"), v);
                // The limit of 0.12 makes the head about 0.155 wide to each side and 0.141 high,
                // so it spans v 0.26 to 0.54 and starts just under the brim, which ends at 0.25.
                float dx = u - 0.5f, head = dx * dx * 5 + (v - 0.4f) * (v - 0.4f) * 6;
                if (v < 0.2f && MathF.Abs(dx) < 0.2f) return Ink;                 // hat
                if (v >= 0.2f && v < 0.25f && MathF.Abs(dx) < 0.3f) return Ink;   // brim
                if (head < 0.12f) return Color.Hex("#E9B48F");
                // The coat widens downwards: its half width is 0.304 at v = 0.62 and nears 0.38 at
                // the bottom edge.
                if (v > 0.62f && MathF.Abs(dx) < 0.38f - (1 - v) * 0.2f) return Color.Hex("#2E3238"); // coat
                return back;
            }
            // Draws the docks, and also any name without a case of its own, so a new entry in
            // Photos needs a case here to get its own picture.
            default:
            {
                var sky = Color.Lerp(Color.Hex("#F2C48D"), Color.Hex("#F7E2BE"), v);
                // Rescales v from 0.7..1 to 0..1, so the water starts at its lighter colour on the
                // horizon and darkens towards the bottom.
                if (v > 0.7f) return Color.Lerp(Palette_Water, Color.Hex("#2C6A93"), (v - 0.7f) / 0.3f);
                bool shed = u > 0.1f && u < 0.55f && v > 0.35f && v <= 0.7f;
                bool roof = u > 0.07f && u < 0.58f && v > 0.28f && v <= 0.35f;
                // Two bars joined: an upright from v 0.15 down to the water and a thin arm across
                // its top.
                bool crane = (u > 0.7f && u < 0.74f && v > 0.15f && v <= 0.7f) || (v > 0.15f && v < 0.19f && u > 0.6f && u < 0.95f);
                if (roof) return Color.Hex("#A8483A");
                if (shed) return u > 0.28f && u < 0.38f && v > 0.5f ? Color.Hex("#6B3F2A") : Color.Hex("#D9C7A0");
                if (crane) return Color.Hex("#E0A030");
                return sky;
            }
        }
    }

    static readonly Color Palette_Water = Color.Hex("#3E86B5");
}
