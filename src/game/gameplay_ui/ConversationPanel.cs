using ShadowErrands.Platform;

namespace ShadowErrands.GameplayUI;

/// <summary>Marks the gameplay interface's conversation panel, so a level's conversation triggers find it.</summary>
public sealed class ConversationPanel : Component
{
    /// <summary>The panel (inactive until a conversation opens it), if the interface has one.</summary>
    public static SceneObject? Find(World world) => world.FindObjectOfType<ConversationPanel>(includeInactive: true)?.Owner;
}
