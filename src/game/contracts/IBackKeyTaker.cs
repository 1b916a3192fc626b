namespace ShadowErrands.Contracts;

/// <summary>
/// A screen that answers the back key itself before the exit panel is asked (a menu steps back a
/// panel, a running level pauses). The exit panel manager asks every live one in turn.
/// </summary>
public interface IBackKeyTaker
{
    /// <summary>True when this screen used the press; false leaves it to the exit panel.</summary>
    bool TakeBackKey();
}
