/*
 * Tests the chest room, where keys open chests that pay money, a rewarded ad gives more keys, and
 * a separate mega chest costs an ad instead of a key. A click only opens a chest; the money is
 * paid when its animation sends the Opened event, which the tests fire by hand through the Opened
 * helper. Ad results are delivered the same way through MicroRig.Rewarded, under a placement name.
 * The session totals are static and carry over from room to room, so tests compare against a value
 * read earlier or against the property itself.
 */
using MiniGameSystem.GameMechBehaviours.MicroGames;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scene;

namespace Game.Tests.MicroGames;

[Collection("engine")]
public class ChestroomTests
{
    /// <summary>
    /// With 7 chests and 6 places one chest is always left over. When secondaryChest is true the
    /// last chest, index 6, pays into the secondary total and the others into the primary one.
    /// </summary>
    internal static Func<SceneObject> Template(int chests = 7, int places = 6, bool secondaryChest = true) => () =>
    {
        var (root, holder, main) = MicroRig.Layout("Chest room", is2D: false);
        var room = holder.AddComponent<ChestroomMicroGame>();
        room._mainObject = main;
        room._stayOpen = true;
        room._hideGamePanel = true;
        for (int i = 0; i < chests; i++)
        {
            var c = new SceneObject("Chest " + i);
            c.transform.SetParent(main.transform, false);
            var chest = c.AddComponent<ChestBehaviour>();
            chest._isPrimaryScore = !(secondaryChest && i == chests - 1);
            chest._animator = c.AddComponent<Animator>();
            chest._animEventTriggerDetector = c.AddComponent<AnimEventTriggerDetector>();
            chest._moneyAmountText = c.AddComponent<WorldText>();
            room._chests.Add(chest);
        }
        room._chestParents = Enumerable.Range(0, places).Select(i =>
        {
            var p = new SceneObject("Place " + i);
            p.transform.SetParent(main.transform, false);
            return p.transform;
        }).ToArray();
        // Three keys mean a room can open three chests before it needs the ad.
        room._keyBehaviours = Enumerable.Range(0, 3).Select(i =>
        {
            var k = new SceneObject("Key " + i);
            k.transform.SetParent(main.transform, false);
            return k.AddComponent<KeyBehaviour>();
        }).ToArray();
        var mega = new SceneObject("Mega chest");
        mega.transform.SetParent(main.transform, false);
        var m = mega.AddComponent<RewardedChestBehaviour>();
        m._animator = mega.AddComponent<Animator>();
        m._animEventTriggerDetector = mega.AddComponent<AnimEventTriggerDetector>();
        room._rewardedButton = MicroRig.Button("3 more keys", main);
        room._noThanksButton = MicroRig.Button("Leave", main);
        return root;
    };

    /// <summary>
    /// Single makes this fail unless the place holds exactly one chest, so each use also checks the
    /// dealing. The argument true includes inactive objects.
    /// </summary>
    private static ChestBehaviour ChestAt(ChestroomMicroGame room, int place) =>
        room._chestParents[place].sceneObject.GetComponentsInChildren<ChestBehaviour>(true).Single();

    private static void Opened(BaseChestBehaviour chest) => chest._animEventTriggerDetector!.OnAnimEvent("Opened");

    private static RewardedChestBehaviour Mega(ChestroomMicroGame room) => room.GetComponentsInChildren<RewardedChestBehaviour>(true).Single();

    [Fact]
    public void Seeded_amounts_stay_in_their_ranges_and_reach_both_ends()
    {
        using var game = new GameFixture();
        var o = new SceneObject("Chest");
        var chest = o.AddComponent<ChestBehaviour>();
        // A fixed seed makes the draws repeatable, so the check on both ends of the range cannot
        // pass on one run and fail on the next.
        RandomSource.Current.Reseed(5);
        var normal = new HashSet<int>();
        // Resetting before each Open lets the same chest be opened again and draw a new amount.
        for (int i = 0; i < 20000; i++) { chest.ResetChest(); chest.Open(); normal.Add(chest.ContainingMoney); }
        Assert.Equal(50, normal.Min());
        Assert.Equal(500, normal.Max());
        var mega = new HashSet<int>();
        // The upper bound is inclusive, which is why 1500 itself has to turn up among the draws.
        for (int i = 0; i < 20000; i++) mega.Add(RandomSource.Current.NextIntInclusive(MiniGameSystem.GameData.GameConfig.MegaChestMinScore, MiniGameSystem.GameData.GameConfig.MegaChestMaxScore));
        Assert.Equal((750, 1500), (mega.Min(), mega.Max()));
    }

    [Fact]
    public void Fill_random_gives_every_place_a_different_chest()
    {
        using var m = new MicroRig();
        RandomSource.Current.Reseed(2);
        var room = m.Open<ChestroomMicroGame>(MicroGameTypes.Chestroom, Template());
        var dealt = Enumerable.Range(0, 6).Select(p => ChestAt(room, p)).ToList();
        Assert.Equal(6, dealt.Distinct().Count());
        // A local position of zero means the chest sits exactly on its place after being moved
        // under it.
        Assert.All(dealt, c => Assert.Equal(System.Numerics.Vector3.Zero, c.transform.localPosition));
    }

    [Fact]
    public void Three_keys_open_three_chests_paid_at_opened_and_the_room_stays()
    {
        using var m = new MicroRig();
        // Without a secondary chest the whole payout goes to the primary total. Otherwise the
        // result would depend on which chest was dealt to the first three places.
        var room = m.Open<ChestroomMicroGame>(MicroGameTypes.Chestroom, Template(secondaryChest: false));
        int primaryBefore = ChestroomMicroGame.SessionScoreOnlyNonRewarded;
        var first = ChestAt(room, 0);
        first.OnPointerClick(null!);
        Assert.True(first.IsOpened);
        // Nothing is paid yet, although the chest already counts as opened.
        Assert.Equal(0, GameDataManager.Score);
        Opened(first);
        Assert.Equal(first.ContainingMoney, GameDataManager.Score);
        first.OnPointerClick(null!); // an opened chest does nothing
        // Two keys are left, not one: the second click on the opened chest used none.
        Assert.Equal(2, room._keyBehaviours.Count(k => !k.IsUsed));
        for (int p = 1; p < 3; p++) { ChestAt(room, p).OnClicked(); Opened(ChestAt(room, p)); }
        var fourth = ChestAt(room, 3);
        fourth.OnClicked(); // no usable key
        Assert.False(fourth.IsOpened);
        // Waits well past the one-second delay after which a room closes itself, to show that
        // running out of the first three keys does not start it.
        m.Game.Host.StepSeconds(2f);
        Assert.Empty(m.Finished);
        int paid = Enumerable.Range(0, 3).Sum(p => ChestAt(room, p).ContainingMoney);
        Assert.Equal(paid, GameDataManager.Score);
        // Measured as a difference because the static total may already hold money from before
        // this room.
        Assert.Equal(primaryBefore + paid, ChestroomMicroGame.SessionScoreOnlyNonRewarded);
    }

    [Fact]
    public void More_keys_then_the_sixth_key_leaves_after_a_second_with_the_totals()
    {
        using var m = new MicroRig();
        var room = m.Open<ChestroomMicroGame>(MicroGameTypes.Chestroom, Template());
        var camera = m.Rig.Current!.MiniGameCamera;
        // Switched off here so that finding it active at the end proves that closing the room
        // turned it back on.
        camera.sceneObject.SetActive(false);
        for (int p = 0; p < 3; p++) { ChestAt(room, p).OnClicked(); Opened(ChestAt(room, p)); }
        room._rewardedButton!.Click();
        var more = m.Game.Analytics.Single(a => a.Name == "UI_Button_Rewarded_MoreKeys");
        Assert.Equal(ChestroomMicroGame.SessionScoreOnlyNonRewarded, more.Data!["PrimaryMoneyEarned"]);
        Assert.Null(more.Options);
        Assert.Equal(new[] { "CarpetCleaningChestroom" }, m.Game.Services.ShownRewarded);
        MicroRig.Rewarded("CarpetCleaningChestroom", true);
        Assert.Empty(m.Finished);
        // The watched ad makes the same three keys usable again, which is enough for places 3 to
        // 5.
        Assert.All(room._keyBehaviours, k => Assert.False(k.IsUsed));
        for (int p = 3; p < 6; p++) { ChestAt(room, p).OnClicked(); Opened(ChestAt(room, p)); }
        // 0.9 s and then another 0.2 s bracket the one-second delay: still open at 0.9, closed by
        // 1.1.
        m.Game.Host.StepSeconds(0.9f);
        Assert.Empty(m.Finished);
        m.Game.Host.StepSeconds(0.2f);
        Assert.Equal(new[] { false }, m.Finished);
        var close = m.Game.Analytics.Single(a => a.Name == "UI_Screen_ChestRoom_Close");
        Assert.Equal(ChestroomMicroGame.SessionScoreOnlyNonRewarded, close.Data!["TotalPrimaryMoney"]);
        Assert.Equal(ChestroomMicroGame.SessionSecondaryScoreOnlyNonRewarded, close.Data!["TotalSecondaryMoney"]);
        Assert.True(camera.sceneObject.activeSelf);
        // Six of the seven chests are opened; the seventh was never dealt to a place.
        Assert.Equal(6, room._chests.OfType<ChestBehaviour>().Count(c => c.IsOpened));
    }

    [Fact]
    public void Leaving_closes_the_room_and_the_totals_add_up_over_two_rooms_counting_regular_chests_only()
    {
        using var m = new MicroRig();
        var room = m.Open<ChestroomMicroGame>(MicroGameTypes.Chestroom, Template());
        ChestAt(room, 0).OnClicked(); Opened(ChestAt(room, 0));
        // Both totals are added together because the chest at place 0 may be of either kind,
        // depending on the deal.
        int firstRoom = ChestroomMicroGame.SessionScoreOnlyNonRewarded + ChestroomMicroGame.SessionSecondaryScoreOnlyNonRewarded;
        var mega = Mega(room);
        mega.OnPointerClick(null!);
        MicroRig.Rewarded("RewardedChest", true);
        Opened(mega);
        // The mega chest has paid by now, yet neither session total moves.
        Assert.Equal(firstRoom, ChestroomMicroGame.SessionScoreOnlyNonRewarded + ChestroomMicroGame.SessionSecondaryScoreOnlyNonRewarded);
        room._noThanksButton!.Click();
        Assert.Equal(new[] { false }, m.Finished);
        m.Game.Step(2);

        var second = m.Open<ChestroomMicroGame>(MicroGameTypes.Chestroom, Template());
        // Counted instead of assumed to be three, so the check says only that one click uses up
        // one key.
        int keysBefore = second._keyBehaviours.Count(k => !k.IsUsed);
        ChestAt(second, 0).OnClicked();
        Assert.Equal(keysBefore - 1, second._keyBehaviours.Count(k => !k.IsUsed));
        Opened(ChestAt(second, 0));
        Assert.Equal(firstRoom + ChestAt(second, 0).ContainingMoney,
            ChestroomMicroGame.SessionScoreOnlyNonRewarded + ChestroomMicroGame.SessionSecondaryScoreOnlyNonRewarded);
    }

    [Fact]
    public void The_mega_chest_pays_once_for_its_own_watched_ad_and_unblocks_after_an_unwatched_one()
    {
        using var m = new MicroRig();
        var room = m.Open<ChestroomMicroGame>(MicroGameTypes.Chestroom, Template());
        var mega = Mega(room);
        m.Game.Services.RewardedReady = false;
        // With no ad ready the click must release its block again, or the chest could not be tried
        // later.
        mega.OnClicked();
        Assert.Contains(m.Game.Warnings, w => w.Message == "No video available!");
        Assert.False(mega._clickBlock);
        m.Game.Services.RewardedReady = true;
        mega.OnClicked();
        var sent = m.Game.Analytics.Where(a => a.Name == "UI_Button_Rewarded_Chest").ToList();
        // Two events, because the button event is sent even for the click that found no ad. Its
        // data is an empty collection rather than null.
        Assert.Equal(2, sent.Count);
        Assert.NotNull(sent[0].Data);
        Assert.Empty(sent[0].Data!);
        Assert.Equal(new[] { "RewardedChest" }, m.Game.Services.ShownRewarded);
        // A result for the room's own placement must not be taken for the chest's: the chest stays
        // blocked until its own result arrives.
        MicroRig.Rewarded("CarpetCleaningChestroom", true);
        Assert.True(mega._clickBlock);
        // An unwatched ad pays nothing but releases the block, so the next click can show a second
        // ad.
        MicroRig.Rewarded("RewardedChest", false);
        Assert.False(mega._clickBlock);
        mega.OnClicked();
        MicroRig.Rewarded("RewardedChest", true);
        Assert.InRange(mega.ContainingMoney, 750, 1500);
        Opened(mega);
        Assert.Equal(mega.ContainingMoney, GameDataManager.Score);
        int paid = mega.ContainingMoney;
        mega.OnClicked();
        // Still the two ads from before: once it has paid, the chest shows no further one.
        Assert.Equal(2, m.Game.Services.ShownRewarded.Count);
        // A repeated success result must neither draw a new amount nor pay again, so both the
        // amount and the score stay as they were.
        MicroRig.Rewarded("RewardedChest", true);
        Assert.Equal(paid, mega.ContainingMoney);
        Assert.Equal(paid, GameDataManager.Score);
    }
}
