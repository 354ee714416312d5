/*
 * Checks when the special offer may show and how its animation runs. The list tests need no scene
 * objects: they write the remote string into the fixture's Remote, which its GET_STRING binding
 * reads, and count shown offers through the bound action behind OffersShown. The clip test builds
 * the scene and steps time instead.
 */
using com.orvane.noads;
using Game.Services;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Scene;

namespace Game.Tests.Services;

[Collection("engine")]
public sealed class NoAdsHandlerTests : IDisposable
{
    private readonly NoAdsGameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes a carpet game the static Instance by hand, with the customer index the offer is
    /// checked against.
    /// </summary>
    private void AtCustomer(int index)
    {
        var game = new SceneObject("Carpet Game").AddComponent<CarpetCleaningMinigameManager>();
        game.LevelIndex = index;
        CarpetCleaningMinigameManager.Instance = game;
    }

    /// <summary>
    /// The separator is quote, comma, quote: 2","5 passes without its outer quotes, while 2,5
    /// matches neither customer. One bad entry voids the list, so "2","x" shows nothing even at
    /// customer 2.
    /// </summary>
    [Theory]
    [InlineData("\"2\",\"5\"", 5, true)]
    [InlineData("\"2\",\"5\"", 4, false)]
    [InlineData("2\",\"5", 2, true)]
    [InlineData("\"0\"", 0, true)]
    [InlineData("2,5", 5, false)]
    [InlineData("2,5", 2, false)]
    [InlineData("\"2\",\"x\"", 2, false)]
    [InlineData("", 0, false)]
    public void The_offer_shows_only_at_the_customers_of_the_quoted_remote_list(string list, int customer, bool shown)
    {
        _f.Remote[NoAdsHandler.SpecialOfferLevelIndexListKey] = list;
        AtCustomer(customer);
        NoAdsHandler.ShowNoAdsSpecialOfferPopUp();
        Assert.Equal(shown ? 1 : 0, _f.OffersShown);
    }

    [Theory]
    [InlineData("\"2\",\"5\"", new[] { 2, 5 })]
    [InlineData("\"7\"", new[] { 7 })]
    [InlineData("3,8,15", new int[0])]
    [InlineData("\"1\",\"\"", new int[0])]
    [InlineData("", new int[0])]
    public void The_remote_list_parses_as_a_whole_or_not_at_all(string list, int[] expected)
    {
        _f.Remote[NoAdsHandler.SpecialOfferLevelIndexListKey] = list;
        Assert.Equal(expected, NoAdsHandler.GetRCSpecialOfferLevelIndexArray());
    }

    [Fact]
    public void Without_a_carpet_game_the_offer_does_not_show()
    {
        // The list names customer 0, so a missing game that counted as index 0 would show the
        // offer and fail here.
        _f.Remote[NoAdsHandler.SpecialOfferLevelIndexListKey] = "\"0\"";
        NoAdsHandler.ShowNoAdsSpecialOfferPopUp();
        Assert.Equal(0, _f.OffersShown);
    }

    [Fact]
    public void The_offer_clips_fade_the_no_thanks_button_in_at_the_end_of_enter_and_out_at_the_start_of_exit()
    {
        var objects = _f.BuildAndStart();
        // The animator sits on the offer's object, not on the button that is clicked below.
        var noThanks = objects.Root.transform.Find("NoAds Offer")!.sceneObject.GetComponent<Platform.Animation.Animator>()!;
        NoAdsManager.ShowNoAdsSpecialOffer();
        _f.Host.StepSeconds(0.2f);
        Assert.Equal("Hidden", noThanks.GetCurrentStateInfo(0).name);
        // Now 0.5 s in: the button was still Hidden at 0.2 s and its entry clip has begun since.
        _f.Host.StepSeconds(0.3f);
        Assert.Equal(NoAdsHandler.NoThanksEntry, noThanks.GetCurrentStateInfo(0).name);
        _f.Host.StepSeconds(0.5f);
        objects.StandardNoThanks._button!.Click();
        _f.Host.Step(2);
        Assert.Equal(NoAdsHandler.NoThanksOutro, noThanks.GetCurrentStateInfo(0).name);
    }
}
