/*
 * Drives the main menu's status controller through a MetaRig and checks three things: the current
 * and last status it reports, the layout each status gives the panels and buttons, and the locked
 * or unlocked look of the decoration button. A test sends statuses with rig.Status, steps time
 * when a slide or shake has to run, and then reads the result from rig.Ui. GameStatus.None works
 * as a request to go back rather than as a status to stay in, once some other status has been
 * entered. Preferences, GameConfig and the controller's event are reached statically, so each test
 * sets the values it depends on itself.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.Managers;
using Platform.Storage;
using Platform.Tweening;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Meta;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests go through static events and settings.
/// </summary>
[Collection("engine")]
public sealed class StatusMachineTests
{
    /// <summary>
    /// The rows cover going back and repeating. MainMenu, OnDailyReward, None ends on MainMenu with
    /// OnDailyReward as last; with nothing before OnDailyReward, None still lands on MainMenu. None
    /// as the very first status leaves both values at None. A repeated status is ignored: after
    /// GamePlay, Receipt, Receipt the last status is still GamePlay, not Receipt.
    /// </summary>
    [Theory]
    [InlineData(new[] { GameStatus.OnDailyReward, GameStatus.None }, GameStatus.MainMenu, GameStatus.OnDailyReward)]
    [InlineData(new[] { GameStatus.MainMenu, GameStatus.OnDailyReward, GameStatus.None }, GameStatus.MainMenu, GameStatus.OnDailyReward)]
    [InlineData(new[] { GameStatus.Receipt, GameStatus.MainMenu, GameStatus.OnDailyReward, GameStatus.None }, GameStatus.MainMenu, GameStatus.OnDailyReward)]
    [InlineData(new[] { GameStatus.None }, GameStatus.None, GameStatus.None)]
    [InlineData(new[] { GameStatus.GamePlay, GameStatus.GamePlay }, GameStatus.GamePlay, GameStatus.None)]
    [InlineData(new[] { GameStatus.GamePlay, GameStatus.Receipt, GameStatus.Receipt }, GameStatus.Receipt, GameStatus.GamePlay)]
    [InlineData(new[] { GameStatus.Decoration, GameStatus.DecorationCameraFocus, GameStatus.None }, GameStatus.Decoration, GameStatus.DecorationCameraFocus)]
    public void Sequences_end_in_the_expected_current_and_last_status(GameStatus[] sequence, GameStatus current, GameStatus last)
    {
        using var rig = new MetaRig();
        foreach (var s in sequence) rig.Status(s);
        Assert.Equal(current, rig.Ui.GetGameStatus(out var lastStatus));
        Assert.Equal(last, lastStatus);
    }

    [Fact]
    public void Another_listener_hears_None_and_then_the_restored_status()
    {
        using var rig = new MetaRig();
        var heard = new List<GameStatus>();
        // Delegates run in the order they were added, so adding this handler after the rig is
        // built is what puts it behind the controller. The expected order below depends on that.
        MainMenu_UiStateController.OnGameStatusChanged += heard.Add;
        rig.Status(GameStatus.GamePlay);
        rig.Status(GameStatus.Gallery);
        rig.Status(GameStatus.None);
        // The state controller listens first and re-raises the restored status from inside the None raise,
        // so a later listener hears the restored status before the None.
        Assert.Equal(new[] { GameStatus.GamePlay, GameStatus.Gallery, GameStatus.GamePlay, GameStatus.None }, heard);
        Assert.Equal(GameStatus.GamePlay, rig.Ui.GetGameStatus(out var last));
        Assert.Equal(GameStatus.Gallery, last);
    }

    // resume, coins, stars, decoration open afterwards (the daily-reward button is absent without its controller)
    [Theory]
    [InlineData(GameStatus.MainMenu, false, true, true, true)]
    [InlineData(GameStatus.Decoration, true, true, true, false)]
    [InlineData(GameStatus.DecorationCameraFocus, false, true, true, false)]
    [InlineData(GameStatus.Receipt, false, true, true, false)]
    [InlineData(GameStatus.GamePlay, false, false, false, false)]
    [InlineData(GameStatus.Gallery, false, false, false, false)]
    [InlineData(GameStatus.OnDailyReward, false, true, true, false)]
    public void Each_status_applies_its_layout(GameStatus status, bool resume, bool coins, bool stars, bool decoration)
    {
        using var rig = new MetaRig();
        // Start from the opposite of the layout of GamePlay so that every element has to move where it changes.
        rig.Status(status == GameStatus.GamePlay ? GameStatus.MainMenu : GameStatus.GamePlay);
        // This status differs from the one sent before it in each row, as a repeated status would
        // be ignored and apply no layout.
        rig.Status(status);
        // Half a second lets the slides finish; the exact position compared at the end is only
        // reached once the coin panel has come to rest.
        rig.StepSeconds(0.5f);
        Assert.Equal(resume, rig.Ui.ResumeGameButton.IsOpen);
        Assert.Equal(coins, rig.Ui.CoinManager.IsOpen);
        Assert.Equal(stars, rig.Ui.StarManager.IsOpen);
        Assert.Equal(decoration, rig.Ui.DecorationButtons.ButtonController.IsOpen);
        Assert.False(MainMenu_UiStateController.GetDailyRewardButtonAvailable());
        var coinRect = (RectTransform)rig.Ui.CoinManager.transform;
        // _tempPos is the resting place of the open panel and _hidePos that of the closed one, so
        // this checks where the panel really is and not just its IsOpen flag.
        Assert.Equal(coins ? rig.Ui.CoinManager._tempPos : rig.Ui.CoinManager._hidePos, coinRect.anchoredPosition);
    }

    [Fact]
    public void Shows_and_hides_of_a_layout_are_the_non_forced_ones()
    {
        using var rig = new MetaRig();
        rig.Status(GameStatus.MainMenu);
        // The slides started by MainMenu must be over first, or they would still count as tweening
        // in the checks below.
        rig.StepSeconds(0.5f);
        rig.Status(GameStatus.Receipt);
        // Coins and stars are already open and the resume button already closed: no slide starts for them.
        Assert.False(Tweens.IsTweening(rig.Ui.CoinManager.transform));
        Assert.False(Tweens.IsTweening(rig.Ui.StarManager.transform));
        Assert.False(Tweens.IsTweening(rig.Ui.ResumeGameButton.transform));
        // The decoration buttons are open in MainMenu and closed in Receipt, so they do slide. No
        // frame is stepped in between, since a tween counts as running from the moment it starts.
        Assert.True(Tweens.IsTweening(rig.Ui.DecorationButtons.ButtonController.transform));
    }

    /// <summary>
    /// The stored index counts from zero while the label counts from one: index 2 is day 3 and
    /// stays locked, index 3 is day 4 and unlocks. Index 7 is far enough but stays locked because
    /// the decoration menu is switched off.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    [InlineData(7, false, false)]
    public void The_decoration_button_unlocks_from_the_activation_level(int customerIndex, bool decorationMenuActive, bool unlocked)
    {
        using var rig = new MetaRig();
        GameConfig.IsDecorationMenuActive = decorationMenuActive;
        Assert.Equal("Day 4", rig.Ui.DecorationButtons.UnlockLevelTmp.text);
        Preferences.SetInt("CustomerLevelIndex", customerIndex);
        // Entering MainMenu is what computes the look, so the setting and the index have to be in
        // place before this call.
        rig.Status(GameStatus.MainMenu);
        var buttons = rig.Ui.DecorationButtons;
        Assert.Equal(!unlocked, buttons.LockedDecorationButton.activeSelf);
        Assert.Equal(unlocked, buttons.UnlockedDecorationButton.activeSelf);
        Assert.Equal(!unlocked, buttons.ButtonAnimator!.GetBool("Lock"));
    }

    [Fact]
    public void The_required_level_unlocks_the_look_at_once_and_the_next_main_menu_recomputes_it()
    {
        using var rig = new MetaRig();
        rig.Status(GameStatus.MainMenu);
        Assert.True(rig.Ui.DecorationButtons.LockedDecorationButton.activeSelf);
        // The event changes only the look. It stores no customer index, so the next computation
        // finds the old one and locks the button again.
        MainMenu_UiStateController.RaiseRequiredLevelReached();
        Assert.True(rig.Ui.DecorationButtons.UnlockedDecorationButton.activeSelf);
        Assert.False(rig.Ui.DecorationButtons.ButtonAnimator!.GetBool("Lock"));
        // Leaving for GamePlay is needed because a second MainMenu in a row would be ignored and
        // nothing would be recomputed.
        rig.Status(GameStatus.GamePlay);
        rig.Status(GameStatus.MainMenu);
        Assert.True(rig.Ui.DecorationButtons.LockedDecorationButton.activeSelf);
    }

    [Fact]
    public void A_click_on_the_locked_look_shakes_it_and_records_one_warning_haptic_and_does_not_open_the_room()
    {
        using var rig = new MetaRig();
        rig.Game.StartGameData();
        rig.Status(GameStatus.MainMenu);
        int opened = 0;
        rig.Decoration.DecorationMetaOpened += () => opened++;
        // Cleared so that the single warning counted below can only come from the click.
        rig.Game.Haptics.Clear();
        rig.Ui.DecorationButtons.LockedButton.Click();
        // One frame is enough for the shake to enlarge the container; after a further 0.3 s it
        // must be back at scale 1.
        rig.Game.Step();
        var visual = rig.Ui.DecorationButtons.ButtonWarning._shakeContainer!;
        Assert.True(visual.localScale.X > 1f);
        rig.StepSeconds(0.3f);
        Assert.Equal(1f, visual.localScale.X, 3);
        Assert.Single(rig.Game.Haptics.Calls, c => c.Kind == "pattern" && c.Pattern == (int)HapticTypes.Warning);
        Assert.Equal(0, opened);
    }
}
