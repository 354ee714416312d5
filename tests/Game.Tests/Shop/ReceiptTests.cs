using System.Numerics;
using Content.Carpet;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGameSystem.GameData;
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Shop;

/// <summary>The receipt on its own screen: the reveal's timing, the expenses, the claim and a forced finish.</summary>
[Collection("engine")]
public class ReceiptTests
{
    /// <summary>A receipt over the main menu's two wallets, after the first customer was served (also for the allocation test).</summary>
    internal static (HeadlessHost Host, ReceiptManager Receipt) Receipt(bool useReceipt = true)
    {
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        Screen.SetSize(540, 960);
        CarpetRig.SetUpFramework();
        // The wallets credit through their areas' handlers, as the main menu sets them up.
        foreach (var wallet in new[] { "CoinArea", "StarArea" })
        {
            var o = new Platform.Scene.SceneObject(wallet);
            o.AddComponent<RectTransform>();
            if (wallet == "CoinArea") o.AddComponent<MainMenu_UiCoinManager>().Init();
            else o.AddComponent<MainMenu_UiStarManager>().Init();
        }
        GameConfig.MainMenuDataController.SetLevelEndRewardsJson(MainMenu_DataController.DefaultLevelEndAwards);
        GameConfig.SetUseReceipt(useReceipt);
        CarpetCleaningMinigameManager.SetSavedLevelIndex(1); // the first customer was served
        var canvas = Ui.Canvas("Receipt Canvas", new Vector2(1080, 1920), 0.5f, 20);
        var receipt = CarpetMiniGame.BuildReceipt(canvas.rectTransform);
        receipt.Initialize();
        host.Step();
        return (host, receipt);
    }

    private static ReceiptData Data(float progress, float electricity, float water, float detergent) =>
        new(0f, progress, new Dictionary<ConsumeType, float> { [ConsumeType.Electricity] = electricity, [ConsumeType.Water] = water, [ConsumeType.Detergent] = detergent });

    private static void Press(HeadlessHost host, Button button)
    {
        var corners = new Vector3[4];
        ((RectTransform)button.transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        InputSystem.Current.Simulated.Click(new Vector2(centre.X, centre.Y));
        host.Step(2);
    }

    [Fact]
    public void The_expenses_count_up_in_turn_the_stars_follow_and_the_claim_opens_at_about_five_seconds()
    {
        var (host, receipt) = Receipt();
        using var _ = host;
        int coins = MainMenu_UiCoinManager.CurrentCoinAmount;
        receipt.ShowReceipt(Data(0.9f, 12.9f, 3.2f, 0f), 1);
        Assert.Equal("CUSTOMER #1", receipt._customer!.text);
        Assert.Equal("500", receipt._revenue!.text); // row 0, three stars
        Assert.Equal(500 - 15, receipt.Total);

        host.StepSeconds(2.45f);
        Assert.Equal("-12.0", receipt._electricExpenseLine!._expenseValueText!.text);
        Assert.Equal("-3.0", receipt._waterExpenseLine!._expenseValueText!.text);
        Assert.Equal("0.0", receipt._detergentExpenseLine!._expenseValueText!.text);
        Assert.Equal(0, MainMenu_UiStarManager.CurrentStarAmount);

        // An early press does nothing: the button is still at scale 0.
        Press(host, receipt._closeButton!);
        Assert.Equal(coins, MainMenu_UiCoinManager.CurrentCoinAmount);
        host.StepSeconds(2.3f);
        Assert.False(receipt.isDisposed);
        host.StepSeconds(0.3f);
        Assert.True(receipt.isDisposed);
        Assert.Equal(3, MainMenu_UiStarManager.CurrentStarAmount);

        int closed = 0;
        receipt.OnReceiptClosed += () => closed++;
        Press(host, receipt._closeButton!);
        Assert.Equal(coins + 485, MainMenu_UiCoinManager.CurrentCoinAmount);
        Press(host, receipt._closeButton!); // a second press pays nothing more
        Assert.Equal(coins + 485, MainMenu_UiCoinManager.CurrentCoinAmount);
        host.StepSeconds(1.6f);
        Assert.Equal(1, closed);
        Assert.False(receipt.IsShowing);
        Assert.Contains(host.Logs, l => l.Message == "Receipt claimed: CUSTOMER #1, 3 stars, 485 coins");
    }

    [Theory]
    [InlineData(0f, 1)]     // a job left early (a level jump) still earns its one star
    [InlineData(0.3f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.85f, 3)]
    public void The_star_strip_draws_as_many_stars_as_are_credited(float progress, int stars)
    {
        var (host, receipt) = Receipt();
        using var _ = host;
        receipt.ShowReceipt(Data(progress, 1f, 1f, 1f), 1);
        host.StepSeconds(6f);
        Assert.Equal(stars, MainMenu_UiStarManager.CurrentStarAmount);
        // Three stars side by side, filled from the left: a whole star per credited one.
        Assert.Equal(stars / 3f, receipt._star!._star!.fillAmount, 3);
    }

    [Theory]
    [InlineData(1.0f)] // during the water line
    [InlineData(3.0f)] // while the stars fill
    public void A_forced_finish_credits_every_earned_star_once(float at)
    {
        var (host, receipt) = Receipt();
        using var _ = host;
        receipt.ShowReceipt(Data(0.6f, 5f, 5f, 5f), 1);
        host.StepSeconds(at);
        receipt.ForceCloseAnimation();
        host.StepSeconds(4f);
        Assert.Equal(2, MainMenu_UiStarManager.CurrentStarAmount);
        Assert.Equal("-5.0", receipt._detergentExpenseLine!._expenseValueText!.text);
        Assert.True(receipt.isDisposed);
    }

    [Fact]
    public void Without_the_receipt_the_close_comes_at_once_and_nothing_is_paid()
    {
        var (host, receipt) = Receipt(useReceipt: false);
        using var _ = host;
        int closed = 0;
        receipt.OnReceiptClosed += () => closed++;
        receipt.ShowReceipt(Data(0.9f, 1f, 1f, 1f), 1);
        Assert.Equal(1, closed);
        Assert.False(receipt.IsShowing);
        host.StepSeconds(6f);
        Assert.Equal(0, MainMenu_UiCoinManager.CurrentCoinAmount);
        Assert.Equal(0, MainMenu_UiStarManager.CurrentStarAmount);
    }
}
