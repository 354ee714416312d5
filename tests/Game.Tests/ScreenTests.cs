/*
 * Tests the screen base classes and the UIManager that registers, opens and closes them. The
 * logging screens record their hooks as strings, so a test can compare both which hooks ran and in
 * what order. ScreenBaseTests works on single screens, while ScreenRegistryTests builds a small
 * hierarchy through its Registry helper and must call Manager.Initialize before using it. Many
 * cases turn on the difference between a screen's own open state and the manager's record of what
 * is active, since opening or closing a screen directly does not update that record.
 */
using System.Numerics;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests;

/// <summary>The order in which screens of every kind were initialised.</summary>
public static class InitOrder
{
    /// <summary>
    /// Static, so names from earlier tests stay in it; a test that compares the order must clear it
    /// first.
    /// </summary>
    public static readonly List<string> Names = new();
}

/// <summary>A screen that logs its hooks.</summary>
public class LoggingPopup : PopupUI
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Keeps the argument of the latest open that really ran, which shows whether an ignored Open
    /// call left it alone.
    /// </summary>
    public object? LastParameters;
    protected override void OnInitialize() { Log.Add("init"); InitOrder.Names.Add(name); }
    protected override void OnBeforeOpen(object? parameters) { LastParameters = parameters; Log.Add("before-open"); }
    protected override void OnAfterOpen(object? parameters) => Log.Add("after-open");
    protected override void OnBeforeClose() => Log.Add("before-close");
    protected override void OnAfterClose() => Log.Add("after-close");
}

/// <summary>
/// Logs one entry per open and one per close, both from the "before" hooks, which is enough to
/// count them.
/// </summary>
public class LoggingPanel : PanelUI
{
    public readonly List<string> Log = new();
    protected override void OnInitialize() { Log.Add("init"); InitOrder.Names.Add(name); }
    protected override void OnBeforeOpen(object? parameters) => Log.Add("open");
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() => Log.Add("close");
    protected override void OnAfterClose() { }
}

public class LoggingOverlay : OverlayUI
{
    public readonly List<string> Log = new();
    protected override void OnInitialize() { Log.Add("init"); InitOrder.Names.Add(name); }
    protected override void OnBeforeOpen(object? parameters) => Log.Add("open");
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() => Log.Add("close");
    protected override void OnAfterClose() { }
}

/// <summary>
/// A separate subtype, so that lookups by type can be tested: it passes as a LoggingOverlay, but a
/// LoggingOverlay does not pass as this.
/// </summary>
public class OtherOverlay : LoggingOverlay;

/// <summary>
/// Overrides no hooks, so opening it reaches the base versions, which throw.
/// </summary>
public class BareTransition : TransitionUI;

/// <summary>
/// The empty overrides are needed: a transition that leaves its hooks out throws when opened, as
/// BareTransition shows.
/// </summary>
public class LoggingTransition : TransitionUI
{
    public int Opens;
    protected override void OnInitialize() => InitOrder.Names.Add(name);
    protected override void OnBeforeOpen(object? parameters) => Opens++;
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }
}

/// <summary>A screen shown through the show/hide interface.</summary>
public class SaltOverlay : LoggingOverlay, ISaltScripts
{
    public SceneObject? _mainObject;
    public readonly List<string> Order = new();
    /// <summary>
    /// Null when the screen sits at the top of the hierarchy; Enable and Disable then skip the
    /// parent.
    /// </summary>
    public SceneObject? ParentGameObject => transform.parent?.sceneObject;
    public SceneObject? MainGameObject => _mainObject;
    /// <summary>
    /// Each name is logged just before its object is switched on, so Order records the sequence in
    /// which activation was attempted.
    /// </summary>
    public void Enable() { Order.Add("main"); _mainObject?.SetActive(true); Order.Add("parent"); ParentGameObject?.SetActive(true); }
    public void Disable() { _mainObject?.SetActive(false); ParentGameObject?.SetActive(false); }
}

[Collection("engine")]
public class ScreenBaseTests
{
    [Fact]
    public void Open_and_close_run_their_hooks_once_and_only_in_the_right_state()
    {
        using var f = new GameFixture();
        var popup = new SceneObject("Popup").AddComponent<LoggingPopup>();
        int opened = 0, closed = 0, callbacks = 0;
        popup.Opened += () => opened++;
        // Starts at -1 so that a Closed event that never came cannot be mistaken for one that came
        // before the callback.
        int callbacksWhenClosed = -1;
        popup.Closed += () => { closed++; callbacksWhenClosed = callbacks; };

        // Closing a screen that is not open does nothing at all: no hooks run and the callback is
        // dropped, not called.
        popup.Close(() => callbacks++);
        Assert.Empty(popup.Log);
        Assert.Equal(0, callbacks);

        popup.Initialize();
        popup.Initialize();
        popup.Open("p");
        // The second Open is ignored together with its argument, so LastParameters stays "p".
        popup.Open("q");
        Assert.Equal(new[] { "init", "before-open", "after-open" }, popup.Log);
        Assert.Equal("p", popup.LastParameters);
        Assert.Equal(1, opened);

        popup.Close(() => callbacks++);
        Assert.Equal(1, closed);
        Assert.Equal(1, callbacks);
        // The Closed event is raised before the caller's callback, so the count seen inside the
        // event is still 0.
        Assert.Equal(0, callbacksWhenClosed);
        Assert.False(popup.sceneObject.activeSelf);
        // Raises the event without checking the state: the popup is already closed, yet the count
        // goes up to 2.
        popup.FireClosedEvent();
        Assert.Equal(2, closed);
    }

    [Fact]
    public void A_show_hide_screen_activates_its_main_object_then_its_parent_and_leaves_its_own_object()
    {
        using var f = new GameFixture();
        var parent = new SceneObject("Parent");
        var screenObject = new SceneObject("Screen");
        // The hierarchy is Parent, then Screen, then Main. Both ends start inactive, so the test
        // sees Open switch each one on.
        screenObject.transform.SetParent(parent.transform);
        var main = new SceneObject("Main");
        main.transform.SetParent(screenObject.transform);
        var screen = screenObject.AddComponent<SaltOverlay>();
        screen._mainObject = main;
        main.SetActive(false);
        parent.SetActive(false);

        screen.Open();
        Assert.Equal(new[] { "main", "parent" }, screen.Order);
        Assert.True(main.activeSelf && parent.activeSelf && screenObject.activeSelf);
        screen.Close();
        Assert.False(main.activeSelf);
        // A plain popup switches its own object off on closing; a show/hide screen leaves that to
        // Disable, which touches only the main object and the parent.
        Assert.True(screenObject.activeSelf);
    }

    [Fact]
    public void A_transition_without_its_hooks_fails_and_overlay_updates_without_listeners_do_nothing()
    {
        using var f = new GameFixture();
        var transition = new SceneObject("T").AddComponent<BareTransition>();
        var e = Assert.Throws<NotImplementedException>(() => transition.Open());
        Assert.Contains("not implemented", e.Message);
        // Called with no subscribers first, which must not throw; the count of 1 below comes from
        // the second call alone.
        OverlayUI.UpdateOverlays();
        int updates = 0;
        OverlayUI.Updated += () => updates++;
        OverlayUI.UpdateOverlays();
        Assert.Equal(1, updates);
    }
}

[Collection("engine")]
public class ScreenRegistryTests
{
    /// <summary>
    /// A manager with one panel, two popups, two overlays and a transition as children. The
    /// constructor only builds them; each test calls Initialize itself.
    /// </summary>
    private sealed class Registry
    {
        public readonly UIManager Manager;
        public readonly LoggingPanel Panel;
        public readonly LoggingPopup Popup;
        public readonly LoggingPopup OtherPopup;
        public readonly LoggingOverlay Overlay;
        public readonly OtherOverlay Toast;
        public readonly LoggingTransition Transition;
        public readonly List<string> Order = new();

        public Registry(bool duplicate = false)
        {
            var root = new SceneObject("UIManager");
            Manager = root.AddComponent<UIManager>();
            // Creates a child screen and then sets its active flag. All the regular screens are
            // inactive, so Initialize must search inactive objects too.
            T Add<T>(string name, bool active = true) where T : BaseUI, new()
            {
                var o = new SceneObject(name);
                o.transform.SetParent(root.transform);
                var screen = o.AddComponent<T>();
                o.SetActive(active);
                return screen;
            }
            Transition = Add<LoggingTransition>("Transition", active: false);
            // The panel and the first popup keep their default _type, under which the tests find
            // them as GamePanel and LevelCompletePopup.
            Panel = Add<LoggingPanel>("Panel", active: false);
            Popup = Add<LoggingPopup>("Popup", active: false);
            OtherPopup = Add<LoggingPopup>("NoConnection", active: false);
            OtherPopup._type = PopupTypes.NoConnectionPopup;
            Overlay = Add<LoggingOverlay>("Description", active: false);
            Overlay._type = OverlayTypes.MiniGameDescriptionOverlayUI;
            Toast = Add<OtherOverlay>("Toast", active: false);
            Toast._type = OverlayTypes.FeedBackOverlay;
            // Has the same overlay type as Overlay, so registering both must fail.
            if (duplicate) Add<LoggingOverlay>("Second description")._type = OverlayTypes.MiniGameDescriptionOverlayUI;
        }
    }

    [Fact]
    public void Initialise_files_inactive_screens_initialises_them_and_opens_the_start_panel()
    {
        using var f = new GameFixture();
        var r = new Registry();
        InitOrder.Names.Clear();
        r.Manager.Initialize();
        // Panels, popups, overlays, transitions, each kind in hierarchy order (the transition is the first child).
        Assert.Equal(new[] { "Panel", "Popup", "NoConnection", "Description", "Toast", "Transition" }, InitOrder.Names);
        // Only the start panel is opened as well; the other screens stop after "init".
        Assert.Equal(new[] { "init", "open" }, r.Panel.Log);
        Assert.Equal(new[] { "init" }, r.Popup.Log);
        Assert.Equal(new[] { "init" }, r.Overlay.Log);
        Assert.True(r.Transition.IsInitialized);
        Assert.Equal(PanelTypes.GamePanel, UIManager.ActivePanelType);
        Assert.Same(r.Panel, r.Manager.GetPanelUI<LoggingPanel>(PanelTypes.GamePanel));
    }

    [Fact]
    public void Two_screens_of_one_kind_stop_initialise_before_anything_is_initialised()
    {
        using var f = new GameFixture();
        var r = new Registry(duplicate: true);
        // All screens are registered before the first is initialised, so the clash throws while
        // the panel's log is still empty.
        Assert.Throws<ArgumentException>(() => r.Manager.Initialize());
        Assert.Empty(r.Panel.Log);
        Assert.Null(UIManager.ActivePanelType);
    }

    [Fact]
    public void Changing_to_the_current_popup_reopens_it_and_calls_back_inside_the_call()
    {
        using var f = new GameFixture();
        var r = new Registry();
        r.Manager.Initialize();
        r.Manager.ChangeToPopup(PopupTypes.LevelCompletePopup, "first", null);
        // Drops the entries of the first opening, so the log below shows the reopening alone.
        r.Popup.Log.Clear();
        bool called = false;
        r.Manager.ChangeToPopup(PopupTypes.LevelCompletePopup, "second", () => called = true);
        Assert.True(called);
        // The popup is closed completely before it opens again, and it receives the new argument.
        // No frame is stepped, so all of this happens inside the call.
        Assert.Equal(new[] { "before-close", "after-close", "before-open", "after-open" }, r.Popup.Log);
        Assert.Equal("second", r.Popup.LastParameters);
    }

    [Fact]
    public void Closing_the_current_popup_follows_the_record()
    {
        using var f = new GameFixture();
        var r = new Registry();
        r.Manager.Initialize();
        int calls = 0;
        // With no popup on record there is nothing to wait for, so the callback runs at once.
        r.Manager.CloseCurrentPopup(() => calls++);
        Assert.Equal(1, calls);

        r.Manager.ChangeToPopup(PopupTypes.LevelCompletePopup, null, null);
        // Closes the popup behind the manager's back, so the record still names it.
        // CloseCurrentPopup then reaches an already closed popup, which drops the callback, and
        // the record is cleared.
        r.Popup.Close();
        r.Manager.CloseCurrentPopup(() => calls++);
        Assert.Equal(1, calls);
        Assert.Null(UIManager.ActivePopupType);

        r.Manager.ClosePopup(PopupTypes.LevelCompletePopup, () => calls++);
        Assert.Equal(1, calls);
        r.Manager.ChangeToPopup(PopupTypes.LevelCompletePopup, null, null);
        // The kind asked for is not the one on record, so the manager logs an error, leaves the
        // open popup alone and does not call back.
        r.Manager.ClosePopup(PopupTypes.NoConnectionPopup, () => calls++);
        Assert.Equal(1, calls);
        Assert.Contains(f.Errors, e => e.Message == "THERE IS A POPUP PROBLEM HERE, PLEASE LET TORVEL KNOW!!!");
        Assert.True(r.Popup.IsOpen);
        r.Manager.ClosePopup(PopupTypes.LevelCompletePopup, () => calls++);
        Assert.Equal(2, calls);
        Assert.False(r.Popup.IsOpen);
    }

    [Fact]
    public void Panel_calls_tolerate_unregistered_kinds_and_other_lookups_fail()
    {
        using var f = new GameFixture();
        var r = new Registry();
        r.Manager.Initialize();
        int calls = 0;
        // No panel is registered under 7. Opening and closing accept this and still call back, so
        // callers waiting on the callback are not stuck.
        r.Manager.OpenPanel((PanelTypes)7, () => calls++);
        r.Manager.ClosePanel((PanelTypes)7, () => calls++);
        Assert.Equal(2, calls);
        // Changing panels and opening an overlay look the kind up strictly: they throw before the
        // callback, so calls stays at 2.
        Assert.Throws<KeyNotFoundException>(() => r.Manager.ChangePanel((PanelTypes)7, () => calls++));
        Assert.Throws<KeyNotFoundException>(() => r.Manager.OpenOverlay(OverlayTypes.TutorialHandOverlayUI, () => calls++));
        Assert.Equal(2, calls);

        r.Manager.ClosePanel(PanelTypes.GamePanel, null);
        Assert.False(r.Panel.IsOpen);
        // Closing a panel does not clear the record; ActivePanelType still names the closed panel.
        Assert.Equal(PanelTypes.GamePanel, UIManager.ActivePanelType);
        r.Manager.OpenPanel(PanelTypes.GamePanel, null);
        Assert.True(r.Panel.IsOpen);
    }

    [Fact]
    public void Overlays_are_listed_once_and_the_callback_always_runs()
    {
        using var f = new GameFixture();
        var r = new Registry();
        r.Manager.Initialize();
        int calls = 0;
        r.Manager.OpenOverlay(OverlayTypes.MiniGameDescriptionOverlayUI, () => calls++);
        // The overlay is already open, so it is not listed or opened again, but the callback still
        // runs.
        r.Manager.OpenOverlay(OverlayTypes.MiniGameDescriptionOverlayUI, () => calls++);
        Assert.Equal(new[] { OverlayTypes.MiniGameDescriptionOverlayUI }, UIManager.ActiveOverlayTypes);
        Assert.Equal(new[] { "init", "open" }, r.Overlay.Log);

        // Opened directly, so the manager has no record of it. CloseOverlay therefore leaves it
        // open, though it does call back.
        r.Toast.Open();
        r.Manager.CloseOverlay(OverlayTypes.FeedBackOverlay, () => calls++);
        Assert.True(r.Toast.IsOpen);
        // The toast is already open, so its hooks do not run again, but this call enters it in the
        // manager's list.
        r.Manager.OpenOverlay(OverlayTypes.FeedBackOverlay, () => calls++);
        Assert.Equal(new[] { "init", "open" }, r.Toast.Log);
        Assert.True(UIManager.IsOverlayOpen(OverlayTypes.FeedBackOverlay));
        Assert.Equal(4, calls);

        // The screen is registered under this kind but is not an OtherOverlay, so the typed lookup
        // gives null and does not throw.
        Assert.Null(r.Manager.GetOverlayUI<OtherOverlay>(OverlayTypes.MiniGameDescriptionOverlayUI));
        Assert.NotNull(r.Manager.GetOverlayUI<LoggingOverlay>(OverlayTypes.FeedBackOverlay));
    }

    [Fact]
    public void A_negative_transition_with_no_defaults_logs_the_pick_error_and_opens_kind_zero()
    {
        using var f = new GameFixture();
        var r = new Registry();
        r.Manager.Initialize();
        // A negative kind asks for a random pick from the defaults. There are none here, so the
        // pick logs an error and kind zero opens.
        r.Manager.ShowTransition(-1);
        Assert.Equal(1, r.Transition.Opens);
        Assert.Contains(f.Errors, e => e.Message == "PickRandom() --> There is no item in the list!");
        // The transition has to be closed first, because opening an open screen is ignored and
        // Opens would stay at 1.
        r.Transition.Close();
        r.Manager.ShowTransition(TransitionParticleTypes.PrimarySetParticles);
        Assert.Equal(2, r.Transition.Opens);
    }

    [Fact]
    public void A_2d_micro_game_is_stretched_under_the_overlays()
    {
        using var f = new GameFixture();
        var canvas = Ui.Canvas("Canvas", new Vector2(1080, 1920));
        var manager = canvas.sceneObject.AddComponent<UIManager>();
        manager.OverlaysParent = Ui.Stretch(Ui.Rect("OverlaysParent", canvas.transform));
        var game = Ui.Rect("MicroGame", canvas.transform);
        // The sizes 100 and 10 differ from each other and from the canvas, so the equal sizes
        // checked below can only come from stretching.
        game.sizeDelta = new Vector2(100, 100);
        var main = Ui.Rect("Main", game);
        main.sizeDelta = new Vector2(10, 10);
        // Gives the manager a MainGameObject to find, which must be stretched along with the
        // game's own rectangle.
        var salt = game.sceneObject.AddComponent<SaltOverlay>();
        salt._mainObject = main.sceneObject;

        manager.Set2DMicroGameUnderOverlay(game.sceneObject);
        Assert.Same(manager.OverlaysParent, game.parent);
        Assert.Equal((Vector2.Zero, Vector2.One), (game.anchorMin, game.anchorMax));
        Assert.Equal(manager.OverlaysParent.rect.size, game.rect.size);
        Assert.Equal(game.rect.size, main.rect.size);

        // A plain scene object has no UI rectangle to stretch, so the call throws.
        Assert.Throws<InvalidOperationException>(() => manager.Set2DMicroGameUnderOverlay(new SceneObject("Not UI")));
    }
}
