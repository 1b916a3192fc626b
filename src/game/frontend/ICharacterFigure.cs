namespace ShadowErrands.Frontend;

/// <summary>
/// A figure that can be dressed as one of the characters of the costume table: the menu's previews
/// and the player. Its mesh children are its alternative hair pieces; one is shown.
/// </summary>
public interface ICharacterFigure
{
    int CategoryCount { get; }
    int CharacterCount(int category);
    int MeshCount { get; }
    /// <summary>Number of the first shown mesh child; 0 when none is shown.</summary>
    int ActiveMesh { get; }
    /// <summary>Colours, hat and cut of that character (both numbers within the table).</summary>
    void Dress(int category, int character);
    /// <summary>Hides the other mesh children and shows this one.</summary>
    void ShowMesh(int index);
    /// <summary>The character's name, for the panel's caption.</summary>
    string NameOf(int category, int character);
}
