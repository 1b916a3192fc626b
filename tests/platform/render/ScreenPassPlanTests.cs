/*
 * Checks how the screen passes that follow the world are planned: which effects are listed,
 * whether they share one fill of the screen, and how edges are smoothed. Planned asks
 * ScreenPassPlan.Plan for a world's list, and the tests compare its shader names and the number of
 * fills that PassCount gives. Other tests feed ChooseSmoothing, IsSoftwareRenderer and PassCount
 * directly from tables of cases. The last one reads shader sources as text, so it needs the
 * repository's folders on disk.
 */
using System.Text.RegularExpressions;
using ShadowErrands.Content;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Architecture;

namespace ShadowErrands.Tests.Platform.Render;

public class ScreenPassPlanTests
{
    /// <summary>
    /// Smoothing is handed to Plan as an argument, not added to the world's PostEffects, so the
    /// plan alone decides whether it is listed.
    /// </summary>
    static PostEffect Smoothing() => PostEffect.FromFile("edge smoothing", "smooth.fs");

    static List<PostEffect> Planned(World w, bool worldMultisampled)
    {
        // A new list for each call keeps two plans of the same world apart when a test compares
        // them.
        var passes = new List<PostEffect>();
        ScreenPassPlan.Plan(w.Render, Smoothing(), worldMultisampled, passes);
        return passes;
    }

    [Fact]
    public void The_clay_level_on_High_smooths_and_warms_in_one_fill_of_the_screen()
    {
        var game = new GameplayFixture(2);
        game.World.RunFrames(2);
        // Plan reads the quality when it is called, so no further frame has to run after this.
        game.World.Render.Quality = GraphicsQuality.High;

        var passes = Planned(game.World, worldMultisampled: false);

        Assert.Equal(new[] { "smooth.fs", "clay.fs" }, passes.Select(p => p.ShaderFile));
        // The list still holds two entries; only the count of fills drops to one. A caller must
        // not take the length of the list for the number of passes.
        Assert.True(ScreenPassPlan.CanCombine(passes));
        Assert.Equal(1, ScreenPassPlan.PassCount(passes));
        // A multisampled world is already smooth when it reaches the clay pass: smoothing it again only costs.
        Assert.Equal(new[] { "clay.fs" }, Planned(game.World, worldMultisampled: true).Select(p => p.ShaderFile));
    }

    /// <summary>
    /// Columns are quality, software, multisample and the expected choice. A software rasteriser is
    /// settled before multisampling counts: High gives Pass whether or not multisampling is on
    /// offer.
    /// </summary>
    [Theory]
    // A software rasteriser pays for every sample: High takes the pass, Low nothing.
    [InlineData(GraphicsQuality.High, true, true, EdgeSmoothing.Pass)]
    [InlineData(GraphicsQuality.Low, true, true, EdgeSmoothing.None)]
    [InlineData(GraphicsQuality.High, true, false, EdgeSmoothing.Pass)]
    // A graphics card multisamples on either setting, as the window used to.
    [InlineData(GraphicsQuality.High, false, true, EdgeSmoothing.Multisample)]
    [InlineData(GraphicsQuality.Low, false, true, EdgeSmoothing.Multisample)]
    // One that cannot: High still promises smooth edges, so it falls back to the pass.
    [InlineData(GraphicsQuality.High, false, false, EdgeSmoothing.Pass)]
    [InlineData(GraphicsQuality.Low, false, false, EdgeSmoothing.None)]
    public void Edges_are_smoothed_the_way_the_driver_does_cheapest(GraphicsQuality quality, bool software, bool multisample, EdgeSmoothing expected) =>
        Assert.Equal(expected, ScreenPassPlan.ChooseSmoothing(quality, software, multisample));

    /// <summary>
    /// "LLVM" alone proves nothing: it stands in the llvmpipe name and in the radeonsi one, and
    /// only the first is software. An empty or missing name counts as a graphics card.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_software_rasteriser_is_known_by_its_name(string? renderer, bool software) =>
        Assert.Equal(software, ScreenPassPlan.IsSoftwareRenderer(renderer));

    [Fact]
    public void The_menu_backdrop_smooths_and_darkens_the_corners_in_one_fill()
    {
        var w = Harness.NewWorld();
        PlatformServices.Install(w, null);
        GameScenes.Register(w);
        // The test adds no vignette itself; it comes with the menu scene, which has to be
        // registered before it can be loaded.
        w.Scenes.LoadNow(GameScenes.Menu);
        w.RunFrames(2);
        w.Render.Quality = GraphicsQuality.High;

        var passes = Planned(w, worldMultisampled: false);

        Assert.Equal(new[] { "smooth.fs", "vignette.fs" }, passes.Select(p => p.ShaderFile));
        Assert.Equal(1, ScreenPassPlan.PassCount(passes));
    }

    [Theory]
    // Each part of the combined pass at most once, in its order: one fill.
    [InlineData("smooth clay vignette", 1)]
    [InlineData("clay vignette", 1)]
    [InlineData("smooth vignette", 1)]
    [InlineData("clay", 1)]
    [InlineData("", 0)]
    // Out of order, twice, or an effect the combined pass does not know: each draws its own pass, as before.
    [InlineData("vignette clay", 2)]
    [InlineData("clay clay", 2)]
    [InlineData("smooth clay other", 3)]
    [InlineData("smooth source", 2)]
    public void Only_the_known_effects_in_order_share_one_pass(string effects, int fills)
    {
        // Dropping empty entries makes "" a plan of no effects, not one unnamed effect caught by
        // the last arm. Each word makes its own object, so "clay clay" is two effects with the
        // same file.
        var passes = effects.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e switch
        {
            "smooth" => Smoothing(),
            "clay" => PostEffect.FromFile("clay", "clay.fs"),
            "vignette" => PostEffect.FromFile("vignette", "vignette.fs"),
            "other" => PostEffect.FromFile("other", "other.fs"),
            _ => PostEffect.FromSource("source", "#version 330\nvoid main() {}"),
        }).ToList();

        // One unknown effect splits the whole plan: "smooth clay other" costs 3 fills, not 2 with
        // the first pair shared.
        Assert.Equal(fills, ScreenPassPlan.PassCount(passes));
    }

    [Fact]
    public void A_disabled_effect_is_not_planned_and_Low_is_not_smoothed()
    {
        var w = Harness.NewWorld();
        var clay = PostEffect.FromFile("clay", "clay.fs");
        var vignette = PostEffect.FromFile("vignette", "vignette.fs");
        w.Render.PostEffects.Add(clay);
        w.Render.PostEffects.Add(vignette);
        // The effect stays in PostEffects but is switched off, so the plan has to look at Enabled
        // and not just copy the list.
        vignette.Enabled = false;

        w.Render.Quality = GraphicsQuality.Low;
        // Low drops the smoothing but keeps the world's own effects, so the same world plans one
        // entry here and two on High.
        Assert.Equal(new[] { clay }, Planned(w, worldMultisampled: false));
        w.Render.Quality = GraphicsQuality.High;
        Assert.Equal(new[] { "smooth.fs", "clay.fs" }, Planned(w, worldMultisampled: false).Select(p => p.ShaderFile));
    }

    /// <summary>
    /// Maps each uniform's name to its type: "uniform float amount;" gives amount -&gt; float. Only
    /// a plain declaration with one name on its own line matches, and a name declared twice in a
    /// file throws.
    /// </summary>
    static Dictionary<string, string> Uniforms(string shader)
    {
        var text = File.ReadAllText(Path.Combine(ProjectFolderTests.RepositoryRoot(), "src/platform/assets/shaders", shader));
        return Regex.Matches(text, @"^\s*uniform\s+(\w+)\s+(\w+)\s*;", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[2].Value, m => m.Groups[1].Value);
    }

    [Theory]
    [InlineData("smooth.fs")]
    [InlineData("clay.fs")]
    [InlineData("vignette.fs")]
    public void The_combined_shader_takes_every_value_its_parts_are_given(string part)
    {
        // A value the combined shader lacks is silently dropped, and the look changes without an error.
        var combined = Uniforms(ScreenPassPlan.CombinedFile);
        var own = Uniforms(part);
        // Without this, a pattern that matched nothing would leave the loop below empty and the
        // test would pass unchecked.
        Assert.NotEmpty(own);
        foreach (var (name, type) in own)
            Assert.True(combined.TryGetValue(name, out var t) && t == type, $"{ScreenPassPlan.CombinedFile} has no uniform {type} {name} of {part}");
        // The combined shader also needs a switch for each part, named by PartFlag, besides the
        // values that the part itself takes.
        Assert.True(combined.ContainsKey(ScreenPassPlan.PartFlag(ScreenPassPlan.PartOf(PostEffect.FromFile(part, part)))));
    }
}
