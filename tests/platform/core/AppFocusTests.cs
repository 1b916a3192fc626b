/*
 * Feeds a run of focus reports to AppFocus and counts how often Regained fires.
 */
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Core;

public class AppFocusTests
{
    [Fact]
    public void Only_a_return_from_the_background_is_reported()
    {
        var focus = new AppFocus();
        int regained = 0;
        focus.Regained += () => regained++;
        // Two false-to-true steps count; the leading true and the repeats do not.
        foreach (bool f in new[] { true, true, false, false, true, true, false, true }) focus.Report(f);
        Assert.Equal(2, regained);
        Assert.True(focus.Focused);
    }
}
