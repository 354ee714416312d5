using General.Customer.Scripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;

namespace Game.Tests.Shop;

/// <summary>The follower board: the gain of a card along the day curve, the idle drift, and its saved count.</summary>
[Collection("engine")]
public class FollowerTests
{
    private static (HeadlessHost Host, FollowTableController Board) Board(int orderLength = 30)
    {
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
        var board = new SceneObject("Followers").AddComponent<FollowTableController>();
        var order = new SceneObject("Order").AddComponent<CustomerOrderManager>();
        order._customerCount = orderLength;
        board.InitAtStart();
        board._orderManager = order;
        return (host, board);
    }

    [Theory]
    [InlineData(0, 1f)]    // the curve starts at 1
    [InlineData(15, 2f)]   // half way through the order
    [InlineData(30, 3f)]   // its last key
    [InlineData(45, 3f)]   // held beyond it
    public void A_card_gains_the_curve_of_the_day_times_twenty_per_started_star_give_or_take_five(int day, float curve)
    {
        var (host, board) = Board();
        using var _ = host;
        CarpetCleaningMinigameManager.SetSavedDay(day);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int before = board.Saved;
            board.UpdateFollowerCount(4.2f);
            int gain = Preferences.GetInt("CounterSave", 0) - before;
            Assert.InRange(gain, (int)(curve * 95), (int)(curve * 104));
            seen.Add(gain);
        }
        Assert.True(seen.Count > 3, "the gain never varies");
    }

    [Fact]
    public void A_fresh_board_never_drifts_and_a_gained_one_steps_every_six_seconds_while_on()
    {
        var (host, board) = Board();
        using var _ = host;
        host.StepSeconds(20f);
        Assert.Equal(0, board.Saved);

        board.UpdateFollowerCount(5f);
        host.StepSeconds(2.1f); // the count runs up, then the drift starts over
        int start = board.Saved;
        host.StepSeconds(5.8f);
        Assert.Equal(start, board.Saved);
        host.StepSeconds(0.4f);
        // One step of 2 give or take 1, scaled by the curve at its end (3).
        Assert.Contains(board.Saved - start, new[] { 3, 6 });

        host.StepSeconds(2.1f); // that step's count has run up
        board.DeactivateIdleGain();
        int off = board.Saved;
        host.StepSeconds(30f);
        Assert.Equal(off, board.Saved);
    }

    [Fact]
    public void A_loss_can_take_the_count_below_zero_and_is_saved_at_once()
    {
        var (host, board) = Board();
        using var _ = host;
        // Without the day curve a change is scaled by the curve's end (3).
        board.AddFollower(10, false);
        Assert.Equal(30, board.Saved);
        board.AddFollower(-500, false);
        Assert.Equal(-1470, Preferences.GetInt("CounterSave", 0));
        Assert.Equal(-1470, board.currentFollower);
    }
}
