using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;
using Platform.Sdks;
using Platform.Sdks.Ads;

namespace Desktop.Demos;

/// <summary>Short simulated rewarded ads for the demos, written into the "ads" section of the data folder's settings file.</summary>
public static class DemoAds
{
    public const double RewardSeconds = 0.5, CloseDelaySeconds = 0.5;

    /// <summary>
    /// Adds "rewardSeconds" and "closeDelaySeconds" to the settings file where it has none (values already there
    /// stay), then puts the file's two values into the running ad simulation, which may have read the file already.
    /// </summary>
    public static void ShortRewardedAds()
    {
        string folder = Application.persistentDataPath;
        if (string.IsNullOrEmpty(folder)) return;
        string path = Path.Combine(folder, StandInSettings.FileName);
        try
        {
            var root = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject : new JsonObject();
            if (root is null || (root["ads"] is { } section && section is not JsonObject))
            {
                Log.Warning($"demo: {StandInSettings.FileName} is not as expected; the ads keep their settings.");
                return;
            }
            var ads = root["ads"] as JsonObject ?? new JsonObject();
            root["ads"] = ads;
            ads.TryAdd("rewardSeconds", RewardSeconds);
            ads.TryAdd("closeDelaySeconds", CloseDelaySeconds);
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"demo: {StandInSettings.FileName} could not be updated ({e.Message}); the ads keep their settings.");
            return;
        }
        var written = AdMediationSettings.From(StandInSettings.Load(folder).Section(AdMediationSettings.SectionName));
        var live = SdkStandIns.Current.AdsSettings;
        live.RewardSeconds = written.RewardSeconds;
        live.CloseDelaySeconds = written.CloseDelaySeconds;
    }
}
