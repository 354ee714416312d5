/*
 * Follows the popup and its seven fields through claims, page turns, the countdown and the
 * last-day box. A usual test stores past claims, builds a DailyRig at a fixed time, and claims
 * through the popup. Two clocks matter: rig.Now decides which day is due and is picked up by
 * RaiseUpdateUiFields or the timer, while StepSeconds lets waits and animations run. The number of
 * stored claims selects the page and the next field, and the date of the latest one decides when
 * that field opens.
 */
using MiniGameSystem.GameData;
using Platform.Storage;
using Tamblo.Zar.MetaContent.DailyReward;
using Zar.Tamblo.Systems.MainMenu;
using static Tamblo.Zar.MetaContent.DailyReward.QivDailyRewardUiState;

namespace Game.Tests.DailyReward;

[Collection("engine")]
public sealed class PopUpTests
{
    private static readonly DateTime May1 = new(2024, 5, 1, 12, 0, 0);

    private static IEnumerable<(string Name, Dictionary<string, object>? Data)> Events(DailyRig rig, string name) =>
        rig.Game.Analytics.Where(e => e.Name == name).Select(e => (e.Name, e.Data));

    [Fact]
    public void No_claims_day_one_is_collectable_and_the_rest_locked()
    {
        using var rig = new DailyRig(May1);
        Assert.Equal(new[] { Collectable, Locked, Locked, Locked, Locked, Locked, Locked }, rig.States());
        Assert.Equal("Day 7 : Mysterious Desk", rig.Field(6)._visual._dayValue!.text);
        Assert.Equal("150", rig.Field(0)._visual._amount!.text);
        rig.PopUp.ShowPopUp();
        Assert.True(rig.PopUp.ClaimButton.Container!.activeSelf);
        Assert.False(rig.PopUp.CloseButton.Container!.activeSelf);
        rig.StepSeconds(1.05f);
        Assert.Equal("", rig.PopUp._timeTmp!.text);
        Assert.True(rig.PopUp._claimYourReward!.activeSelf);
        Assert.Equal("Claim!", rig.Button._timeTmp!.text);
    }

    [Fact]
    public void A_coin_claim_credits_at_once_hides_after_the_wait_and_then_reports()
    {
        using var rig = new DailyRig(May1);
        var credits = new List<int>();
        MainMenu_UiCoinManager.OngGetCoinWithSpecificPositions += (_, amount) => credits.Add(amount);
        rig.PopUp.ShowPopUp();
        rig.Claim();
        Assert.Equal(new[] { 150 }, credits);
        Assert.Equal(1, QivDailyRewardDataHandler.GetRewardCollectDateTime());
        Assert.Equal(Collected, rig.Field(0).GetStatus());
        Assert.True(rig.PopUp.IsOpen);
        // The money and the status are settled at the claim; the report waits until the popup has
        // hidden itself.
        Assert.Empty(Events(rig, "dr_claim"));
        rig.StepSeconds(0.8f);
        Assert.False(rig.PopUp.IsOpen);
        var claim = Assert.Single(Events(rig, "dr_claim")).Data!;
        Assert.Equal(new[] { "GD_LevelIndex", "Type", "SubType", "Amount", "Day" }, claim.Keys);
        Assert.Equal(("DailyReward", "Coin", 150, 1), ((string)claim["Type"], (string)claim["SubType"], (int)claim["Amount"], (int)claim["Day"]));
        // Hiding after a claim is not reported as a close; that event belongs to the close button.
        Assert.Empty(Events(rig, "dr_popup_close"));
    }

    [Theory]
    [InlineData(23, 59, 59)]
    [InlineData(0, 0, 0)]
    public void The_next_day_opens_at_the_following_midnight(int h, int m, int s)
    {
        // The last and the first second of May 1 both lead to midnight of May 2, a wait of one
        // second or of 24 hours.
        var claim = new DateTime(2024, 5, 1, h, m, s);
        using var rig = new DailyRig(claim);
        rig.Claim();
        rig.StepSeconds(0.8f);
        Assert.Equal(new DateTime(2024, 5, 2), rig.PopUp.GetNextRewardDateTime());
        rig.Now = new DateTime(2024, 5, 1, 23, 59, 59, 999);
        QivDailyRewardPopUp.RaiseUpdateUiFields();
        Assert.Equal(Locked, rig.Field(1).GetStatus());
        rig.Now = new DateTime(2024, 5, 2);
        QivDailyRewardPopUp.RaiseUpdateUiFields();
        Assert.Equal(Collectable, rig.Field(1).GetStatus());
    }

    [Fact]
    public void The_countdown_after_a_late_claim_runs_to_midnight_and_refreshes()
    {
        using var rig = new DailyRig(new DateTime(2024, 5, 1, 23, 50, 0));
        rig.Claim();
        rig.StepSeconds(1.05f);
        // Stepping does not move rig.Now, so 10m 0s is the answer by that clock; 9m 59s is
        // accepted for a count that has already taken off a second.
        Assert.Contains(rig.Button._timeTmp!.text, new[] { "9m 59s", "10m 0s" });
        rig.Now = new DateTime(2024, 5, 2, 0, 0, 0);
        // The next tick finds the wait over, so the fields are refreshed, the claim text appears
        // and the timer stops.
        rig.StepSeconds(1.05f);
        Assert.Equal("Claim!", rig.Button._timeTmp!.text);
        Assert.Equal(Collectable, rig.Field(1).GetStatus());
        Assert.False(rig.Timer._enable);
    }

    [Fact]
    public void The_timer_stands_still_at_time_scale_zero()
    {
        using var rig = new DailyRig(new DateTime(2024, 5, 1, 23, 50, 0));
        rig.Claim();
        // The value is global to the engine, so the finally block has to restore it before other
        // tests run.
        Platform.Core.Time.timeScale = 0f;
        try
        {
            rig.StepSeconds(3f);
            // Nothing was written: the timer counts scaled time, and three seconds at scale zero
            // amount to none.
            Assert.Equal("", rig.Button._timeTmp!.text);
        }
        finally { Platform.Core.Time.timeScale = 1f; }
    }

    [Fact]
    public void Missed_days_give_one_field_and_a_clock_set_back_opens_nothing()
    {
        using var game = new GameFixture();
        // One claim five days back: the four days missed in between open no extra fields.
        DailyRig.StoreClaims(new DateTime(2024, 4, 26, 9, 0, 0));
        using var rig = new DailyRig(May1, game);
        Assert.Equal(new[] { Collected, Collectable, Locked, Locked, Locked, Locked, Locked }, rig.States());
        rig.Claim();
        rig.StepSeconds(0.8f);
        QivDailyRewardPopUp.RaiseUpdateUiFields();
        Assert.Equal(Locked, rig.Field(2).GetStatus());

        rig.Now = new DateTime(2024, 4, 20);
        QivDailyRewardPopUp.RaiseUpdateUiFields();
        Assert.Null(rig.PopUp.IsSomethingCollectable());
        rig.Timer.UpdateTimeTmp();
        Assert.NotEqual("", rig.Button._timeTmp!.text);
        // The next opening follows from the May 1 claim, so the detour into April has not moved
        // it.
        rig.Now = new DateTime(2024, 5, 2, 0, 0, 1);
        QivDailyRewardPopUp.RaiseUpdateUiFields();
        Assert.Equal(Collectable, rig.Field(2).GetStatus());
    }

    [Fact]
    public void The_last_field_waits_for_the_decoration_level_and_its_box_opens_once()
    {
        using var game = new GameFixture();
        // Six claims from April 24 to April 29, so the seventh day is due by date.
        var days = Enumerable.Range(0, 6).Select(i => May1.AddDays(i - 7)).ToArray();
        DailyRig.StoreClaims(days);
        using var rig = new DailyRig(May1, game);
        Assert.Equal(Collectable, rig.Field(6).GetStatus());
        // The status follows the date alone, while IsSomethingCollectable also asks for the
        // decoration level. That is why the popup offers closing here and not claiming.
        Assert.Null(rig.PopUp.IsSomethingCollectable());
        rig.PopUp.ShowPopUp();
        Assert.False(rig.PopUp.ClaimButton.Container!.activeSelf);
        Assert.True(rig.PopUp.CloseButton.Container!.activeSelf);
        var last = (QivDailyRewardUiLastDayField)rig.Field(6);
        Assert.True(last._mysteryBox!.activeSelf);
        Assert.Equal("Reach Day 4", last._tmpReach!.text);
        rig.PopUp.CloseButtonClicked();
        Assert.Single(Events(rig, "dr_popup_close"));

        // The index counts from zero, so 3 is what the text calls Day 4.
        Preferences.SetInt("CustomerLevelIndex", 3);
        Assert.True(rig.PopUp.IsIndicatorActive);
        rig.PopUp.ShowPopUp();
        Assert.True(rig.PopUp.ClaimButton.Container!.activeSelf);
        // The box is marked as played somewhere between 1.7 and 1.9 seconds after the popup opens,
        // not at the opening itself.
        rig.StepSeconds(1.7f);
        Assert.Equal(0, Preferences.GetInt(QivDailyRewardUiLastDayField.BoxPlayedKey));
        rig.StepSeconds(0.2f);
        Assert.Equal(1, Preferences.GetInt(QivDailyRewardUiLastDayField.BoxPlayedKey));
        rig.PopUp.HidePopUp();
        // The stored mark makes this opening skip the box and show the image at once.
        rig.PopUp.ShowPopUp();
        Assert.False(last._mysteryBox!.activeSelf);
        Assert.True(last.GetImage!.sceneObject.activeSelf);
    }

    [Fact]
    public void Claiming_a_style_keeps_the_status_and_turns_the_page_later()
    {
        using var game = new GameFixture();
        DailyRig.StoreClaims(Enumerable.Range(0, 6).Select(i => May1.AddDays(i - 7)).ToArray());
        Preferences.SetInt("CustomerLevelIndex", 3);
        Preferences.SetInt(QivDailyRewardUiLastDayField.BoxPlayedKey, 1);
        using var rig = new DailyRig(May1, game);
        var statuses = new List<GameStatus>();
        MainMenu_UiStateController.OnGameStatusChanged += statuses.Add;
        rig.PopUp.ShowPopUp();
        rig.Claim();
        // No time has been stepped yet: unlike a coin, a style reports its claim at once, and the
        // game status stays on the daily reward.
        Assert.Equal(GameStatus.OnDailyReward, statuses[^1]);
        var claim = Assert.Single(Events(rig, "dr_claim")).Data!;
        Assert.Equal("TableHalloween", claim["SubType"]);
        Assert.Equal(Zar.Tamblo.Systems.DecorationMenu.Scripts.ItemType.Table, ItemTypeOf(rig));
        Assert.Equal("Day 7 : Mysterious Desk", rig.Field(6)._visual._dayValue!.text);
        // Seven claims fill the first page, so the next starts at Day 8, locked because today's
        // claim has been made. The old page stays until the wait has passed.
        rig.StepSeconds(2.6f);
        Assert.Equal("Day 8", rig.Field(0)._visual._dayValue!.text);
        Assert.Equal(Locked, rig.Field(0).GetStatus());
    }

    private static Zar.Tamblo.Systems.DecorationMenu.Scripts.ItemType ItemTypeOf(DailyRig rig) => rig.Rewards._newItem;

    [Fact]
    public void All_days_collected_keep_the_last_page()
    {
        using var game = new GameFixture();
        DailyRig.StoreClaims(Enumerable.Range(0, 35).Select(i => May1.AddDays(i - 40)).ToArray());
        using var rig = new DailyRig(May1, game);
        // 35 claims at 7 a page would point to a sixth page that does not exist, so the fifth, Day
        // 29 to Day 35, stays.
        Assert.Equal("Day 29", rig.Field(0)._visual._dayValue!.text);
        Assert.All(rig.States(), s => Assert.Equal(Collected, s));
        // MaxValue stands for no further reward.
        Assert.Equal(DateTime.MaxValue, rig.PopUp.GetNextRewardDateTime());
        Assert.False(rig.Controller.IsAvailable());
    }

    [Fact]
    public void A_table_ending_inside_a_page_hides_the_rest()
    {
        using var game = new GameFixture();
        var items = string.Join(",", Enumerable.Range(1, 30).Select(d => "{\"SubType\":\"Coin\",\"Amount\":10,\"Day\":" + d + "}"));
        // The table is replaced before the rig is built, since start-up fills the fields from it.
        GameConfig.DailyRewardItemsInitializer.SetItemsData("{\"DailyRewardItems\":[" + items + "]}");
        DailyRig.StoreClaims(Enumerable.Range(0, 28).Select(i => May1.AddDays(i - 30)).ToArray());
        using var rig = new DailyRig(May1, game);
        // 28 claims fill four pages; the fifth has just days 29 and 30, so five of the seven
        // fields are hidden.
        Assert.Equal(2, rig.PopUp._uiFields.Count(f => f.sceneObject.activeSelf));
        Assert.Equal(Collectable, rig.Field(0).GetStatus());
        for (int i = 0; i < 2; i++)
        {
            rig.Claim();
            rig.StepSeconds(0.8f);
            rig.Now = rig.Now.AddDays(1);
            QivDailyRewardPopUp.RaiseUpdateUiFields();
        }
        Assert.Null(rig.PopUp.IsSomethingCollectable());
        Assert.Equal(30, QivDailyRewardDataHandler.GetRewardCollectDateTime());
    }

    [Fact]
    public void Opening_twice_does_nothing_and_closing_restores_the_status()
    {
        using var rig = new DailyRig(May1);
        var statuses = new List<GameStatus>();
        MainMenu_UiStateController.OnGameStatusChanged += statuses.Add;
        rig.PopUp.ShowPopUp();
        rig.PopUp.ShowPopUp();
        Assert.Equal(new[] { GameStatus.OnDailyReward }, statuses);
        rig.PopUp.CloseButtonClicked();
        Assert.Equal(GameStatus.None, statuses[^1]);
        Assert.Single(Events(rig, "dr_popup_close"));
    }
}
