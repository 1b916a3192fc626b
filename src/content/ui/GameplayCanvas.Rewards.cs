using ShadowErrands.GameServices;
using ShadowErrands.Platform;

namespace ShadowErrands.Content.UI;

public static partial class GameplayCanvas
{
    public const string WatchVideoButtonName = "WatchVideoButton";
    public const string QuitGameButtonName = "QuitGameButton";

    /// <summary>The pause screen's way out of the game: the exit panel asks first.</summary>
    static void QuitGameButton(World world, Image pause) =>
        PanelButton(pause, QuitGameButtonName, "QUIT", UIPlace.At(Anchor.TopRight, -20, -22, 96, 44),
            () => ShadowErrands.Frontend.SC_Manager.SC_Instance(world)?.OnClickExitBtn(), Bad, 20);

    /// <summary>The pause screen's offer: a rewarded video for cash, paid by the scene's reward giver.</summary>
    static RewardedAdManager RewardedVideoButton(World world, Image pause)
    {
        var giver = world.CreateObject("RewardedAdManager").AddComponent<RewardedAdManager>();
        PanelButton(pause, WatchVideoButtonName, "WATCH A VIDEO  +" + (int)RewardedAdManager.CashReward + "$",
            UIPlace.At(Anchor.Center, 0, -215, 320, 60), giver.WatchVideoForCash, Accent, 24);
        return giver;
    }
}
