using ShadowErrands.Platform;

namespace ShadowErrands.PlayerCharacter;

public sealed partial class PlayerScript : IAnimationEventReceiver
{
    /// <summary>Animation events of the player's states reach the operations of the same name.</summary>
    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(InteractionEnd): InteractionEnd(); break;
            case nameof(WeaponFire): WeaponFire(); break;
            case nameof(DynamicObjectAction): DynamicObjectAction(); break;
        }
    }
}
