using System.Globalization;
using ShadowErrands.Level;

namespace ShadowErrands.GameplayUI;

/// <summary>What the end cards say: why an errand failed with a hint for next time, and what a win earned.</summary>
public static class EndCardWords
{
    /// <summary>The failure card's heading line for a reason.</summary>
    public static string Reason(FailReason? reason) => reason switch
    {
        FailReason.Timer => "Time ran out.",
        FailReason.CameraSighting => "A camera caught you.",
        FailReason.WatcherSighting => "A lookout spotted you.",
        FailReason.ProtectedHarmed => "Someone you were looking after got hurt.",
        FailReason.Dropped => "You dropped what you were carrying.",
        FailReason.PlayerBeaten => "You were beaten.",
        _ => "The errand fell through.",
    };

    /// <summary>The general hint for a reason; a level may say something better for itself.</summary>
    public static string Hint(FailReason? reason) => reason switch
    {
        FailReason.Timer => "Go straight for the next step: the line under the clock says what it is.",
        FailReason.CameraSighting => "Watch each camera's sweep and cross while it looks away.",
        FailReason.WatcherSighting => "Keep cover between you and the lookout; go round, not past.",
        FailReason.ProtectedHarmed => "Keep fights, blasts and cars well away from them.",
        FailReason.Dropped => "Walk it there: no running, no fights, nothing in your way.",
        FailReason.PlayerBeaten => "Take guards down from behind, one at a time; a drink from a shop heals.",
        _ => "Try another way round.",
    };

    public static string Hint(FailReason? reason, Errand? errand) =>
        reason is FailReason r && errand != null && errand.FailHints.TryGetValue(r, out var own) ? own : Hint(reason);

    /// <summary>"+1,000 coins" with the balance after it.</summary>
    public static string Coins(int earned, int balance) =>
        "+" + earned.ToString("N0", CultureInfo.InvariantCulture) + " coins   (" + balance.ToString("N0", CultureInfo.InvariantCulture) + " in all)";
}
