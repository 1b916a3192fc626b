using System.Numerics;
using System.Security.Cryptography;
using ShadowErrands.GameServices;
using ShadowErrands.Platform;

namespace ShadowErrands.Tests.Platform.Storage;

/// <summary>
/// Files already on players' disks (and grids baked into a published build) are read by the bytes
/// they hold: the code that writes them may change, the bytes may not.
/// </summary>
public class StoredBytesTests
{
    static readonly float[] Layout = { -2, 0, -1, 2, 0, 1, 0.5f };

    static NavGrid TinyGrid()
    {
        var walkable = new[] { true, false, true, true, true, false };
        var heights = new[] { 0f, 0.25f, -1.5f, 3f, 1e-3f, 100f };
        var grid = NavGrid.FromCells(new Vector3(-2, 0, -1), 0.5f, 0.3f, 3, 2, walkable, heights);
        grid.MaxSnapDistance = 1.75f;
        return grid;
    }

    // Magic, the layout, min / cell size / agent radius / snap, width and depth, walkable cells, heights, checksum.
    const string TinyGridBytes = "5345475249443031"
        + "07000000"
        + "000000C000000000000080BF00000040000000000000803F0000003F"
        + "000000C000000000000080BF0000003F9A99993E0000E03F"
        + "0300000002000000"
        + "010001010100"
        + "000000000000803E0000C0BF000040406F12833A0000C842"
        + "352D3AB4CEA22206";

    [Fact]
    public void A_walkable_grid_is_written_byte_for_byte_as_grids_already_baked_were()
    {
        byte[] bytes = NavGridFiles.Encode(Layout, TinyGrid());
        Assert.Equal(TinyGridBytes, Convert.ToHexString(bytes));
        var read = NavGridFiles.Decode(bytes, Layout)!;
        Assert.Equal(TinyGridBytes, Convert.ToHexString(NavGridFiles.Encode(Layout, read)));
    }

    [Fact]
    public void A_replay_is_written_byte_for_byte_as_replays_already_kept_were()
    {
        byte[] bytes = ReplayFileTests.Sample().Encode();
        Assert.Equal("DFC76E1594AF67011CA3613CEE36CC07AAD88D07509F1920ED2A91932FD13535", Convert.ToHexString(SHA256.HashData(bytes)));
        Assert.Equal(bytes, ReplayFile.Decode(bytes, out _)!.Encode());
    }

    // As replays hold them: the services' states in the order and widths they were first written in.
    const string AdvertState = "01" + "0000003F" + "00" + "01" + "01" + "02" + "0000803F" + "00002040" + "01" + "0000C03F" + "07000000" + "01" + "00C07A44" + "00004842";
    const string AdManagerState = "01" + "0000A040" + "00002041" + "0000F040" + "00000000" + "0000803F";

    [Fact]
    public void The_advert_states_a_replay_holds_read_and_write_as_they_were_first_written()
    {
        var w = Harness.NewWorld();
        PlatformServices.Install(w, null);
        var ads = w.Services.Get<SimulatedAdvertising>()!;
        Assert.True(ads.RestoreState(Convert.FromHexString(AdvertState)));
        Assert.Equal(AdvertState, Convert.ToHexString(ads.SaveState()));

        AdsManager manager = null!;
        w.Build(() => manager = w.CreateObject(AdsManager.ObjectName).AddComponent<AdsManager>());
        Assert.True(manager.RestoreState(Convert.FromHexString(AdManagerState)));
        Assert.Equal(AdManagerState, Convert.ToHexString(manager.SaveState()));
    }
}
