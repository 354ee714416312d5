using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Content;
using General.Customer.Scripts;
using Platform.Testing;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests.Touch;

/// <summary>
/// The whole game, headless, on a data folder of its own with a few preference values and optional data files,
/// played only by touches at the controls' places on the screen.
/// </summary>
public sealed class TouchGame : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "touch-" + Guid.NewGuid().ToString("N"));

    /// <param name="ints">Integer preferences.</param>
    /// <param name="files">Data files by name, such as "remote-config.json" or "settings.json".</param>
    /// <param name="dailyClaimedToday">Day 1 of the calendar claimed this morning, so that no calendar opens by itself.</param>
    public TouchGame(Dictionary<string, int> ints, Dictionary<string, string>? files = null, bool dailyClaimedToday = true)
    {
        Directory.CreateDirectory(_folder);
        var values = ints.ToDictionary(p => p.Key, p => (object)new { type = "int", value = p.Value });
        if (dailyClaimedToday)
        {
            // The headless engine's wall clock starts at noon UTC on 1 January 2026.
            var morning = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local).Date.AddHours(10);
            values["DAILYREWARD_DATA"] = new { type = "string", value = "{\"DailyRewardData\":{\"RewardCollectDates\":[\"" + morning.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture) + "\"]}}" };
        }
        File.WriteAllText(Path.Combine(_folder, "prefs.json"), JsonSerializer.Serialize(new { version = 1, values }));
        foreach (var (name, text) in files ?? new()) File.WriteAllText(Path.Combine(_folder, name), text);
        Host = new HeadlessHost(new HeadlessOptions { BuildScene = FrameworkScene.Build, DataFolder = _folder, LogToFile = false });
    }

    public HeadlessHost Host { get; }

    /// <summary>Steps until the loading screen has gone and the customer room shows PLAY or the VIP's play (and, when asked, the decoration button has slid in).</summary>
    public void WaitForRoom(bool decorationButton = false) => RunUntil(() =>
        Host.World.Find("LoadingScreen") is null
        && CustomerRoomManager.Instance?.UIController is { } ui
        && (ui._playButton?.sceneObject.activeInHierarchy == true || ui._playButtonRewarded?.sceneObject.activeInHierarchy == true)
        && (!decorationButton || MainMenu_Manager.Instance?.Controllers.UiController?.DecorationButtons.ButtonController.IsOpen == true), 20f);

    /// <summary>Steps until <paramref name="done"/>, giving the services' background start-up real time as well.</summary>
    public void RunUntil(Func<bool> done, float limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < limit)
        {
            Host.Step();
            Thread.Sleep(2);
        }
        if (!done()) throw new TimeoutException("The game did not reach the expected state.");
    }

    public void Tap(Platform.Scene.Component control)
    {
        Assert.True(Finger.Reaches(control), Finger.DescribeCover(control) + "\n  " + Under(Finger.CentreOf(control)));
        Finger.Tap(Host, control);
    }

    /// <summary>Every graphic under a screen point, topmost first, by its path and canvas order.</summary>
    public static string Under(Vector2 point) =>
        string.Join("\n  ", Finger.HitsAt(point).Select(h => PathOf(h.gameObject) + " [" + h.sortingOrder + "]"));

    private static string PathOf(Platform.Scene.SceneObject? o)
    {
        var parts = new List<string>();
        for (var t = o?.transform; t is not null; t = t.parent) parts.Insert(0, t.sceneObject.name);
        return string.Join("/", parts);
    }

    public void TapAt(Vector2 point) => Finger.TapAt(Host, point);

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
