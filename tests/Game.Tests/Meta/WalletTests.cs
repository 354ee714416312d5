/*
 * Checks the coin and star counters of the main menu. A static Raise call changes the stored
 * balance at once, while the label follows later through an animation, so the tests read
 * CurrentCoinAmount or CurrentStarAmount straight away and the label only after stepping time. A
 * test that needs a starting balance creates the GameFixture first, writes Preferences, and only
 * then builds the MetaRig on it, because the counters read their balance while the rig is built.
 */
using System.Numerics;
using Platform.Storage;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Tests.Meta;

[Collection("engine")]
public sealed class WalletTests
{
    private static string CoinLabel(MetaRig rig) => rig.Ui.CoinManager._coinAmountTmp!.text;
    private static string StarLabel(MetaRig rig) => rig.Ui.StarManager._starTmp!.text;

    [Fact]
    public void The_old_total_is_folded_into_the_balance_on_the_first_read()
    {
        using var game = new GameFixture();
        Preferences.SetInt("Total", 120);
        using var rig = new MetaRig(game);
        Assert.Equal("120", CoinLabel(rig));
        Assert.Equal(120, Preferences.GetInt(MainMenu_UiCoinManager.CoinKey));
        // Zeroing the old total is what keeps a later read from adding the 120 a second time.
        Assert.Equal(0, Preferences.GetInt("Total"));
        Assert.Equal(120, MainMenu_UiCoinManager.CurrentCoinAmount);
    }

    [Fact]
    public void A_credit_is_stored_at_once_and_counted_up_after_the_delay()
    {
        using var rig = new MetaRig();
        var animator = rig.Ui.CoinManager._coinAnimator!;
        MainMenu_UiCoinManager.RaiseGetCoin(250);
        Assert.Equal(250, MainMenu_UiCoinManager.CurrentCoinAmount);
        Assert.True(animator.GetBool("GetCoin"));
        var seen = new List<int>();
        // Sixty frames make one second, which ends after the 0.9 s delay but before the count is
        // complete.
        for (int frame = 0; frame < 60; frame++)
        {
            rig.Step();
            seen.Add(int.Parse(CoinLabel(rig)));
        }
        // 0.9 s: nothing yet (54 frames at 1/60 s), then a count that only climbs, in whole numbers.
        Assert.All(seen.Take(53), v => Assert.Equal(0, v));
        // Pairs each frame with the next one, so a single step backwards anywhere fails the test.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.InRange(seen[^1], 1, 249);
        // Brings the total to 1.45 s, by which time the count must have reached the full amount.
        rig.StepSeconds(0.45f);
        Assert.Equal("250", CoinLabel(rig));
    }

    [Fact]
    public void A_debit_may_go_negative_and_is_shown_at_the_peak_of_the_pulse()
    {
        using var game = new GameFixture();
        Preferences.SetInt(MainMenu_UiCoinManager.CoinKey, 300);
        using var rig = new MetaRig(game);
        var container = rig.Ui.CoinManager._container!;
        MainMenu_UiCoinManager.RaiseGetCoin(-500);
        Assert.Equal(-200, MainMenu_UiCoinManager.CurrentCoinAmount);
        // The balance is already -200 while the label still shows 300; the new number appears only
        // when the pulse is at its largest.
        Assert.Equal("300", CoinLabel(rig));
        rig.StepSeconds(0.1f);
        // The extra frame carries the pulse just past 0.1 s, so the label has switched while the
        // container is still enlarged.
        rig.Step();
        Assert.Equal("-200", CoinLabel(rig));
        Assert.True(container.localScale.X > 1.05f);
        rig.StepSeconds(0.12f);
        Assert.Equal(1f, container.localScale.X, 3);
    }

    /// <summary>
    /// Unlike coins, stars accept no debit: a count of zero or below leaves the balance alone and
    /// starts no pulse, hence the scale of exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Zero_or_negative_stars_change_nothing(int count)
    {
        using var rig = new MetaRig();
        MainMenu_UiStarManager.RaiseGetStar(count);
        rig.Step();
        Assert.Equal(0, MainMenu_UiStarManager.CurrentStarAmount);
        Assert.Equal(1f, rig.Ui.StarManager._container!.localScale.X);
    }

    [Fact]
    public void Stars_are_added_and_shown_at_the_peak()
    {
        using var rig = new MetaRig();
        MainMenu_UiStarManager.RaiseGetStar(2);
        Assert.Equal(2, MainMenu_UiStarManager.CurrentStarAmount);
        Assert.Equal("0", StarLabel(rig));
        rig.StepSeconds(0.12f);
        Assert.Equal("2", StarLabel(rig));
    }

    [Fact]
    public void Coins_from_a_position_move_the_particle_start_and_play_without_the_trigger()
    {
        using var rig = new MetaRig();
        var coin = rig.Ui.CoinManager;
        // The zero amount goes first because the credit after it starts the particles, and then it
        // could no longer be seen that zero does not.
        MainMenu_UiCoinManager.RaiseGetCoinWithSpecificPositions(new Vector3(5, 6, 0), 0);
        Assert.False(coin._particleImage!.isPlaying);
        MainMenu_UiCoinManager.RaiseGetCoinWithSpecificPositions(new Vector3(5, 6, 0), 150);
        Assert.Equal(150, MainMenu_UiCoinManager.CurrentCoinAmount);
        Assert.Equal(new Vector3(5, 6, 0), coin._particleImageFrom!.position);
        Assert.True(coin._particleImage.isPlaying);
        // This path plays the particle image directly, whereas a plain RaiseGetCoin sets the
        // animator's GetCoin flag.
        Assert.False(coin._coinAnimator!.GetBool("GetCoin"));
        rig.StepSeconds(1.5f);
        Assert.Equal("150", CoinLabel(rig));
    }

    [Fact]
    public void Two_quick_credits_end_on_the_final_balance()
    {
        using var rig = new MetaRig();
        MainMenu_UiCoinManager.RaiseGetCoin(100);
        rig.StepSeconds(0.2f);
        // The second credit arrives at 0.2 s, inside the first one's 0.9 s delay. The label must
        // finish on 140, not on the 100 the first count was heading for.
        MainMenu_UiCoinManager.RaiseGetCoin(40);
        rig.StepSeconds(2f);
        Assert.Equal("140", CoinLabel(rig));
    }

    /// <summary>
    /// Row one would pass int.MaxValue by 90 and is held there. Row two reaches the limit by
    /// folding in the old total alone, row three is the same at the lower end, and row four shows
    /// that 100 + 50 is left as 150.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 0, 100, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 50, 0, int.MaxValue)]
    [InlineData(int.MinValue + 10, 0, -100, int.MinValue)]
    [InlineData(100, 0, 50, 150)]
    public void Coin_arithmetic_saturates_at_the_int_range(int stored, int oldTotal, int change, int expected)
    {
        using var game = new GameFixture();
        Preferences.SetInt(MainMenu_UiCoinManager.CoinKey, stored);
        Preferences.SetInt("Total", oldTotal);
        using var rig = new MetaRig(game);
        // A change of zero is skipped so that the second row tests nothing but the folding done
        // while the rig is built.
        if (change != 0) MainMenu_UiCoinManager.RaiseGetCoin(change);
        Assert.Equal(expected, MainMenu_UiCoinManager.CurrentCoinAmount);
    }

    [Fact]
    public void Star_credit_saturates_at_the_int_range()
    {
        using var game = new GameFixture();
        Preferences.SetInt(MainMenu_UiStarManager.StarKey, int.MaxValue - 1);
        using var rig = new MetaRig(game);
        MainMenu_UiStarManager.RaiseGetStar(5);
        Assert.Equal(int.MaxValue, MainMenu_UiStarManager.CurrentStarAmount);
    }

    [Fact]
    public void Balances_survive_a_restart_on_the_same_data_folder()
    {
        var game = new GameFixture();
        var rig = new MetaRig(game);
        MainMenu_UiCoinManager.RaiseGetCoin(320);
        MainMenu_UiStarManager.RaiseGetStar(3);
        rig.StepSeconds(2f);
        // Saved before the restart, so that the second rig can read the balances back from the
        // shared data folder.
        Preferences.Save();
        var again = game.Restart();
        try
        {
            using var second = new MetaRig(again);
            Assert.Equal("320", CoinLabel(second));
            Assert.Equal("3", StarLabel(second));
        }
        finally
        {
            // The first fixture is not in a using statement because its folder has to outlive it;
            // the folder is deleted here even when an assertion fails.
            Directory.Delete(again.DataFolder, recursive: true);
        }
    }
}
