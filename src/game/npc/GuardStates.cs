namespace ShadowErrands.Npc;

/// <summary>Animation states of the guard's graph that its own code needs to recognise.</summary>
public static class GuardStates
{
    /// <summary>The take-downs a guard plays through to the end, even when put to sleep.</summary>
    public static readonly string[] TakeDowns = { "GetKnockOutAnim1", "GetCounterKnockOutAnim1", "GetCounterKnockOut2Anim1" };
}
