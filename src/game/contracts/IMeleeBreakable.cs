namespace ShadowErrands.Contracts;

/// <summary>A prop that melee weapons break (the prop's health component implements it).</summary>
public interface IMeleeBreakable
{
    void GetDamage();
}
