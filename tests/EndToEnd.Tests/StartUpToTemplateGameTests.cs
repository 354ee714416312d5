/*
 * Holds the remote configuration back to show that the game waits behind its transition camera,
 * then completes it and follows the start into the first carpet-cleaning level. Listeners attached
 * before the first step count session starts and tracking events, so a second start would show.
 * The test ends by measuring managed allocations over steady frames, which must be zero.
 */
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Rendering;
using Platform.Storage;

namespace EndToEnd.Tests;

[Collection("engine")]
public class StartUpToTemplateGameTests
{
    [Fact]
    public void The_game_starts_through_its_start_up_into_the_template_mini_game_and_stays_there()
    {
        using var game = new PlayedGame();
        int sessions = 0, tracks = 0;
        LevelManager.LevelSessionStarted += () => sessions++;
        OrvaneSDK.AddListener(OrvaneEvent.LevelTracking.BEGIN_TRACKING, () => tracks++);
        var transition = game.Host.World.Find("Transition Camera")!.GetComponent<Camera>()!;

        // Twenty steps without a configuration answer: the manager must stay uninitialised and no
        // session may begin.
        game.Step(20);
        Assert.True(transition.enabled);
        Assert.False(GameManager.Initialized);
        Assert.Null(MiniGameSystemManager.CurrentMiniGameManager);
        Assert.Equal(0, sessions);

        // This call is what lets the start go on; ten steps later the mini-game manager exists and
        // the transition camera is off.
        game.Services.CompleteRemoteConfig(false);
        game.Step(10);
        Assert.IsType<MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.CarpetCleaningMinigameManager>(MiniGameSystemManager.CurrentMiniGameManager);
        var s = LevelManager.Session!;
        Assert.Equal((LevelIDs.Aa, 0, MiniGameTypes.CarpetCleaning), (s.CurrentLevelID, s.CurrentLevelIndex, s.MiniGameType));
        Assert.Equal((1, 1), (sessions, tracks));
        Assert.False(transition.enabled);
        for (int day = 0; day < 30; day++) Assert.Equal(0, Preferences.GetInt("__DAYSUCCESSFULLYCOMPLETEDKEY__" + day, 0));
        List<LogEntry> logs;
        // Copied under the lock, because the host's log list is shared.
        lock (game.Host.Logs) logs = game.Host.Logs.ToList();
        Assert.Contains(logs, l => l.Level == LogLevel.Info && l.Message == "Level session started: CarpetCleaning Aa (level 0)");
        // The only error-level line is the build revisions that the SDK utilities print at start.
        Assert.All(logs.Where(l => l.Level >= LogLevel.Error), l => Assert.StartsWith("{", l.Message));

        var current = MiniGameSystemManager.CurrentMiniGameManager;
        // The loading screen leaves (its final fill) before the steady frames are measured.
        game.Step(900);
        Assert.Null(game.Host.World.Find("LoadingScreen"));
        // The counter covers the calling thread only, so allocations on other threads are not part
        // of the measure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The same manager object and a single session show that the measured frames ran within
        // one level, without a restart.
        Assert.Same(current, MiniGameSystemManager.CurrentMiniGameManager);
        Assert.Equal(1, sessions);
        Assert.True(allocated == 0, $"{allocated} bytes over 600 steady frames");
    }
}
