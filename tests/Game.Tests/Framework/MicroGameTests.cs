/*
 * Checks how MicroGameSystemManager fills the orders, filters its rules, and opens, closes and
 * destroys micro games, and that a micro game which cannot be created does not block the mini
 * game. Light tests put the manager into a bare GameFixture; the others run a FrameworkRig, whose
 * options and level order are set before Build, and step its frames by hand. The manager's events
 * are static, so each handler is attached before the action it observes. xUnit does not run
 * classes of one collection in parallel, which keeps this shared state to one test at a time.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using Platform.Core;
using Platform.Scene;

namespace Game.Tests.Framework;

[Collection("engine")]
public class MicroGameTests
{
    private static RigOptions WithCondition(MicroGameTypes type, TestCondition condition) =>
        new() { Conditions = [new MicroGameConditionWrapper(type, condition)] };

    [Fact]
    public void Initialize_fills_empty_orders_with_one_filler_per_level_and_keeps_configured_ones()
    {
        using var game = new GameFixture();
        GameConfig.SetLevelOrder([LevelIDs.Aa, LevelIDs.Ab, LevelIDs.Ac]);
        GameConfig.SetFrontMicroGameOrder([]);
        GameConfig.SetEndMicroGameOrder([]);
        var micro = new SceneObject("Micro").AddComponent<MicroGameSystemManager>();
        micro.Initialize(new MicroGamesPrefabList());
        // Three levels with empty orders give three entries of -1, one filler for each level.
        Assert.Equal(new[] { -1, -1, -1 }, GameConfig.FrontMicroGameOrder);
        Assert.Equal(new[] { -1, -1, -1 }, GameConfig.EndMicroGameOrder);

        GameConfig.SetFrontMicroGameOrder([3, 0, 1]);
        GameConfig.SetEndMicroGameOrder([]);
        // The two orders are judged separately: the front one has entries and stays 3, 0, 1, while
        // the empty end one is filled again.
        micro.Initialize(new MicroGamesPrefabList());
        Assert.Equal(new[] { 3, 0, 1 }, GameConfig.FrontMicroGameOrder);
        Assert.Equal(new[] { -1, -1, -1 }, GameConfig.EndMicroGameOrder);
    }

    /// <summary>
    /// The rows read is2D, outside, inside. A 2D rule that agrees to open is still refused by the
    /// outside check, and a 3D rule by the inside check, so a micro game passes only one of the
    /// two.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void Only_2D_rules_pass_the_inside_check_and_only_3D_rules_the_outside_check(bool is2D, bool outside, bool inside)
    {
        using var game = new GameFixture();
        var micro = new SceneObject("Micro").AddComponent<MicroGameSystemManager>();
        micro._microGameConditions.Add(new MicroGameConditionWrapper(MicroGameTypes.Spinner, new TestCondition(is2D)));
        Assert.Equal(outside, micro.CheckMicroGameShouldOpenOutsideOfMinigamesActivation(MiniGameTypes.CarpetCleaning, MicroGameTypes.Spinner, false, "A", false, 0));
        Assert.Equal(inside, micro.CheckMicroGameShouldOpenInsideOfMinigamesActivation(MiniGameTypes.CarpetCleaning, MicroGameTypes.Spinner, false, "A", false, 0));
        // The test adds a rule for Spinner only. A type without a rule, here Toolset, is answered
        // with false by both checks.
        Assert.False(micro.CheckMicroGameShouldOpenOutsideOfMinigamesActivation(MiniGameTypes.CarpetCleaning, MicroGameTypes.Toolset, false, "A", false, 0));
        Assert.False(micro.CheckMicroGameShouldOpenInsideOfMinigamesActivation(MiniGameTypes.CarpetCleaning, MicroGameTypes.Toolset, false, "A", false, 0));
        // Without an explicit condition the wrapper picks one itself from the micro game type.
        Assert.IsType<ToolsetOpenCondition>(new MicroGameConditionWrapper(MicroGameTypes.Toolset).CanBeOpenedCondition);
    }

    [Fact]
    public void The_chest_room_callbacks_run_around_its_activation_and_after_its_deactivation()
    {
        using var rig = new FrameworkRig().Build().Start();
        // This second Initialize hands over a list with an address for every micro game type, so
        // that Chestroom can be looked up when it is opened by hand below.
        rig.Micro.Initialize(new MicroGamesPrefabList { MicroGamePrefabs = MicroList() });
        rig.RegisterMicroGame(MicroGameTypes.Chestroom, is2D: false);
        Journal.Clear();
        // Callbacks and probe hooks write to the same journal, so one list shows how they
        // interleave: each activation callback follows its matching hook.
        rig.Micro.OpenMicroGame(rig.Current!, MicroGameTypes.Chestroom,
            () => Journal.Add("before callback"), () => Journal.Add("after callback"), null, () => Journal.Add("after deactivation callback"));
        rig.Game.Step(2);
        Assert.Equal(new[] { "Chestroom before activation", "before callback", "Chestroom after activation", "after callback" }, Journal.Entries);
        var chest = (ProbeMicroGame)rig.Micro.OpenMicroGames.Single();
        chest.CloseByPlayer(true);
        // Read from the end: the deactivation hook is the last entry but one and the callback
        // directly follows it, without a frame in between.
        Assert.Equal("after deactivation callback", Journal.Entries[^1]);
        Assert.Equal("Chestroom deactivated", Journal.Entries[^2]);
    }

    /// <summary>
    /// Enum.GetValues returns the types in ascending order of value, so the position in this list
    /// follows the types' numeric order. Each address is the rig's prefix plus the type name.
    /// </summary>
    private static List<Platform.Assets.AssetReference> MicroList() =>
        Enum.GetValues<MicroGameTypes>().Select(t => new Platform.Assets.AssetReference(FrameworkRig.MicroPrefix + t)).ToList();

    [Fact]
    public void A_finish_closes_every_open_micro_game_and_then_vanishes_the_mini_game()
    {
        using var rig = new FrameworkRig(new RigOptions
        {
            Conditions = [new MicroGameConditionWrapper(MicroGameTypes.Toolset, new TestCondition(true, staysOpen: true)),
                new MicroGameConditionWrapper(MicroGameTypes.ProgressionSystem, new TestCondition(true, staysOpen: true))],
        });
        // Only the Toolset probe closes slowly: it stays in the open list after the finish until
        // FinishClosing is called, while ProgressionSystem leaves the list at once.
        rig.RegisterMicroGame(MicroGameTypes.Toolset, is2D: true, slowClose: true);
        rig.RegisterMicroGame(MicroGameTypes.ProgressionSystem, is2D: true);
        rig.Build().Start(10);
        Assert.Equal(2, rig.Micro.OpenMicroGames.Count);
        int all = 0;
        MicroGameSystemManager.AllMicroGamesFinished += () => all++;
        var slow = (ProbeMicroGame)rig.Micro.OpenMicroGames.First(m => m.MicroGameType == MicroGameTypes.Toolset);
        int vanished = 0;
        rig.Current!.ClosingMiniGameSequenceFinished += (_, _) => vanished++;
        rig.Current.FinishMiniGame(true, 0.1f, null);
        // Checked before any frame is stepped, so the quick micro game must have closed inside
        // FinishMiniGame itself.
        Assert.Single(rig.Micro.OpenMicroGames);
        rig.Game.Step(20);
        Assert.Equal(0, vanished);
        // Passing frames did not bring the vanish; ending the last open closing does, within this
        // call.
        slow.FinishClosing();
        Assert.Empty(rig.Micro.OpenMicroGames);
        Assert.Equal(1, vanished);
        // Only a lower bound is asserted, so the number of times the event is raised in this
        // sequence is left open.
        Assert.True(all >= 1);
    }

    [Fact]
    public void With_no_micro_game_open_all_finished_comes_at_the_delayed_step()
    {
        using var rig = new FrameworkRig().Build().Start();
        int all = 0;
        MicroGameSystemManager.AllMicroGamesFinished += () => all++;
        // The delayed step is called directly, without finishing the mini game. With an empty open
        // list there is no closing to wait for, so the event comes inside the call.
        rig.Micro.CloseMicroGamesOnMiniGameDelayedFinish();
        Assert.Equal(1, all);
    }

    [Fact]
    public void A_finished_micro_game_leaves_the_list_before_the_event_and_is_destroyed_after_it()
    {
        using var rig = new FrameworkRig().Build().Start();
        rig.RegisterMicroGame(MicroGameTypes.MysteryBox, is2D: true, salt: true);
        rig.Micro.OpenMicroGame(rig.Current!, MicroGameTypes.MysteryBox);
        rig.Game.Step(2);
        var box = (SaltProbeMicroGame)rig.Micro.OpenMicroGames.Single();
        // Held in a local so that the object can still be examined after the micro game is gone.
        var root = box.ParentGameObject!;
        Assert.Equal(2, box.Enables); // shown by the orchestration, then by its own activation
        Assert.Same(rig.Registry.OverlaysParent!.sceneObject, root.transform.parent!.sceneObject);
        // Starts at -1, so an event that is never raised cannot be mistaken for an empty list,
        // which gives 0.
        int countAtEvent = -1;
        bool aliveAtEvent = false;
        // The state is copied here and asserted later, because both values are about the moment of
        // the event: the list is already empty while the root object still lives.
        MicroGameSystemManager.MicroGameFinished += _ => { countAtEvent = rig.Micro.OpenMicroGames.Count; aliveAtEvent = World.IsAlive(root); };
        box.CloseByPlayer(false);
        rig.Game.Step();
        Assert.Equal((0, true), (countAtEvent, aliveAtEvent));
        Assert.False(World.IsAlive(root));
    }

    [Theory]
    [InlineData(true, "Address of micro game is not valid")]
    [InlineData(false, "Loading asset from reference was not succeded!")]
    public void A_front_micro_game_that_cannot_be_created_lets_the_mini_game_start(bool invalidAddress, string error)
    {
        using var rig = new FrameworkRig(WithCondition(MicroGameTypes.Spinner, new TestCondition(false)));
        rig.Game.Services.RemoteValues["LevelOrder"] = "\"3Aa\""; // front entry 3: the spinner
        // In the second row the address resolves, but to a string instead of a template, so
        // opening gets past the address check and fails at loading.
        if (!invalidAddress) Platform.Assets.Assets.Register(FrameworkRig.MicroPrefix + MicroGameTypes.Spinner, "not a template");
        rig.Build();
        int started = 0;
        MiniGameSystemManager.MiniGameStarted += _ => started++;
        rig.Start(10);
        if (invalidAddress)
        {
            // An entry whose template cannot be found is dropped at start-up, so nothing waits for it.
            Assert.Contains(rig.Messages(LogLevel.Error), m => m.Contains("no valid template address"));
            // Start-up has dropped the entry, so the opening is requested by hand to reach the
            // invalid address error.
            rig.Micro.OpenMicroGame(rig.Current!, MicroGameTypes.Spinner);
        }
        rig.Game.Step(3);
        Assert.Contains(error, rig.Messages(LogLevel.Error));
        // Exactly one start is expected in both rows: the failed micro game neither blocks the
        // mini game nor makes it start twice.
        Assert.Equal(1, started);
        Assert.True(rig.Current!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_front_3D_micro_game_on_a_restarted_level_leads_to_an_activation_not_restarted()
    {
        var condition = new TestCondition(false);
        using var rig = new FrameworkRig(WithCondition(MicroGameTypes.Spinner, condition));
        rig.RegisterMicroGame(MicroGameTypes.Spinner, is2D: false);
        rig.Game.Services.RemoteValues["LevelOrder"] = "\"3Aa\""; // front entry 3: the spinner
        rig.Build().Start();
        var spinner = (ProbeMicroGame)rig.Micro.OpenMicroGames.Single();
        Assert.False(rig.TransitionCamera.enabled);
        // A 3D front micro game keeps the mini game's object inactive until it closes, unlike a 2D
        // one, which opens over the already active object.
        Assert.False(rig.Current!.sceneObject.activeSelf);
        spinner.CloseByPlayer(true);
        Assert.True(rig.Current.sceneObject.activeSelf);

        var activations = new List<bool>();
        rig.Current.RestartMiniGame();
        rig.Game.Step(5);
        // Attaching after the restart and five frames is early enough, because the reopened
        // spinner still holds the activation back.
        rig.Current!.BeforeActivatedFinished += r => activations.Add(r);
        // The rule is told false for the first start and true for the restart. The activation that
        // follows the spinner nevertheless reports false, as the last assertion shows.
        Assert.Equal(new[] { false, true }, condition.RestartedSeen.Take(2));
        ((ProbeMicroGame)rig.Micro.OpenMicroGames.Single()).CloseByPlayer(false);
        Assert.Equal(new[] { false }, activations);
    }
}
