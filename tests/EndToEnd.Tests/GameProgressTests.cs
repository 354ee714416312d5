/*
 * Asks the analytics provider about game progress at three moments of one headless run: before a
 * customer has loaded, after one has, and after the stored level index is changed. The answers are
 * compared with the running mini game and the preferences, so the order of the steps matters.
 */
using Game.Carpet;
using com.orvane.sdk;
using Content;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Storage;
using Platform.Testing;

namespace EndToEnd.Tests;

/// <summary>The game's answers to the analytics' game-progress questions, with the publishing services' own start-up.</summary>
[Collection("engine")]
public sealed class GameProgressTests
{
    [Fact]
    public void The_registered_hooks_give_the_customer_number_and_model_name_and_no_extras()
    {
        using var host = new HeadlessHost(new HeadlessOptions { BuildScene = FrameworkScene.Build, LogToFile = false });
        host.Step();
        // A fresh install, before any customer has loaded: the first customer, no tag, and no exception.
        Assert.Equal(1, InGameAnalyticsProvider.GetCurrentLevelIndex());
        Assert.Equal("", InGameAnalyticsProvider.GetCurrentLevelTag());
        var early = InGameAnalyticsProvider.GetGameProgressTracingParameters();
        Assert.Equal(1, early["LevelIndex"]);
        Assert.False(early.ContainsKey("LevelTag"));

        host.StepSeconds(8);
        var game = CarpetCleaningMinigameManager.Instance!;
        Assert.Matches("^Customer[0-9]{2}$", game.CurrentCustomerNameGetter);
        Assert.Equal(game.CurrentCustomerNameGetter, InGameAnalyticsProvider.GetCurrentLevelTag());
        Assert.Equal(game.CurrentCustomerNameGetter, InGameAnalyticsProvider.GetGameProgressTracingParameters()["LevelTag"]);

        // The reported level is one above the stored index, and the change shows at once, without
        // another frame.
        Preferences.SetInt(CarpetCleaningMinigameManager.LevelIndexKey, 5);
        Assert.Equal(6, InGameAnalyticsProvider.GetCurrentLevelIndex());

        // The same warning may already have been logged during start-up, so the count is taken
        // first and must grow by exactly one.
        int warnings = host.Warnings.Count(w => w.Message == GameProgressHooks.NotImplementedWarning);
        Assert.Null(InGameAnalyticsProvider.GetAdditionalAnalytics());
        Assert.Equal(warnings + 1, host.Warnings.Count(w => w.Message == GameProgressHooks.NotImplementedWarning));
    }
}
