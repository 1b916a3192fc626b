/*
 * Checks which costume the player wears in a level and that the costume table offers distinct
 * looks. The first test stores a selection, starts the gameplay scene and reads the figure's rig
 * and renderers. A bad or unowned choice has to give the whole default look, while a bad hair
 * piece alone replaces just the hair. The second test works on the table without any scene.
 */
using ShadowErrands.Content.Figures;
using ShadowErrands.Level;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Frontend;

public class CostumeSelectionTests
{
    [Theory]
    // stored category, character, mesh (-1: key absent), whether that character is owned -> costume worn, hair piece shown
    [InlineData(-1, -1, -1, false, 0, 0, 2)]
    [InlineData(2, 1, 4, true, 2, 1, 4)]
    [InlineData(3, 2, 4, true, 3, 2, 4)]
    [InlineData(2, 1, 99, true, 2, 1, 2)]     // the character is good, its hair piece is not: the default piece
    [InlineData(2, 1, 4, false, 0, 0, 2)]     // never bought: the default look
    [InlineData(1, 99, 99, true, 0, 0, 2)]    // past the end of the lists: the default look, not the last entry
    [InlineData(7, 0, 0, true, 0, 0, 2)]
    [InlineData(99, 0, 0, true, 0, 0, 2)]
    [InlineData(-7, -7, -7, true, 0, 0, 2)]
    public void The_player_wears_the_stored_choice_or_else_the_default_look(int category, int character, int mesh, bool owned,
        int wornCategory, int wornCharacter, int hair)
    {
        var f = new GameplayFixture(1, p =>
        {
            // With all three at -1 nothing is written, which stands for a player who never chose.
            if (category != -1 || character != -1 || mesh != -1)
            {
                p.SetInt(StoredKeys.SelectedCostumeIndex, category);
                p.SetInt(StoredKeys.SelectedCharIndex, character);
                p.SetInt(StoredKeys.EnabledMesh, mesh);
                // Ownership is stored even for indexes outside the table, so those rows are
                // refused for their range and not for a missing purchase.
                if (owned) p.SetInt(StoredKeys.Costume(category, character), 1);
            }
        });
        f.World.RunFrames(3);
        var player = f.World.FindWithTag("Player")!;
        var rig = player.GetComponentInChildren<FigureRig>()!;
        // The rig must hold the very entry of the table, not just one that looks like it. The
        // torso and hat below prove that it was also applied to the figure.
        Assert.Same(Costumes.Get(wornCategory, wornCharacter), rig.Costume);
        Assert.Equal(hair, rig.ActiveHair);
        var torso = rig.Transform.FindDeep("Torso")!.Owner.GetComponent<MeshRenderer>()!;
        Assert.Equal(rig.Costume.Shirt, torso.Color);
        Assert.Equal(rig.Costume.Hat != null, rig.Transform.FindDeep("Hat")!.Owner.ActiveSelf);
    }

    [Fact]
    public void Characters_of_the_table_differ_from_each_other_in_more_than_one_way()
    {
        var all = Costumes.Catalog.SelectMany(row => row).ToList();
        for (int a = 0; a < all.Count; a++)
            for (int b = a + 1; b < all.Count; b++)
            {
                var x = all[a];
                var y = all[b];
                // Counts six traits: shirt, style, haircut, hat, hair and skin. The hat's kind
                // matters only when a hat is worn. A pair that differs in shirt and hair alone
                // scores 2 and fails.
                int differences = (x.Shirt != y.Shirt ? 1 : 0) + (x.Style != y.Style ? 1 : 0) + (x.HairCut != y.HairCut ? 1 : 0) +
                                  (x.Hat != y.Hat || (x.Hat != null && x.HatKind != y.HatKind) ? 1 : 0) + (x.Hair != y.Hair ? 1 : 0) +
                                  (x.Skin != y.Skin ? 1 : 0);
                Assert.True(differences >= 3, $"{x.Name} and {y.Name} look too alike");
            }
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
    }
}
