/*
 * Builds the splash and menu scenes and each level in Levels.All, then records which component
 * types turn up and where. Inventory runs each world for three frames and hands it to Collect,
 * which adds the type names it meets to one shared dictionary. The test prints that dictionary and
 * fails if a name in MustBePlaced has no entry in it.
 */
using ShadowErrands.Content;
using ShadowErrands.Content.Scenes;
using ShadowErrands.Level;
using ShadowErrands.Platform;
using Xunit.Abstractions;

namespace ShadowErrands.Tests.Content;

/// <summary>Every scene and level built as a player meets it, and the kinds of component it holds.</summary>
public class ComponentInventoryTests
{
    readonly ITestOutputHelper _out;
    public ComponentInventoryTests(ITestOutputHelper output) => _out = output;

    // Built for the game and easy to leave out of every scene: each must be placed somewhere a player goes.
    static readonly string[] MustBePlaced =
    {
        "IconAdSlot", "NativeAdSlot", "CallAds", "exit", "ApplicationManager",
        "Rotate_Axis", "OpenDelay", "DisableMe", "StartAnimation", "ChangeColor", "DisableAllMeshes", "Player",
        "IntegrationDailyRewards", "MoneyScript", "vHealthItem", "Indicator",
    };

    static void Collect(World world, string where, Dictionary<string, SortedSet<string>> found)
    {
        // Inactive objects are visited too, so a component on an object that starts hidden still
        // counts as placed.
        world.Visit(o =>
        {
            foreach (var c in o.Components)
            {
                // The key is the simple name of the runtime type, so a subclass counts under its
                // own name and not its base's. The match with MustBePlaced is exact down to case.
                var name = c.GetType().Name;
                if (!found.TryGetValue(name, out var places)) found[name] = places = new SortedSet<string>();
                places.Add(where);
            }
        }, includeInactive: true);
    }

    static Dictionary<string, SortedSet<string>> Inventory()
    {
        var found = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (index, name) in new[] { (SceneIndex.Splash, "splash"), (SceneIndex.Menu, "menu") })
        {
            // A new world for each scene keeps objects of the splash from being counted as placed
            // in the menu.
            var w = Harness.NewWorld();
            PlatformServices.Install(w, null);
            GameScenes.Register(w);
            w.Scenes.LoadNow(index);
            w.RunFrames(3);
            Collect(w, name, found);
        }
        foreach (var level in ShadowErrands.Content.Levels.Levels.All)
        {
            var f = new GameplayFixture(level.Number);
            f.World.RunFrames(3);
            Collect(f.World, "level " + level.Number, found);
        }
        return found;
    }

    [Fact]
    public void Every_component_the_game_builds_for_its_scenes_is_placed_in_one_a_player_reaches()
    {
        var found = Inventory();
        // The listing is written before the assertion, so it is there to read when the test fails.
        foreach (var (kind, places) in found.OrderBy(k => k.Key, StringComparer.Ordinal))
            _out.WriteLine($"{kind}: {string.Join(", ", places)}");
        var missing = MustBePlaced.Where(k => !found.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "placed in no scene or level: " + string.Join(", ", missing));
    }
}
