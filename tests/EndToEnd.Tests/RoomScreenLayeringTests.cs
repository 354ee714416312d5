/*
 * Boots the game headless from a temporary data folder whose saved values describe a shop that has
 * served customers, then checks what lies over what on the screen. The constructor does that work
 * before each test and leaves the room with Play up and the daily reward closed; Dispose ends the
 * host and removes the folder. Most tests chain the helpers: Box gives a rectangle, Centre its
 * middle, TopHit the object a tap there would reach, and Under tells whether that object belongs
 * to the expected screen. CanvasOf supplies sorting orders for the comparisons that need no tap.
 * Registry and PanelLayout read the running game's static state, so they work only between the
 * constructor and Dispose.
 */
using System.Numerics;
using Content;
using Content.FrameworkUi;
using Game.Testing;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGameSystem.UI.Popups;
using Platform.Rendering;
using Platform.Input;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Platform.UI.Events;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests;

/// <summary>
/// The customer room of a shop that has served customers, with the framework's screens over it: which screen a
/// tap reaches, and where the room's, the menu's and the game panel's buttons sit against each other.
/// </summary>
[Collection("engine")]
public sealed class RoomScreenLayeringTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each test, so the random part of the name gives
    /// each one its own preferences and no save leaks into the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "carpetshop-layers-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly CustomerBot _bot;

    /// <summary>
    /// The order matters: the preferences must be on disk before the host starts on that folder,
    /// and the room is only ready for the tests once the loading screen is gone, Play has come up
    /// and the daily reward is closed.
    /// </summary>
    public RoomScreenLayeringTests()
    {
        Directory.CreateDirectory(_folder);
        // Four customers served (the decorate button is open), two cards unread: the album shows with its badge.
        const string card = "{\\u0022Name\\u0022:\\u0022Lena\\u0022,\\u0022GoodComment\\u0022:\\u0022Nice\\u0022,\\u0022BadComment\\u0022:\\u0022Muddy\\u0022,\\u0022CarpetImage\\u0022:{},\\u0022Rating\\u0022:3.5,\\u0022ID\\u0022:2,\\u0022Slot\\u0022:SLOT}";
        // Makes four copies of the card that differ only in the slot, 0 to 3. SLOT stands unquoted
        // in the template, so each replacement becomes a JSON number.
        string cards = string.Join(",", Enumerable.Range(0, 4).Select(i => card.Replace("SLOT", i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        File.WriteAllText(Path.Combine(_folder, "prefs.json"), $$$"""
            {"version": 1, "values": {
              "CustomerLevelIndex": {"type": "int", "value": 4},
              "Day": {"type": "int", "value": 4},
              "UnreadCount": {"type": "int", "value": 2},
              "MainMenu_CurrentCoinAmount": {"type": "int", "value": 48250},
              "MainMenu_CurrentStarAmount": {"type": "int", "value": 9},
              "GallerySave": {"type": "string", "value": "{\u0022cards\u0022:[{{{cards}}}]}"}
            }}
            """);
        // The publishing services' own start-up on the default stand-ins, so that the ad banner shows along the bottom.
        _host = new HeadlessHost(new HeadlessOptions { DataFolder = _folder, BuildScene = FrameworkScene.Build, LogToFile = false });
        // Counts simulated time, at most 15 seconds, so a loading screen that stays up ends in the
        // assertion below instead of an endless loop.
        for (float t = 0; _host.World.Find("LoadingScreen") is not null && t < 15f; t += HeadlessHost.DefaultDelta) _host.Step();
        Assert.Null(_host.World.Find("LoadingScreen"));
        _bot = new CustomerBot(_host);
        var play = _bot.Room.UIController!._playButton!;
        // Being active is not enough: the button must also have grown past 0.6 of its size, within
        // 12 seconds, before the room counts as ready.
        Assert.True(_bot.WaitFor(() => play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f, 12f), "the room's Play came up");
        _bot.CloseDailyRewardPopUp();
        _host.StepSeconds(1f);
    }

    public void Dispose()
    {
        // The host goes first, so that the game has stopped using the folder when it is deleted. A
        // file still in use only leaves the temporary folder behind; it does not fail the test.
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static UIManager Registry => GameManager.UIManager!;
    /// <summary>
    /// Looked up again on each read, from the registry through the game panel to its layout holder.
    /// A missing link in that chain fails the calling test at once.
    /// </summary>
    private static GamePanelLayout PanelLayout =>
        Registry.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)!.GetComponent<GamePanelLayoutHolder>()!.Layout!;

    /// <summary>The screen rectangle (pixels, y up) of a UI object.</summary>
    private static (Vector2 Min, Vector2 Max) Box(Transform t)
    {
        // Corner 0 is taken as the lower left and corner 2 as the upper right, which holds for
        // rectangles that are not rotated. The object must have a RectTransform, or the cast
        // throws.
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// The middle of the rectangle and not the transform's position, which moves with the pivot.
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        var (min, max) = Box(c.transform);
        return (min + max) / 2f;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: 0 to 10 and 10
    /// to 20 on one axis give false, 0 to 11 and 10 to 20 give true if the other axis overlaps too.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// The walk starts at the object itself, so a screen counts as being under itself, and ends
    /// with false once it passes the root.
    /// </summary>
    private static bool Under(SceneObject o, Component screen)
    {
        for (var t = o.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, screen.transform)) return true;
        return false;
    }

    /// <summary>The object a tap at <paramref name="point"/> reaches first.</summary>
    private static SceneObject TopHit(Vector2 point)
    {
        var hits = new List<RaycastResult>();
        EventSystem.current.RaycastAll(point, hits);
        // A point where nothing takes the tap fails here, so callers can rely on a result. The
        // first hit is treated as the front one.
        Assert.NotEmpty(hits);
        return hits[0].gameObject!;
    }

    /// <summary>
    /// The walk does not stop at the first canvas: each enabled one further up replaces the last,
    /// so the outermost enabled canvas is returned. Its sorting order is what places the whole
    /// screen against the others. The component must have an enabled canvas above it or on it.
    /// </summary>
    private static Canvas CanvasOf(Component c)
    {
        Canvas? found = null;
        for (var t = c.transform; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { enabled: true } canvas) found = canvas;
        return found!;
    }

    [Fact]
    public void The_settings_popup_covers_the_room_and_its_close_cross_takes_the_tap_over_the_decorate_button()
    {
        var layout = PanelLayout;
        var popup = Registry.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)!._settingsPopUp!;
        var room = _bot.Room.UIController!;
        var decorate = _host.World.FindObjectOfType<MainMenu_UiStateController>()!.DecorationButtons.ButtonController!.Button;
        Assert.True(decorate.sceneObject.activeInHierarchy && decorate.interactable, "the decorate button is open on this day");
        // An extra listener on the decorate button counts its clicks, to show later that the tap
        // on the cross did not reach the button beneath.
        int decorateClicks = 0;
        decorate.onClick.AddListener(() => decorateClicks++);
        _bot.Click(layout.Settings);
        _host.StepSeconds(1f);
        Assert.Equal("Shown", popup._animator!.GetCurrentStateInfo(0).name);

        // Where the cross lies over the decorate button (it does while no banner moves the card up), the tap
        // there reaches the cross; else the tap at the cross's centre does.
        var (crossMin, crossMax) = Box(popup._closeButton!.transform);
        var (decorateMin, decorateMax) = Box(decorate.transform);
        // The common part of two rectangles runs from the larger minimum to the smaller maximum.
        // With the cross at 80 to 120 and the button at 100 to 160 on an axis, that is 100 to 120,
        // and the tap goes to 110; a minimum not below its maximum means no overlap.
        var shared = (Min: Vector2.Max(crossMin, decorateMin), Max: Vector2.Min(crossMax, decorateMax));
        bool overlap = shared.Min.X < shared.Max.X && shared.Min.Y < shared.Max.Y;
        var point = overlap ? (shared.Min + shared.Max) / 2f : (crossMin + crossMax) / 2f;
        Assert.True(Under(TopHit(point), popup._closeButton));
        // The title over the speech bubble, and the backdrop over the wallets, Play and the game panel's gear.
        Assert.True(Under(TopHit(Centre(popup.GetComponentsInChildren<Text>().First(t => t.text == "Settings"))), popup));
        // These objects stay active beneath the popup, so a hit outside the popup at any of their
        // centres would mean that they show or react through it.
        foreach (Component below in new Component[] { room._playButton!, layout.Settings, _host.World.FindObjectOfType<MainMenu_UiCoinManager>()!, room._questBubble! })
            Assert.True(Under(TopHit(Centre(below)), popup), below.sceneObject.name);

        // Clicks the bare point through the simulated input, so the event system decides who
        // receives it. The popup must then hide and the decorate counter must still be 0.
        InputSystem.Current.Simulated.Click(point);
        _host.StepSeconds(1f);
        Assert.Equal("Hidden", popup._animator.GetCurrentStateInfo(0).name);
        Assert.Equal(0, decorateClicks);
        // The gear still opens it.
        _bot.Click(layout.Settings);
        _host.StepSeconds(1f);
        Assert.Equal("Shown", popup._animator.GetCurrentStateInfo(0).name);
    }

    /// <summary>
    /// Each name here needs its own arm in the switch below, except Transitions, which the default
    /// arm handles.
    /// </summary>
    public static TheoryData<string> FrameworkScreenNames => ["SettingsPopUp", "LevelEnd", "SecondChance", "NoConnectionPopup", "AndroidRateUs", "FeedbackOverlay", "MiniGameDescriptionOverlay", "TutorialHand", "Transitions"];

    /// <summary>
    /// Compares sorting orders only, so the screens need not be open; several lookups pass true to
    /// include inactive objects.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameworkScreenNames))]
    public void Framework_popups_and_overlays_sort_above_the_room_the_job_and_the_menus_and_under_the_service_layers(string screen)
    {
        Component target = screen switch
        {
            "SettingsPopUp" => Registry.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)!._settingsPopUp!,
            "LevelEnd" => Registry.GetComponentInChildren<LevelEndPopupUI>(true)!,
            "SecondChance" => Registry.GetPopupUI<RewardedOptionPopupUI>(PopupTypes.SecondChanceRetryPopup)!,
            "NoConnectionPopup" => Registry.GetPopupUI<NoConnectionPopupUI>(PopupTypes.NoConnectionPopup)!,
            "AndroidRateUs" => Registry.GetOverlayUI<AndroidRateUs>(OverlayTypes.AndroidRateUsOverlayUI)!,
            "FeedbackOverlay" => Registry.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)!,
            "MiniGameDescriptionOverlay" => Registry.GetOverlayUI<MiniGameDescriptionOverlayUI>(OverlayTypes.MiniGameDescriptionOverlayUI)!,
            "TutorialHand" => Registry.GetOverlayUI<TutorialHandOverlayUI>(OverlayTypes.TutorialHandOverlayUI)!,
            _ => Registry.Transitions[TransitionParticleTypes.AlphaTransition],
        };
        // The order must lie strictly between two groups: above the highest of the room, job,
        // menu, daily reward and registry canvases, and below the lowest of the service layers. An
        // equal value fails on either side.
        int order = CanvasOf(target).sortingOrder;
        var job = _bot.Room.CurrentCarpetCleaningSystem!.GetComponentInChildren<Canvas>(true)!;
        var menu = CanvasOf(_host.World.FindObjectOfType<MainMenu_UiStateController>(true)!);
        var daily = CanvasOf(_host.World.FindObjectOfType<Tamblo.Zar.MetaContent.DailyReward.QivDailyRewardPopUp>(true)!);
        foreach (var below in new[] { CanvasOf(_bot.Room.UIController!), job, menu, daily, Registry.Canvas! })
            Assert.True(order > below.sortingOrder, $"{screen} over {below.name}");
        // 100: the carpet job's own wipe between the room and the job.
        foreach (int above in new[] { 100, NoTouchObjects.SortingOrder, LiveOpsStrip.SortingOrder, InGamePopupTemplate.SortingOrder })
            Assert.True(order < above, $"{screen} under {above}");
    }

    [Fact]
    public void The_rate_us_card_and_the_no_connection_popup_take_the_taps_over_the_room()
    {
        // Opens the screens directly through the registry, without playing up to the moment when
        // the game would show them.
        Registry.OpenOverlay(OverlayTypes.AndroidRateUsOverlayUI, null);
        _host.StepSeconds(1f);
        var rateUs = Registry.GetOverlayUI<AndroidRateUs>(OverlayTypes.AndroidRateUsOverlayUI)!;
        Assert.True(rateUs._mainObject!.activeInHierarchy);
        Assert.True(Under(TopHit(Centre(rateUs._rateButton!)), rateUs._rateButton!));
        Assert.True(Under(TopHit(Centre(_bot.Room.UIController!._playButton!)), rateUs));
        // The first overlay is closed and given a second to go, so that the hits checked next
        // belong to the connection popup.
        Registry.CloseOverlay(OverlayTypes.AndroidRateUsOverlayUI, null);
        _host.StepSeconds(1f);

        Registry.ChangeToPopup(PopupTypes.NoConnectionPopup, null, null);
        _host.StepSeconds(1f);
        var noConnection = Registry.GetPopupUI<NoConnectionPopupUI>(PopupTypes.NoConnectionPopup)!;
        Assert.True(Under(TopHit(Centre(_bot.Room.UIController!._playButton!)), noConnection));
        Assert.True(Under(TopHit(Centre(PanelLayout.Settings)), noConnection));
    }

    [Fact]
    public void The_album_the_wallets_the_served_pill_and_the_panel_buttons_keep_clear_of_each_other_and_of_play_and_the_banner()
    {
        var ui = _bot.Room.UIController!;
        var album = ui.socialButton!;
        Assert.True(album.activeInHierarchy);
        // Picks the badge by the end of its object name and only while it is active; the two
        // unread cards saved in the constructor are what make it show.
        var badge = album.GetComponentsInChildren<Image>().First(i => i.sceneObject.name.EndsWith("Badge", StringComparison.Ordinal) && i.sceneObject.activeInHierarchy);
        var play = ui._playButton!;
        // Sets Play to its full size, so that its measured rectangle does not depend on the scale
        // it has at this moment.
        play.transform.localScale = Vector3.One;
        var layout = PanelLayout;
        // The text is only the inner part; the pill's own rectangle is two levels above it.
        var level = layout.LevelText.transform.parent!.parent!;
        var coins = _host.World.FindObjectOfType<MainMenu_UiCoinManager>()!.transform;
        var stars = _host.World.FindObjectOfType<MainMenu_UiStarManager>()!.transform;

        var others = new List<(string Name, (Vector2, Vector2) Box)>
        {
            ("coins", Box(coins)), ("stars", Box(stars)), ("served", Box(level)), ("play", Box(play.transform)),
            ("bubble", Box(ui._questBubble!)), ("gear", Box(layout.Settings.transform)), ("vibrate", Box(layout.Vibrate.transform)),
        };
        var banner = _host.World.Find("Banner Strip");
        Assert.True(banner is { activeInHierarchy: true }, "the banner shows");
        others.Add(("banner", Box(banner!.transform)));
        // Every other button on the room's, the menu's and the game panel's screens (the decorate and daily-reward buttons, the no-ads icon).
        foreach (var b in _host.World.FindObjectsOfType<Button>())
            if (b.sceneObject.activeInHierarchy && !Under(b.sceneObject, album.transform) && CanvasOf(b).sortingOrder <= CanvasOf(ui).sortingOrder)
                others.Add((b.sceneObject.name, Box(b.transform)));

        // The badge is checked separately because its rectangle need not lie inside the album's.
        // Touching the screen's edge is allowed, crossing it is not.
        foreach (var part in new[] { Box(album.transform), Box(badge.transform) })
        {
            Assert.True(part.Min.X >= 0 && part.Min.Y >= 0 && part.Max.X <= Screen.width && part.Max.Y <= Screen.height, "the album and its badge stay on screen");
            foreach (var (name, box) in others) Assert.False(Overlap(part, box), "the album overlaps " + name);
        }
        Assert.False(Overlap(Box(level), Box(coins)), "the served pill overlaps the coin wallet");
        // The tap on it opens the album (the room in the game is a copy of its built tree).
        Assert.True(Under(TopHit(Centre(album.transform)), album.transform), TopHit(Centre(album.transform)).name);
        _bot.Click(album.transform);
        _host.StepSeconds(1f);
        var gallery = _bot.Room.GalleryManager!;
        Assert.True(gallery.isOpened && gallery._galleryViewParent!.activeInHierarchy, "the album opened");
        // Its back button sits above the banner and closes it again.
        Assert.False(Overlap(Box(gallery._homeButton!.transform), Box(banner.transform)), "the back button under the banner");
        _bot.Click(gallery._homeButton!);
        _host.StepSeconds(1f);
        // Both must be false: the manager's open flag and the visible gallery object.
        Assert.False(gallery.isOpened || gallery._galleryViewParent!.activeInHierarchy, "the album closed");
        Assert.False(Overlap(Box(level), Box(layout.Settings.transform)), "the served pill overlaps the gear");
    }
}
