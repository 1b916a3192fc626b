namespace ShadowErrands.Contracts;

/// <summary>The health of a character other than the player; above 0 means alive.</summary>
public interface IHealth
{
    int health { get; }
    /// <summary>Full health, what a health bar is measured against.</summary>
    int maxHealth => 100;
}
