using BenchmarkDotNet.Attributes;
using com.orvane.sdk;
using Game.Shop;
using Platform.Storage;
using Platform.Testing;

namespace Benchmarks;

/// <summary>
/// A receipt star's save of the shop state ("prefs.json" of the shop's size, about 40 keys, written through the
/// safe file with its backup) and a write of the player data's encoder over a store of the publishing services'
/// size: once warm each should allocate only its file handles (64 B each) and the map's enumerator; before, a
/// shop save allocated about 45 KB and a player-data write about 15 KB.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class ShopSaveBenchmark
{
    private HeadlessHost _host = null!;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, object?> _playerData = new(StringComparer.Ordinal);
    private PlayerDataJson.Encoder _encoder = null!;
    private string _playerDataPath = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { Assemblies = [], LogToFile = false });
        for (int i = 0; i < 30; i++) Preferences.SetInt("__DAYSUCCESSFULLYCOMPLETEDKEY__" + i, 0);
        Preferences.SetString(ShopState.GalleryKey, "{\"cards\":[{\"Name\":\"Coach Briggs\",\"GoodComment\":\"Champion work!\",\"BadComment\":\"Needs more training.\",\"CarpetImage\":{},\"Rating\":4.999999,\"ID\":3,\"Slot\":0}]}");
        Preferences.SetString(ShopState.DailyClaimsKey, "{\"DailyRewardData\":{\"RewardCollectDates\":[\"2026-12-27T12:16:21\"]}}");
        using (var change = ShopState.Change())
        {
            change.Coins = 647;
            change.Day = 1;
            change.CustomerIndex = 1;
            change.Commit();
        }
        foreach (var (key, value) in new (string, object?)[]
                 {
                     ("IPLocation_UserLocation", "NOT-SET"), ("TL_count_INT", 1L), ("_lastSentEstLTV", 0.012), ("TL_UID", "040a1609c4013cda9aca04c8ef614c45"),
                     ("SDK_USER_SESSION_COUNT", 0L), ("TL_TrackerName", "Organic"), ("TL_ConfigApplied", "Failed"), ("USER_CONSENT", false),
                     ("TL_estLTV_INT", 0.0123), ("TL_estLTV_ALL", 0.0123), ("TL_CGI", 0L), ("USER_APP_WISE_UID", "525102572344372483429db01713ae666ab20258"),
                 })
            _playerData[key] = value;
        _encoder = new PlayerDataJson.Encoder();
        _playerDataPath = Path.Combine(_host.DataFolder, UserData.FileName);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int StarCreditSaved()
    {
        using var change = ShopState.Change();
        int stars = change.AddStars(1);
        change.Commit();
        return stars;
    }

    [Benchmark]
    public int PlayerDataWritten()
    {
        var bytes = _encoder.Encode(_playerData, null);
        SafeFile.WriteAllBytes(_playerDataPath, bytes);
        return bytes.Length;
    }
}
