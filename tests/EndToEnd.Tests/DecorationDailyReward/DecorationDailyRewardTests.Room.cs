/*
 * Checks the exact order in which the decoration room opens over the customer room and closes
 * again. The test keeps a table of named conditions, and Done lists those that hold at a given
 * moment. Probes on scene objects and handlers on game events add that list to a log as each step
 * happens, so a log line shows both what ran and what was already true. Reassigning the table
 * turns the same probes and handlers to the closing conditions. Prepare, Start and RunUntil are
 * shared with the class's other tests.
 */
using System.Globalization;
using com.orvane.sdk;
using General.Customer.Scripts;
using MiniGameSystem.Managers;
using Platform.Scene;
using Platform.Storage;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests.DecorationDailyReward;

/// <summary>The decoration room over the customer room: the order of its opening and closing steps, and the room screen stepping aside.</summary>
public sealed partial class DecorationDailyRewardTests
{
    /// <summary>Reports when its object is switched on or off.</summary>
    private sealed class Probe : Behaviour
    {
        public string Label = "";
        /// <summary>
        /// Stays null until Watch sets it, so an OnEnable that runs while the probe is being added
        /// logs nothing.
        /// </summary>
        public Action<string>? Seen;
        protected override void OnEnable() => Seen?.Invoke(Label + " on");
        protected override void OnDisable() => Seen?.Invoke(Label + " off");
    }

    /// <summary>The headless engine's wall clock starts at noon UTC on 1 January 2026: that day, locally, at the given hour.</summary>
    private static DateTime Today(int hour) =>
        TimeZoneInfo.ConvertTimeFromUtc(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local).Date.AddHours(hour);

    /// <summary>
    /// Writes local time without a zone, such as 2026-01-01T10:00:00, in the form the reward dates
    /// are stored.
    /// </summary>
    private static string Stored(DateTime d) => d.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);

    private static Probe Watch(SceneObject target, string label, List<string> log, Func<string> snapshot)
    {
        var probe = target.AddComponent<Probe>();
        probe.Label = label;
        // The snapshot is taken when the object switches, not when the probe is attached.
        probe.Seen = what => log.Add(what + ": " + snapshot());
        return probe;
    }

    [Fact]
    public void The_decoration_room_opens_and_closes_step_by_step_with_the_customer_room_last()
    {
        // Day 1 was claimed this morning: nothing is due, so no calendar covers the room.
        Prepare(new() { ["CustomerLevelIndex"] = 3 },
            new() { [QivDailyRewardDataHandler.DAILYREWARDDATA] = "{\"DailyRewardData\":{\"RewardCollectDates\":[\"" + Stored(Today(10)) + "\"]}}" });
        using var host = Start();
        // A delegate rather than a value, because the manager can be null until the scene is up
        // and RunUntil has to look again after each step.
        var controllers = () => MainMenu_Manager.Instance?.Controllers;
        RunUntil(host, () => CustomerRoomManager.Instance?.UIController?._playButton?.sceneObject.activeSelf == true
            && controllers()?.UiController?.DecorationButtons.ButtonController.IsOpen == true, 20f);
        var decoration = controllers()!.DecorationController!;
        var overlay = controllers()!.UiController!;
        var camera = controllers()!.Camera!;
        var room = CustomerRoomManager.Instance!;
        var screen = room.UIController!;
        Assert.True(screen.IsScreenShown);
        Assert.True(overlay.DecorationButtons.ButtonController.IsOpen);
        var seasonal = (Decoration_UiDailyItem)decoration.UiController!._upgradeGroup.First(g => g.ItemType == ItemType.Table)
            ._upgradeItems.First(b => b.ItemOrder == ItemOrder.Halloween);
        var panel = decoration.Environment!.SelectableItems.First(i => i.ItemType == ItemType.Table).UiContainer!;

        // Changes that only the opening's refresh steps pick up: six more days claimed (the seasonal table is
        // day 7) and five stars (half of the table's threshold).
        for (int i = 1; i <= 6; i++) QivDailyRewardDataHandler.AddDateToRewardCollectDates(Stored(Today(10).AddDays(-i)));
        Preferences.SetInt(MainMenu_UiStarManager.StarKey, 5);
        // The stored values have changed but the views have not, so any later change in them comes
        // from the opening.
        Assert.True(seasonal.IsLocked);
        Assert.Equal(0f, panel._fillStarBg!.fillAmount);

        bool status = false, analytics = false, transition = false;
        // Listed in the expected order. Done reports in table order, not in order of happening, so
        // the sequence is proved by the successive log lines, each with more names than the one
        // before.
        var steps = new (string Name, Func<bool> Done)[]
        {
            ("container", () => decoration._decorationContainer!.activeSelf),
            ("status", () => status),
            ("decoration_opened", () => analytics),
            ("transition", () => transition),
            ("seasonal button", () => !seasonal.IsLocked),
            ("panel", () => panel._fillStarBg.fillAmount == 0.5f),
            ("input", () => overlay.InputManager.sceneObject.activeSelf),
            ("camera", () => camera.IsRotating),
            ("camera object", () => camera.sceneObject.activeSelf),
            ("room light", () => !room._light!.activeSelf),
            ("room screen", () => !screen.IsScreenShown),
        };
        // Reads the steps variable at each call, so assigning a new table later changes what
        // existing probes and handlers report.
        string Done() => string.Join(",", steps.Where(s => s.Done()).Select(s => s.Name));
        var log = new List<string>();
        MainMenu_UiStateController.OnGameStatusChanged += s =>
        {
            // Other status changes are dropped, so they cannot add lines to either expected log.
            if (s != GameStatus.Decoration) return;
            status = true;
            log.Add("status: " + Done());
        };
        OrvaneSDK.AddListener("InternalAnalytic_EventOccured", (object p) =>
        {
            // The listener receives analytic events of different names; the name is the first item
            // of the tuple, and other events or payload shapes are ignored.
            if (p is not ValueTuple<string, Dictionary<string, object>?, Dictionary<string, object>?> e || e.Item1 != "decoration_opened") return;
            analytics = true;
            log.Add("decoration_opened: " + Done());
        });
        decoration.UiController.OnSceneChange += () =>
        {
            transition = true;
            log.Add("transition: " + Done());
        };
        Watch(decoration._decorationContainer!, "container", log, Done);
        Watch(overlay.InputManager.sceneObject, "input", log, Done);
        Watch(camera.sceneObject, "camera object", log, Done);
        Watch(room._light!, "room light", log, Done);
        var miniGameCamera = MiniGameSystemManager.CurrentMiniGameManager!.MiniGameCamera.sceneObject;

        Platform.Testing.Finger.TapReachable(host, overlay.DecorationButtons.ButtonController.Button);
        // Steps without a probe show up in the next line logged: "seasonal button" and "panel"
        // first appear with "input on", so they were refreshed after the transition and before the
        // input was switched on.
        Assert.Equal(new[]
        {
            "container on: container",
            "status: container,status",
            "decoration_opened: container,status,decoration_opened",
            "transition: container,status,decoration_opened,transition",
            "input on: container,status,decoration_opened,transition,seasonal button,panel,input",
            "camera object on: container,status,decoration_opened,transition,seasonal button,panel,input,camera,camera object",
            "room light off: container,status,decoration_opened,transition,seasonal button,panel,input,camera,camera object,room light",
        }, log);
        // The room screen has no probe. The last log line holds ten of the eleven names, and this
        // check adds the eleventh, so the screen steps aside after the light goes off.
        Assert.Equal(string.Join(",", steps.Select(s => s.Name)), Done());
        // The mini game's camera goes half a second later.
        Assert.True(miniGameCamera.activeSelf);
        host.StepSeconds(0.6f);
        Assert.False(miniGameCamera.activeSelf);
        // The canvas group over the play button no longer catches taps while the decoration room
        // is open.
        Assert.False(screen._playButton!.GetComponentInParent<Platform.UI.CanvasGroup>()!.blocksRaycasts);

        // Closing: the room goes, then the overlay's steps, then the customer room comes back.
        log.Clear();
        bool nothing = false;
        var closing = new (string Name, Func<bool> Done)[]
        {
            ("container", () => !decoration._decorationContainer!.activeSelf),
            ("input", () => !overlay.InputManager.sceneObject.activeSelf),
            ("nothing selected", () => nothing),
            ("room light", () => room._light!.activeSelf),
            ("room screen", () => screen.IsScreenShown),
        };
        // From here Done, and with it each probe and handler attached above, reports the closing
        // conditions.
        steps = closing;
        decoration.OnNothingSelected += () =>
        {
            nothing = true;
            log.Add("nothing selected: " + Done());
        };
        // No host step lies between this call and the checks below, so the whole closing has to
        // finish inside it.
        decoration.RaiseDecorationMetaClosed();
        Assert.Equal(new[]
        {
            "container off: container",
            "camera object off: container", // the decoration camera lives in the room's container
            "input off: container,input",
            "nothing selected: container,input,nothing selected",
            "room light on: container,input,nothing selected,room light",
        }, log);
        // As in the opening, the screen is missing from the last log line and present here, so it
        // returns after the light.
        Assert.Equal(string.Join(",", closing.Select(s => s.Name)), Done());
        Assert.True(screen._playButton.sceneObject.activeSelf);
    }
}
