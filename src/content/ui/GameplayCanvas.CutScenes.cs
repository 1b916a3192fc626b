using ShadowErrands.GameplayUI;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

public static partial class GameplayCanvas
{
    public const string SkipCutSceneButtonName = "SkipCutSceneButton";

    /// <summary>The skip button over the cut scenes; hidden until a chain plays.</summary>
    static void BuildCutSceneControls(Canvas canvas, UIController ui)
    {
        // Top right, under the minimap's place: the key prompts take the bottom right.
        var skip = Gui.Control(canvas, SkipCutSceneButtonName, "SKIP  >>", UIPlace.At(Anchor.TopRight, -24, -300, 170, 60), null,
            ui.SkipCutScenes, new Color(0.1f, 0.12f, 0.16f, 0.8f));
        skip.Owner.SetActive(false);
        ui.SkipCutScene_UI = skip.Owner;
    }

    /// <summary>
    /// The captions of a level's cut scenes on their own canvas above the fade: one over each
    /// scene's camera view (opened by its panel tween) and one on the black screen after it.
    /// </summary>
    public static (Canvas canvas, SceneObject?[] overCamera, SceneObject?[] onBlack) CutSceneCaptions(World world, SceneObject levelRoot,
        IReadOnlyList<string> overCamera, IReadOnlyList<string> onBlack)
    {
        var canvas = Gui.Canvas(world, "CutSceneCaptions", sortOrder: 30);
        canvas.Owner.Transform.SetParent(levelRoot.Transform, false);
        var cam = new SceneObject?[overCamera.Count];
        for (int i = 0; i < cam.Length; i++)
        {
            var band = Gui.Panel(canvas, "CameraCaption" + i, UIPlace.At(Anchor.Bottom, 0, 90, 900, 90), new Color(0, 0, 0, 0.55f), 16);
            var text = Gui.Label(band, "Text", overCamera[i], UIPlace.Inset(24, 8, 24, 8), 32, Color.White);
            text.Wrap = true;
            band.WithPanelTween(slideFrom: new System.Numerics.Vector2(0, -60), fade: true, duration: 0.4f);
            band.Owner.SetActive(false);
            cam[i] = band.Owner;
        }
        var black = new SceneObject?[onBlack.Count];
        for (int i = 0; i < black.Length; i++)
        {
            var text = Gui.Label(canvas, "BlackCaption" + i, onBlack[i], UIPlace.At(Anchor.Center, 0, 0, 900, 200), 40, Accent);
            text.Wrap = true;
            text.Owner.SetActive(false);
            black[i] = text.Owner;
        }
        return (canvas, cam, black);
    }
}
