/*
 * Checks how display problems become a one-line message and an exit code. A table of facts goes
 * straight through DisplayCheck.Problem, Detect is run with a lookup that returns null for every
 * name, and Program.Run is handed a probe delegate. Supplying the facts this way keeps the table
 * and the start-up test independent of the screen on the machine that runs them.
 */
using ShadowErrands.App;
using ShadowErrands.Platform;
using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.Platform.Window;

[Collection("CrossScene")]
public class DisplayCheckTests
{
    /// <summary>
    /// The baseline with nothing missing. Rows copy it and change only the facts they are about, so
    /// if Problem comes to need another fact it must be set here too, or the sound rows fail.
    /// </summary>
    static readonly DisplayFacts Sound = new()
    {
        Probed = true, DisplayName = ":0", DisplayOpens = true, Depth = 24, GlLibrary = true, Glx = true, FrameConfig = true, Gl33 = true,
    };

    /// <summary>
    /// Rows that clear several facts pin down which one is reported: with Glx, FrameConfig and Gl33
    /// all false, the message must name GLX. A null third value means no problem is expected.
    /// </summary>
    public static TheoryData<string, DisplayFacts, string?> Cases => new()
    {
        { "a sound machine", Sound, null },
        { "not probed (another system)", DisplayFacts.NotProbed, null },
        { "a 32-bit screen", Sound with { Depth = 32 }, null },
        { "no DISPLAY", Sound with { DisplayName = null, DisplayOpens = false }, "no display was found" },
        { "an empty DISPLAY", Sound with { DisplayName = "" }, "no display was found" },
        { "a display that will not open", Sound with { DisplayOpens = false, Depth = 0 }, "the display :0 cannot be opened" },
        { "an 8-bit screen", Sound with { Depth = 8, Glx = false }, "8-bit colour" },
        { "no libGL", Sound with { GlLibrary = false, Glx = false }, "no OpenGL library" },
        { "no GLX", Sound with { Glx = false, FrameConfig = false, Gl33 = false }, "no OpenGL support (GLX)" },
        { "no usable frame", Sound with { FrameConfig = false, Gl33 = false }, "no 24-bit double-buffered" },
        { "GL 2.1 or 3.0 only", Sound with { Gl33 = false }, "OpenGL 3.3 is not available" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_missing_piece_is_named_in_one_line_that_points_to_headless(string situation, DisplayFacts facts, string? missing)
    {
        string? problem = DisplayCheck.Problem(facts);
        if (missing == null) { Assert.True(problem == null, $"{situation}: {problem}"); return; }
        Assert.True(problem != null, situation);
        Assert.Contains(missing, problem);
        Assert.Contains("--headless", problem);
        Assert.DoesNotContain('\n', problem!);
    }

    [Fact]
    public void Without_DISPLAY_nothing_is_opened_and_the_lack_is_reported()
    {
        var facts = DisplayCheck.Detect(_ => null);
        // Off Linux the facts must come back unprobed, and the remaining checks do not apply.
        if (!OperatingSystem.IsLinux()) { Assert.False(facts.Probed); return; }
        Assert.True(facts.Probed);
        Assert.False(facts.DisplayOpens);
        Assert.Contains("no display", DisplayCheck.Problem(facts));
    }

    [Fact]
    public void The_game_exits_1_before_making_a_window_and_a_headless_run_needs_no_display()
    {
        using var dir = new TempDir();
        var output = new StringWriter();
        var errors = new StringWriter();
        // DisplayName stays null here, so the probed facts describe a machine without a display.
        var noDisplay = new DisplayFacts { Probed = true };
        int code = Program.Run(new[] { "--data-dir", dir.Path }, output, errors, () => noDisplay);
        Assert.Equal(1, code);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line);
        Assert.Equal("", output.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));   // nothing started: no saves touched

        // The delegate records that it was called, so the flag staying false shows that a headless
        // run never asks for the facts.
        bool asked = false;
        code = Program.Run(new[] { "--headless", "--seconds", "0", "--data-dir", dir.Path }, output, errors, () => { asked = true; return noDisplay; });
        Assert.Equal(0, code);
        Assert.False(asked);
    }
}
