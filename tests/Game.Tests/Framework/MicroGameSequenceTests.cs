/*
 * Drives whole mini games through a test rig and checks at which point of their start or finish a
 * configured micro game opens. The case is written into the LevelOrder string, where a digit
 * before the level names a front micro game and one after it an end micro game. The hooks of the
 * probe mini game and probe micro game write to the shared Journal; the tests compare that log
 * with camera and object states, then close the probe by hand and look again.
 */
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using Platform.UI;

namespace Game.Tests.Framework;

/// <summary>Where the front and end micro games of a level open in the mini game's start and finish.</summary>
[Collection("engine")]
public class MicroGameSequenceTests
{
    private static FrameworkRig Rig(MicroGameTypes type, bool is2D, string levelOrder)
    {
        // The open rule and the registered template get the same type, and both are in place, with
        // the level order, before Build. For example, "2Aa" with MysteryBox puts entry 2 in front
        // of level Aa.
        var rig = new FrameworkRig(new RigOptions { Conditions = [new MicroGameConditionWrapper(type, new TestCondition(is2D))] });
        rig.RegisterMicroGame(type, is2D);
        rig.Game.Services.RemoteValues["LevelOrder"] = levelOrder;
        return rig.Build();
    }

    /// <summary>
    /// Single throws unless exactly one micro game is open, so this lookup is a check as well.
    /// </summary>
    private static ProbeMicroGame Open(FrameworkRig rig) => (ProbeMicroGame)rig.Micro.OpenMicroGames.Single();

    [Fact]
    public void A_front_2D_micro_game_opens_over_the_activated_object_before_the_activation_ends()
    {
        using var rig = Rig(MicroGameTypes.MysteryBox, true, "\"2Aa\"");
        rig.Start();
        Assert.Equal(new[] { "OnJustBeforeMiniGameActivated", "MysteryBox before activation", "MysteryBox after activation" }, Journal.Entries);
        Assert.True(rig.Current!.sceneObject.activeSelf);
        Assert.True(rig.TransitionCamera.enabled);
        var box = Open(rig);
        var root = (RectTransform)box.transform;
        Assert.Same(rig.Registry.OverlaysParent, root.parent);
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (root.anchorMin, root.anchorMax));
        // No frame is stepped after the close, so the rest of the activation, with its last hook
        // and the camera switch-off, has to run inside this call.
        box.CloseByPlayer(false);
        Assert.Equal("OnJustAfterMiniGameActivated", Journal.Entries[^1]);
        Assert.False(rig.TransitionCamera.enabled);
    }

    [Fact]
    public void An_end_2D_micro_game_opens_before_the_snapshot()
    {
        using var rig = Rig(MicroGameTypes.MysteryBox, true, "\"Aa2\"");
        rig.Start();
        Journal.Clear();
        rig.Current!.FinishMiniGame(true, 0f, null);
        rig.Game.Step(3);
        Assert.Equal(new[] { "OnJustBeforeMiniGameDeActivated", "MysteryBox before activation", "MysteryBox after activation" }, Journal.Entries);
        Assert.False(rig.SnapshotCamera.enabled);
        Open(rig).CloseByPlayer(false);
        Assert.True(rig.SnapshotCamera.enabled);
        rig.Game.Step(40);
        Assert.Equal("OnJustAfterMiniGameDeActivated", Journal.Entries[^1]);
        Assert.Null(MiniGameSystemManager.CurrentMiniGameManager);
    }

    [Fact]
    public void An_end_3D_micro_game_opens_after_the_deactivation_and_holds_the_disposal()
    {
        using var rig = Rig(MicroGameTypes.Spinner, false, "\"Aa3\"");
        rig.Start();
        Assert.Empty(rig.Micro.OpenMicroGames);
        int finished = 0;
        MiniGameSystemManager.MiniGameFinished += (_, _) => finished++;
        Journal.Clear();
        rig.Current!.FinishMiniGame(true, 0f, null);
        // These frames take the finish past both deactivation hooks; from then on the open spinner
        // holds back the finished event and the clearing of the current manager.
        rig.Game.Step(40);
        Assert.Equal(new[] { "OnJustBeforeMiniGameDeActivated", "OnJustAfterMiniGameDeActivated", "Spinner before activation", "Spinner after activation" }, Journal.Entries);
        Assert.Equal(0, finished);
        Assert.NotNull(MiniGameSystemManager.CurrentMiniGameManager);
        Open(rig).CloseByPlayer(true);
        Assert.Equal(1, finished);
        Assert.Null(MiniGameSystemManager.CurrentMiniGameManager);
    }

    [Theory]
    [InlineData("\"0Aa\"")]
    [InlineData("\"Aa\"")]
    public void A_filler_or_zero_entry_opens_nothing_and_the_activation_keeps_its_flag(string order)
    {
        var condition = new TestCondition(false);
        var rig = new FrameworkRig(new RigOptions { Conditions = [new MicroGameConditionWrapper(MicroGameTypes.RewardedObjectPopupCharacterRW, condition)] });
        using var _ = rig;
        rig.RegisterMicroGame(MicroGameTypes.RewardedObjectPopupCharacterRW, false);
        rig.Game.Services.RemoteValues["LevelOrder"] = order;
        rig.Build().Start();
        Assert.Empty(rig.Micro.OpenMicroGames);
        // TestCondition records every query, so an empty list shows that the rule was not even
        // asked, rather than asked and refused.
        Assert.Empty(condition.RestartedSeen);
        Assert.True(rig.Current!.sceneObject.activeSelf);
    }
}
