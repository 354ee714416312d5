using Game.Tests.FrameworkUi;
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;

namespace Game.Tests.MicroGames;

/// <summary>The micro games opened by the framework's own path on the stage.</summary>
[Collection("engine")]
public class StageMicroGameTests
{
    [Fact]
    public void A_front_entry_opens_the_wheel_before_the_stage_game_and_its_end_lets_the_game_start()
    {
        using var run = new StageRun(() => GameConfig.LevelOrderParser("\"3Aa\",\"Ab\",\"Ac\""));
        run.Seconds(1f);
        var wheel = Assert.IsType<WheelOfFortuneManager>(Assert.Single(GameManager.MicroGameSystemManager!.OpenMicroGames));
        Assert.Equal(0f, Platform.Core.Time.timeScale);
        wheel._freeSpinButton!.Click();
        run.Seconds(6.5f);
        Assert.True(GameDataManager.Score > 0);
        wheel._noThanksButton!.Click();
        run.Seconds(1.5f);
        Assert.Empty(GameManager.MicroGameSystemManager!.OpenMicroGames);
        Assert.True(run.MiniGame!.sceneObject.activeSelf);
        Assert.Contains("GD_LevelComplete", run.AnalyticNames);
    }

    [Fact]
    public void The_key_system_stays_open_over_the_stage_game_and_a_saved_count_of_two_opens_the_chest_room_after_its_key()
    {
        using var run = new StageRun(() => GameConfig.SetKeyUsingGames(["A"]), beforeStart: _ => Platform.Storage.Preferences.SetInt("__REWARDEDKEYKEY__", 2));
        run.Seconds(1f);
        var keys = Assert.IsType<ChestroomKeySystemMicroGame>(Assert.Single(GameManager.MicroGameSystemManager!.OpenMicroGames));
        keys._keyBubbleOverlayUI!._keyBubble!.OnTappedOnTheItem();
        run.Seconds(1.5f);
        var room = Assert.IsType<ChestroomMicroGame>(Assert.Single(GameManager.MicroGameSystemManager!.OpenMicroGames));
        Assert.Equal(0, GameDataManager.KeyCount);
        Assert.False(run.MiniGame!.sceneObject.activeSelf);
        room._noThanksButton!.Click();
        run.Seconds(1f);
        Assert.Empty(GameManager.MicroGameSystemManager!.OpenMicroGames);
        Assert.True(run.MiniGame!.sceneObject.activeSelf);
    }

    [Fact]
    public void With_the_built_in_configuration_no_micro_game_opens()
    {
        using var run = new StageRun();
        int started = 0;
        MicroGameSystemManager.MicroGameStarted += _ => started++;
        run.Seconds(2f);
        Assert.Empty(GameManager.MicroGameSystemManager!.OpenMicroGames);
        Assert.Equal(0, started);
        Assert.NotNull(run.MiniGame);
    }
}
