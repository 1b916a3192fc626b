using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Window;

public class WindowPlacementTests
{
    [Theory]
    // asked for, monitor -> first size
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]    // fits: kept
    [InlineData(1600, 900, 1920, 1080, 1600, 900)]    // a stored size that fits: kept
    [InlineData(1280, 720, 1024, 768, 960, 540)]      // 256 px too wide: the largest 16:9 that fits
    [InlineData(1280, 720, 1280, 720, 1184, 666)]     // the monitor's own size leaves no room for the title bar
    [InlineData(1280, 720, 1366, 768, 1280, 720)]     // just room for it
    [InlineData(1280, 1060, 1920, 1080, 1824, 1026)]  // too tall only
    [InlineData(1280, 720, 640, 480, 608, 342)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]          // monitor size unknown
    public void The_first_size_keeps_the_ask_when_it_fits_else_takes_the_largest_16_by_9_with_a_margin(
        int w, int h, int mw, int mh, int ew, int eh)
    {
        var (fw, fh) = WindowPlacement.FirstSize(w, h, mw, mh);
        Assert.Equal((ew, eh), (fw, fh));
        if (mw > 0)
        {
            Assert.True(fw < mw && fh < mh);
            Assert.True(WindowPlacement.IsSane(0, 0, fw, fh, new[] { (0, 0, mw, mh) }));
        }
    }
}
