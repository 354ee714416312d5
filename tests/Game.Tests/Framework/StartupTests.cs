/*
 * Checks the game's start-up chain, from building the scene to the first loaded level. A
 * FrameworkRig builds the scene, then Start, or an explicit BindRemoteValues and
 * CompleteRemoteConfig, delivers the remote configuration that the managers wait for. Listeners go
 * on the static events after Build and before that delivery, because the first LevelDataLoaded
 * follows from it within a few frames. The failure tests remove or break one input through
 * RigOptions, then read the logged error and the GameManager and LevelManager statics to see where
 * the chain stopped.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Assets;
using Platform.Core;
using Platform.Input;
using Platform.Tweening;

namespace Game.Tests.Framework;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed here because the
/// managers, their events and the tween engine are reached through statics that two rigs running at
/// once would share.
/// </summary>
[Collection("engine")]
public class StartupTests
{
    [Fact]
    public void Creation_prepares_the_engine_and_waits_for_the_remote_configuration()
    {
        using var rig = new FrameworkRig();
        rig.Build();
        Assert.Contains("GameManager Awake called", rig.Messages(LogLevel.Info));
        Assert.Equal((800, 800), (Tweens.Engine.TweenerCapacity, Tweens.Engine.SequenceCapacity));
        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(Input.multiTouchEnabled);

        // The listener is in place before 30 frames pass without a configuration. No load and a
        // transition camera that is still on show that frames alone do not move start-up forward.
        int loads = 0;
        LevelManager.LevelDataLoaded += _ => loads++;
        rig.Game.Step(30);
        Assert.False(GameManager.Initialized);
        Assert.Null(LevelManager.Session);
        Assert.True(rig.TransitionCamera.enabled);
        Assert.Equal(0, loads);

        rig.Start();
        Assert.True(GameManager.Initialized);
        Assert.Equal(1, loads);
        Assert.NotNull(rig.Current);
        Assert.False(rig.TransitionCamera.enabled);
        // Errors about calls made before SDK initialisation are tolerated; an error with other
        // text fails the test.
        Assert.DoesNotContain(rig.Game.Errors, e => !e.Message.Contains("Called Before SDK Initialization"));
    }

    /// <summary>The order the managers are initialised in, read from their effects.</summary>
    [Fact]
    public void Managers_initialise_in_order_and_the_level_manager_last_exactly_once()
    {
        var order = new List<string>();
        using var rig = new FrameworkRig(new RigOptions
        {
            Extra = r => r.World.FindObjectOfType<Tamblo.Zar.MetaContent.MetaManager>()!.RewardManager =
                new Platform.Scene.SceneObject("Controller").AddComponent<RecordingController>(),
        });
        // The recorder is created by AddComponent, so the list cannot go in through a constructor.
        // The static field points at the same list the two event handlers append to, which puts
        // the three sources in one sequence.
        RecordingController.Order = order;
        rig.Build();
        GameManager.AfterMiniGameLevelsLoaded += () => order.Add($"AfterMiniGameLevelsLoaded (game data {GameDataManager.Score >= 0}, initialised {GameManager.Initialized})");
        LevelManager.LevelDataLoaded += _ => order.Add($"LevelDataLoaded (initialised {GameManager.Initialized}, sound {SoundManager.Instance is not null})");
        rig.Game.Services.BindRemoteValues();
        rig.Game.Services.CompleteRemoteConfig(false);
        // The meta manager's entry is there before a frame has run, so it is initialised inside
        // the completion call. The other two entries need the frames stepped below.
        Assert.Equal(new[] { "MetaManager" }, order);
        Assert.False(GameManager.Initialized);
        rig.Game.Step(5);
        // Each text holds the state at the moment of the event: Initialized is still False when
        // the mini game levels are loaded and True when the level data arrives. Comparing the
        // whole array also catches an event raised twice.
        Assert.Equal(new[]
        {
            "MetaManager",
            "AfterMiniGameLevelsLoaded (game data True, initialised False)",
            "LevelDataLoaded (initialised True, sound True)",
        }, order);
    }

    private sealed class RecordingController : Tamblo.Zar.MetaContent.DailyReward.QivRewardManager
    {
        public static List<string> Order = new();
        public override void Init() => Order.Add("MetaManager");
        public override void DeInit() { }
    }

    [Theory]
    [InlineData("valid", "valid", null)]
    [InlineData("valid", "missing", "Address of micro games list is not valid")]
    [InlineData("valid", "wrong type", "Loading asset from reference was not succeded!")]
    public void The_first_level_loads_once_for_every_micro_list_outcome(string mini, string micro, string? error)
    {
        // "missing" gives an address that was not registered, while "wrong type" gives a valid
        // address whose asset is a string, so the failure comes later, in the load. Either way the
        // micro list is optional and the level still loads once.
        var options = new RigOptions { MicroListAddress = micro == "missing" ? "Test/NoSuchList" : micro == "wrong type" ? "Test/WrongType" : FrameworkRig.MicroListAddress };
        using var rig = new FrameworkRig(options);
        Assets.Register("Test/WrongType", "not a list");
        rig.Build();
        int loads = 0;
        LevelManager.LevelDataLoaded += _ => loads++;
        rig.Start(10);
        Assert.Equal(1, loads);
        Assert.True(LevelManager.IsInitialized);
        if (error is null) Assert.DoesNotContain(rig.Messages(LogLevel.Error), m => m.Contains("not valid") || m.Contains("succeded"));
        else Assert.Contains(error, rig.Messages(LogLevel.Error));
        _ = mini;
    }

    [Fact]
    public void An_invalid_mini_game_list_address_ends_start_up_before_the_level_manager()
    {
        using var rig = new FrameworkRig(new RigOptions { MiniListAddress = "Test/Nothing" });
        rig.Build().Start(10);
        Assert.Contains("Address of mini games list is not valid", rig.Messages(LogLevel.Error));
        Assert.False(GameManager.Initialized);
        Assert.False(LevelManager.IsInitialized);
    }

    [Fact]
    public void A_failed_mini_game_list_load_ends_start_up()
    {
        // Here the address is valid and the loaded asset is not a list, so start-up ends at the
        // load instead of at the address check.
        using var rig = new FrameworkRig(new RigOptions { MiniListAddress = "Test/WrongType" });
        Assets.Register("Test/WrongType", "not a list");
        rig.Build().Start(10);
        Assert.Contains("Loading asset from reference was not succeded!", rig.Messages(LogLevel.Error));
        Assert.False(LevelManager.IsInitialized);
    }

    [Fact]
    public void Completion_already_emitted_initialises_inside_creation_without_a_listener()
    {
        using var rig = new FrameworkRig();
        // The configuration completes before Build, when no manager exists to hear it.
        // LevelManager and MetaManager are set before the first Step, so creation itself must
        // notice the finished state.
        rig.Game.Services.BindRemoteValues();
        rig.Game.Services.CompleteRemoteConfig(false);
        rig.Build();
        Assert.NotNull(GameManager.LevelManager);
        Assert.NotNull(MetaManagerInstance());
        rig.Game.Step(5);
        Assert.True(LevelManager.IsInitialized);
        Assert.DoesNotContain(rig.Game.Errors, e => !e.Message.Contains("Called Before SDK Initialization"));
    }

    private static object? MetaManagerInstance() => Tamblo.Zar.MetaContent.MetaManager.Instance;

    [Theory]
    [InlineData(null, GameConfig.DefaultCustomerOrder)]
    [InlineData("\"3\",\"1\"", "\"3\",\"1\"")]
    public void The_remote_customer_order_replaces_the_built_in_one_only_when_present(string? remote, string expected)
    {
        using var rig = new FrameworkRig();
        if (remote is not null) rig.Game.Services.RemoteValues["CustomerOrder"] = remote;
        rig.Build().Start();
        Assert.Equal(expected, GameConfig.CustomLevelOrderNotParsed);
    }

    [Theory]
    [InlineData("TutorialManager")]
    [InlineData("LevelManager")]
    [InlineData("MetaManager")]
    public void A_missing_manager_is_named_once_and_no_level_loads(string missing)
    {
        using var rig = new FrameworkRig(new RigOptions { Without = { missing } });
        rig.Build().Start(10);
        // The prefix filter keeps only start-up errors, and the array comparison then allows
        // exactly one, naming the missing manager.
        var errors = rig.Messages(LogLevel.Error).Where(m => m.StartsWith("Game start-up:")).ToList();
        Assert.Equal(new[] { $"Game start-up: no {missing} below the game root" }, errors);
        Assert.Null(LevelManager.Session);
        Assert.False(GameManager.Initialized);
    }

    [Fact]
    public void Inactive_managers_are_not_found()
    {
        // Deactivating the object leaves the component in place, yet the message is the same as
        // for a missing manager, because the search skips inactive objects.
        using var rig = new FrameworkRig(new RigOptions { Extra = r => r.Tutorial.sceneObject.SetActive(false) });
        rig.Build().Start(10);
        Assert.Contains("Game start-up: no TutorialManager below the game root", rig.Messages(LogLevel.Error));
    }
}
