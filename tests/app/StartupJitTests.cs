/*
 * Checks how StartupJit.Prepare readies the cache folder and seeds it with a shipped record. xUnit
 * makes a new instance for each test, so every test starts with its own temporary folder and no
 * cache in it.
 */
using ShadowErrands.App;
using ShadowErrands.Tests.Platform.Storage;

namespace ShadowErrands.Tests.App;

public class StartupJitTests : IDisposable
{
    readonly TempDir _dir = new();
    public void Dispose() => _dir.Dispose();

    string Cache => _dir.File("cache");
    string Kept => Path.Combine(Cache, StartupJit.FileName);
    string Shipped => _dir.File("shipped.jitprofile");

    [Fact]
    public void The_first_start_begins_from_the_record_the_game_came_with_and_later_starts_keep_their_own()
    {
        File.WriteAllText(Shipped, "shipped");
        Assert.True(StartupJit.Prepare(Cache, Shipped));
        Assert.Equal("shipped", File.ReadAllText(Kept));

        // The text differs from the shipped one, so a second copy over the kept record would show.
        File.WriteAllText(Kept, "recorded by the last start");
        Assert.True(StartupJit.Prepare(Cache, Shipped));
        Assert.Equal("recorded by the last start", File.ReadAllText(Kept));
    }

    [Fact]
    public void Without_a_shipped_record_the_folder_is_made_and_nothing_is_put_in_it()
    {
        Assert.True(StartupJit.Prepare(Cache, Shipped));
        Assert.True(Directory.Exists(Cache));
        Assert.False(File.Exists(Kept));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_without_an_error()
    {
        // A file already holding the folder's name blocks its creation; Prepare must answer false,
        // not throw.
        File.WriteAllText(Cache, "a file where the folder should be");
        File.WriteAllText(Shipped, "shipped");
        Assert.False(StartupJit.Prepare(Cache, Shipped));
    }
}
