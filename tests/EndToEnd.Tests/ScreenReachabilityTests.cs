/*
 * Drives the headless game to each listed screen by simulated taps and reports the pressable
 * controls that a tap at their centre would not reach. For a theory row, Start prepares a data
 * folder and boots the host, the state's Visit walks a Player to the screen, and Scan sorts the
 * controls into reached, covered by design and dead. A second test keeps the table of rows in step
 * with the States dictionary. Player methods build on each other, so a later screen replays the
 * steps before it, and they return the player so that visits can be chained. The player owns its
 * host and ends it before the test class deletes the folders.
 */
using System.Reflection;
using System.Text.Json;
using com.Orvane.InGameConsole;
using com.Orvane.InGameConsole.Extensions;
using com.Orvane.InGameConsole.ViewElements;
using com.orvane.sdk;
using Content;
using Content.Carpet;
using Game.Testing;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Sdks;
using Platform.Sdks.Ads;
using Platform.Sdks.AdvertisingId;
using Platform.Testing;
using Platform.UI;
using Tamblo.Zar.MetaContent;
using Xunit.Abstractions;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using Zar.Tamblo.Systems.MainMenu;

namespace EndToEnd.Tests;

/// <summary>
/// Every screen a player meets, with the banner at the bottom and at the top: the player gets there by tapping
/// through the screen, and then every control that can be pressed (interactable, active, with a rect on the screen)
/// is hit at its centre by the event system's raycast, itself or one of its children. A control that lies under a
/// screen meant to cover it (a popup over the room) is listed with that reason. A new screen is a new entry in
/// <see cref="States"/> and a row for each banner position in the theory's table. The receipt, the album and the
/// calendar cover the top bar's gear, so the settings popup opens over the room, the job and the decoration room only.
/// </summary>
[Collection("engine")]
public sealed class ScreenReachabilityTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Both values are crossed with each state by the table check, so a further position would need
    /// a row for each state.
    /// </summary>
    public enum Banner { Bottom, Top }

    /// <summary>
    /// A screen state: what the data folder holds at the start (preferences, remote values), how the player gets
    /// there, and the screens that cover others by design (scene objects by name) with the reason.
    /// </summary>
    private sealed record State(Action<Player> Visit, Dictionary<string, int>? Prefs = null, Dictionary<string, string>? Remote = null,
        string[]? Covers = null, string? Why = null);

    /// <summary>A shop on day 4: the decoration room open, stars and coins enough to unlock and buy.</summary>
    private static readonly Dictionary<string, int> Day4 = new()
    {
        [CarpetCleaningMinigameManager.LevelIndexKey] = 3, [CarpetCleaningMinigameManager.DayKey] = 3,
        ["MainMenu_CurrentStarAmount"] = 100, ["MainMenu_CurrentCoinAmount"] = 5000,
    };

    /// <summary>The sixth customer of the built-in order is the first VIP.</summary>
    private static readonly Dictionary<string, int> Vip = new() { [CarpetCleaningMinigameManager.LevelIndexKey] = 5, [CarpetCleaningMinigameManager.DayKey] = 5 };

    /// <summary>The calendar has a day to claim once the game has been opened before.</summary>
    private static readonly Dictionary<string, int> CalendarDue = new(Day4) { ["AppOpenCount"] = 1 };

    /// <summary>
    /// Cover names are compared exactly with the names of scene objects, so renaming the popup's
    /// object turns the controls beneath it into dead ones.
    /// </summary>
    private static readonly string[] Settings = ["SettingsPopUp"];
    private const string UnderSettings = "the settings popup covers the screen under it";
    private const string Console = InGameConsoleViewManager.HostName;
    private const string UnderConsole = "the developer console's panel lies over the game";

    /// <summary>
    /// The keys must match the names in the theory's rows. Static fields are initialised in the
    /// order they are written, so the dictionaries and the Settings array used here have to stay
    /// above this field; below it they would still be null when the states are built.
    /// </summary>
    private static readonly Dictionary<string, State> States = new()
    {
        ["room: first customer"] = new(p => p.Room()),
        ["room: day 4"] = new(p => p.Room(), Day4),
        ["room: vip customer"] = new(p => p.VipRoom(), Vip),
        ["job: before unrolling"] = new(p => p.Job(0)),
        ["job: stage 1"] = new(p => p.Job(1)),
        ["job: stage 2"] = new(p => p.Job(2)),
        ["job: stage 3"] = new(p => p.Job(3)),
        ["job: done"] = new(p => p.Done()),
        ["job: photo"] = new(p => p.Photo()),
        ["job: post and next"] = new(p => p.Post()),
        ["receipt"] = new(p => p.Receipt(), Covers: ["Receipt"], Why: "the receipt's dim covers the room and the top bar"),
        ["gallery"] = new(p => p.Gallery(), Covers: ["Gallery"], Why: "the album covers the room"),
        ["decoration overview"] = new(p => p.Decoration(), Day4),
        ["decoration: table styles"] = new(p => p.Styles(ItemType.Table), Day4),
        ["decoration: wall styles"] = new(p => p.Styles(ItemType.Wall), Day4),
        ["decoration: floor styles"] = new(p => p.Styles(ItemType.Floor), Day4),
        ["decoration: door styles"] = new(p => p.Styles(ItemType.Door), Day4),
        ["decoration: lounge styles"] = new(p => p.Styles(ItemType.Lounge), Day4),
        ["daily reward"] = new(p => p.Calendar(), CalendarDue, Covers: ["DailyRewardPopUp"], Why: "the calendar covers the room"),
        ["settings: over the room"] = new(p => p.Room().Settings(), Covers: Settings, Why: UnderSettings),
        ["settings: over the job"] = new(p => p.Job(1).Settings(), Covers: Settings, Why: UnderSettings),
        ["settings: over the decoration room"] = new(p => p.Decoration().Settings(), Day4, Covers: Settings, Why: UnderSettings),
        ["no-ads offer"] = new(p => p.Offer(), Remote: new() { ["SpecialOfferLevelIndexList"] = "\"0\"" }, Covers: ["Standard Offer"], Why: "the offer covers the room"),
        ["console: logs"] = new(p => p.Console(1), Covers: [Console], Why: UnderConsole),
        ["console: commands"] = new(p => p.Console(2), Covers: [Console], Why: UnderConsole),
        ["wheel room"] = new(p => p.MicroRoom<MiniGameSystem.GameMechBehaviours.MicroGames.WheelOfFortuneManager>(), Remote: new() { ["LevelOrder"] = "3Aa" }),
        ["chest room"] = new(p => p.MicroRoom<MiniGameSystem.GameMechBehaviours.MicroGames.ChestroomMicroGame>(), Remote: new() { ["LevelOrder"] = "8Aa", ["KeyUsingGames"] = "A" }),
    };

    /// <summary>
    /// One row starts one complete game, so no state depends on what another row did.
    /// </summary>
    [Theory]
    [InlineData("room: first customer", Banner.Bottom)]
    [InlineData("room: first customer", Banner.Top)]
    [InlineData("room: day 4", Banner.Bottom)]
    [InlineData("room: day 4", Banner.Top)]
    [InlineData("room: vip customer", Banner.Bottom)]
    [InlineData("room: vip customer", Banner.Top)]
    [InlineData("job: before unrolling", Banner.Bottom)]
    [InlineData("job: before unrolling", Banner.Top)]
    [InlineData("job: stage 1", Banner.Bottom)]
    [InlineData("job: stage 1", Banner.Top)]
    [InlineData("job: stage 2", Banner.Bottom)]
    [InlineData("job: stage 2", Banner.Top)]
    [InlineData("job: stage 3", Banner.Bottom)]
    [InlineData("job: stage 3", Banner.Top)]
    [InlineData("job: done", Banner.Bottom)]
    [InlineData("job: done", Banner.Top)]
    [InlineData("job: photo", Banner.Bottom)]
    [InlineData("job: photo", Banner.Top)]
    [InlineData("job: post and next", Banner.Bottom)]
    [InlineData("job: post and next", Banner.Top)]
    [InlineData("receipt", Banner.Bottom)]
    [InlineData("receipt", Banner.Top)]
    [InlineData("gallery", Banner.Bottom)]
    [InlineData("gallery", Banner.Top)]
    [InlineData("decoration overview", Banner.Bottom)]
    [InlineData("decoration overview", Banner.Top)]
    [InlineData("decoration: table styles", Banner.Bottom)]
    [InlineData("decoration: table styles", Banner.Top)]
    [InlineData("decoration: wall styles", Banner.Bottom)]
    [InlineData("decoration: wall styles", Banner.Top)]
    [InlineData("decoration: floor styles", Banner.Bottom)]
    [InlineData("decoration: floor styles", Banner.Top)]
    [InlineData("decoration: door styles", Banner.Bottom)]
    [InlineData("decoration: door styles", Banner.Top)]
    [InlineData("decoration: lounge styles", Banner.Bottom)]
    [InlineData("decoration: lounge styles", Banner.Top)]
    [InlineData("daily reward", Banner.Bottom)]
    [InlineData("daily reward", Banner.Top)]
    [InlineData("settings: over the room", Banner.Bottom)]
    [InlineData("settings: over the room", Banner.Top)]
    [InlineData("settings: over the job", Banner.Bottom)]
    [InlineData("settings: over the job", Banner.Top)]
    [InlineData("settings: over the decoration room", Banner.Bottom)]
    [InlineData("settings: over the decoration room", Banner.Top)]
    [InlineData("no-ads offer", Banner.Bottom)]
    [InlineData("no-ads offer", Banner.Top)]
    [InlineData("console: logs", Banner.Bottom)]
    [InlineData("console: logs", Banner.Top)]
    [InlineData("console: commands", Banner.Bottom)]
    [InlineData("console: commands", Banner.Top)]
    [InlineData("wheel room", Banner.Bottom)]
    [InlineData("wheel room", Banner.Top)]
    [InlineData("chest room", Banner.Bottom)]
    [InlineData("chest room", Banner.Top)]
    public void Every_control_on_the_screen_is_reached_by_a_finger_at_its_centre(string name, Banner banner)
    {
        // A row whose name is not in the dictionary fails here with a missing key.
        var state = States[name];
        using var player = Start(state, banner);
        state.Visit(player);
        player.Host.StepSeconds(1f);
        // Checked before the scan, because without the banner in its place the row would prove
        // nothing about controls that lie under it.
        Assert.True(player.BannerShown(banner), $"the banner is not shown at the {banner.ToString().ToLowerInvariant()}");

        var (pressable, covered, dead) = Scan(player.Host, state);
        foreach (var line in covered) output.WriteLine("covered by design: " + line);
        // Keeps the test from passing on an empty scan, for example when the visit ended on a
        // screen with no active control.
        Assert.True(pressable > 0, "no control could be pressed");
        Assert.True(dead.Count == 0, $"{dead.Count} of {pressable} controls cannot be reached:\n" + string.Join("\n", dead));
    }

    [Fact]
    public void Every_state_has_a_row_for_each_banner_position()
    {
        // Reads the rows back from the attributes on the theory itself. Each attribute yields one
        // row, whose two values become a pair of name and banner.
        var rows = typeof(ScreenReachabilityTests).GetMethod(nameof(Every_control_on_the_screen_is_reached_by_a_finger_at_its_centre))!
            .GetCustomAttributes<InlineDataAttribute>().Select(a => a.GetData(null!).Single()).Select(d => ((string)d[0], (Banner)d[1])).ToList();
        // Builds the full product of states and banner positions, so the state named receipt must
        // appear with Bottom and with Top.
        var expected = States.Keys.SelectMany(k => Enum.GetValues<Banner>().Select(b => (k, b))).ToList();
        // Both lists are sorted, so the order of the rows is free, while a missing, surplus or
        // repeated row still makes them differ.
        Assert.Equal(expected.Order(), rows.Order());
    }

    /// <summary>Pressable controls, those under a covering screen (with the cover) and those a finger cannot reach.</summary>
    private static (int pressable, List<string> covered, List<string> dead) Scan(HeadlessHost host, State state)
    {
        // Counts covered and dead controls among the pressable ones too, so the failure message
        // can give the dead ones as a share of the total.
        int pressable = 0;
        List<string> covered = [], dead = [];
        foreach (var control in host.World.FindObjectsOfType<Selectable>())
        {
            // Controls that cannot be pressed at the moment are left out altogether; they are
            // neither counted nor reported.
            if (!Finger.IsPressable(control)) continue;
            pressable++;
            if (Finger.Reaches(control)) continue;
            var top = Finger.TopAt(Finger.CentreOf(control));
            // A cover excuses a control only if the hit lies inside the cover and the control does
            // not. Play beneath SettingsPopUp is covered by design, while a button of that popup
            // hidden by another part of the same popup is dead. With no covers listed, each
            // unreachable control is dead.
            string? cover = state.Covers?.FirstOrDefault(c => Within(top, c) && !Within(control.sceneObject, c));
            if (cover is not null) covered.Add($"{Finger.PathOf(control.sceneObject)} under {cover}: {state.Why}");
            else dead.Add(Finger.DescribeCover(control));
        }
        return (pressable, covered, dead);
    }

    /// <summary>
    /// Looks for the name on the object and then on each parent up to the root. A null object, when
    /// the tap hit nothing, gives false.
    /// </summary>
    private static bool Within(Platform.Scene.SceneObject? o, string name)
    {
        for (var t = o?.transform; t is not null; t = t.parent)
            if (t.sceneObject.name == name) return true;
        return false;
    }

    // ---- the game and the player ----

    private readonly List<string> _folders = [];

    /// <summary>
    /// Runs after the test method, when the player has already closed its host. A file that is
    /// still locked leaves its folder behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in _folders)
            try { Directory.Delete(f, true); } catch (IOException) { }
    }

    /// <summary>
    /// Used twice in Start: hashed in the console's configuration and plain as the advertising id
    /// the game receives. The console lets the tester in only if the two agree.
    /// </summary>
    private const string TesterId = "reachability-tester";

    /// <summary>The game on the publishing services' stand-ins, the banner where asked, started until the loading screen has gone.</summary>
    private Player Start(State state, Banner banner)
    {
        // A folder of its own for each start keeps preferences and remote values from one state
        // out of the next. It is noted for deletion before anything else can fail.
        string folder = Path.Combine(Path.GetTempPath(), "carpetshop-reach-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        if (state.Prefs is { } prefs)
        {
            // Gives each value the shape of the preferences file, so AppOpenCount becomes
            // {"type":"int","value":1}. States can therefore hold whole numbers only. The cast to
            // object lets the serializer write the properties of the unnamed type.
            var values = prefs.ToDictionary(p => p.Key, p => (object)new { type = "int", value = p.Value });
            File.WriteAllText(Path.Combine(folder, "prefs.json"), JsonSerializer.Serialize(new { version = 1, values }));
        }
        // Written only for states that carry remote values. The strings are stored as they are, so
        // a value with quotes of its own, such as the one for the no-ads offer, keeps them.
        if (state.Remote is { } remote) File.WriteAllText(Path.Combine(folder, "remote-config.json"), JsonSerializer.Serialize(remote));
        // The console opens for this tester only.
        Directory.CreateDirectory(Path.Combine(folder, "InGameConsole"));
        File.WriteAllText(Path.Combine(folder, "InGameConsole", "Config.json"), "{\"_hashedIDFAs\": [\"" + TesterId.Sha256() + "\"]}");
        var host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = folder,
            BuildScene = FrameworkScene.Build,
            LogToFile = false,
            BeforeStartup = engine =>
            {
                // Both settings are made in the callback that runs before start-up, so they are
                // already in place when the services begin.
                engine.GetSystem<SdkStandIns>().AdvertisingId = new FixedId(TesterId);
                ServicesState.SetConfig(SDKConfig.SDKConfigKeys.STR_BANNER_CUSTOM_POSITION,
                    banner == Banner.Top ? BannerPosition.TopCenter : BannerPosition.BottomCenter);
            },
        });
        // Waits at most 20 simulated seconds. The assertion below also demands that the host is
        // still running and puts up to five of its error messages into the failure text.
        for (float t = 0; host.World.Find("LoadingScreen") is not null && t < 20f; t += HeadlessHost.DefaultDelta) host.Step();
        Assert.True(host.World.Find("LoadingScreen") is null && host.IsRunning, "the game started: " + string.Join("\n", host.Errors.Select(e => e.Message).Take(5)));
        host.StepSeconds(0.5f);
        return new Player(host);
    }

    /// <summary>
    /// Answers within the call itself, so the id is there without waiting for a frame.
    /// </summary>
    private sealed class FixedId(string id) : IAdvertisingIdSource
    {
        public void Request(Action<string> onId) => onId(id);
    }

    /// <summary>Gets to a screen as a player does, every press a tap at its place on the screen.</summary>
    private sealed class Player(HeadlessHost host) : IDisposable
    {
        public HeadlessHost Host { get; } = host;
        /// <summary>
        /// The bot acts on the same host as the player, so its taps and waits move the same
        /// simulated clock.
        /// </summary>
        private readonly CustomerBot _bot = new(host);
        /// <summary>
        /// Null until Job has run. Done, Photo, Post and Receipt use it without a check and are
        /// valid because each of them goes through Job first.
        /// </summary>
        private CarpetRig? _rig;

        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Judges the position by the half of the screen in which the strip's centre lies, with y
        /// growing upwards: on a screen 1000 high, a centre at 950 is the top and one at 50 the
        /// bottom. A strip that is missing or inactive counts as not shown.
        /// </summary>
        public bool BannerShown(Banner where)
        {
            var strip = Host.World.Find("Simulated Banner")?.GetComponentInChildren<Image>();
            if (strip is null || !strip.sceneObject.activeInHierarchy) return false;
            float y = Finger.CentreOf(strip).Y;
            return where == Banner.Top ? y > Platform.Rendering.Screen.height / 2f : y < Platform.Rendering.Screen.height / 2f;
        }

        /// <summary>The room with the customer waiting and Play up (the calendar and the offer answered).</summary>
        public Player Room()
        {
            // Play must have grown past 0.6 of its size before the popups are dealt with. Closing
            // the calendar and answering the offer leaves the room uncovered for the scan or the
            // next tap.
            var play = _bot.Room.UIController!._playButton!;
            Assert.True(_bot.WaitFor(() => play.sceneObject.activeInHierarchy && play.transform.localScale.X > 0.6f, 12f), $"Play came up (active {play.sceneObject.activeInHierarchy}, scale {play.transform.localScale.X})");
            _bot.CloseDailyRewardPopUp();
            _bot.AnswerNoAdsOffer();
            return this;
        }

        /// <summary>
        /// Waits for Skip and the rewarded play button in place of the ordinary Play, which is why
        /// this does not go through Room. It needs the saved level of a VIP customer.
        /// </summary>
        public Player VipRoom()
        {
            var ui = _bot.Room.UIController!;
            var skip = ui._skipButton!;
            Assert.True(_bot.WaitFor(() => skip.sceneObject.activeInHierarchy && skip.transform.localScale.X > 0.9f, 12f), "Skip came up");
            Assert.True(ui._playButtonRewarded!.sceneObject.activeInHierarchy);
            _bot.CloseDailyRewardPopUp();
            _bot.AnswerNoAdsOffer();
            return this;
        }

        /// <summary>The job after Play with <paramref name="stages"/> stages done (0: the carpet still rolled up).</summary>
        public Player Job(int stages)
        {
            Room();
            var play = _bot.Room.UIController!._playButton!;
            // The rig is attached before Play is tapped, because the wait that follows reads the
            // job's state through it.
            _rig = CarpetRig.Attach(_bot.Room.CurrentCarpetCleaningSystem!);
            _bot.Click(play);
            Assert.True(_bot.WaitFor(() => _rig.System.sceneObject.activeInHierarchy && _rig.Gameplay.AddressableInitialized, 3f), "the job started");
            Host.Step(10);
            if (stages == 0) return this;
            var carpet = new CarpetBot(Host, _rig);
            Assert.True(carpet.Unroll(), "the carpet unrolled");
            // Works one stage fewer than the argument, so that the job stands at that stage: 1
            // only unrolls the carpet, 3 completes stages 1 and 2. The second limit keeps it from
            // working more stages than the job has.
            for (int stage = 1; stage < System.Math.Min(stages, _rig.StageCount + 1); stage++)
                Assert.True(carpet.WorkStage(120f), $"stage {stage} completed");
            // The stage is ready for the scan only when its tool has been queued and follows the
            // finger. An advertisement shown in between is closed, or it would cover the controls.
            Assert.True(_bot.WaitFor(() => _rig.Tools.QueuedToolCount > 0 && _rig.Tools.GetPeekTool().ToolControllerBase!.IsFollowing, 4f), "the stage's tool came in");
            _bot.CloseShownAd();
            return this;
        }

        public Player Done()
        {
            Job(1);
            var carpet = new CarpetBot(Host, _rig!);
            // The table has rows for three stages. A first job with more would leave stages
            // unscanned, so this fails until states are added for them.
            Assert.True(_rig!.StageCount <= 3, $"the first job's {_rig.StageCount} stages each have a row");
            while (_rig.StagesCompleted < _rig.StageCount) Assert.True(carpet.WorkStage(120f), "a stage completed");
            // Done is offered a little after the last stage, so its offer is awaited first and the
            // button then gets 0.6 seconds to settle.
            Assert.True(_bot.WaitFor(() => _rig.DoneOffered, 2f), "Done was offered");
            Host.StepSeconds(0.6f);
            _bot.CloseShownAd();
            return this;
        }

        /// <summary>
        /// Continues from Done with a tap on its button. The fixed wait lets the change to the
        /// photo screen finish; the scan itself checks only which controls are there.
        /// </summary>
        public Player Photo()
        {
            Done();
            _bot.Click(_rig!.Screen.DoneButton!._button!);
            Host.StepSeconds(2.6f);
            return this;
        }

        /// <summary>
        /// Takes the picture from the photo screen and waits for the post and next buttons, which
        /// Receipt then relies on.
        /// </summary>
        public Player Post()
        {
            Photo();
            _bot.Click(_rig!.Screen.ScreenshotButton!._button!);
            Host.StepSeconds(3.2f);
            return this;
        }

        public Player Receipt()
        {
            Post();
            _bot.Click(_rig!.Screen.NextButton!._button!);
            var receipt = _bot.Room.Manager!;
            // This flag is what the test takes as the sign that the receipt has been revealed, and
            // it has 8 seconds to be set.
            Assert.True(_bot.WaitFor(() => receipt.isDisposed, 8f), "the receipt revealed");
            Host.StepSeconds(0.2f);
            return this;
        }

        /// <summary>The album with the first customer's card.</summary>
        public Player Gallery()
        {
            // The album needs a card, so the bot serves a whole customer. This path does not go
            // through Job and leaves the rig null. The 6 seconds bring the game back to the room,
            // where the popups are dealt with before the album is tapped.
            _bot.ServeOneCustomer();
            Host.StepSeconds(6f);
            _bot.CloseDailyRewardPopUp();
            _bot.AnswerNoAdsOffer();
            var room = _bot.Room;
            _bot.Click(room.UIController!.socialButton!.GetComponent<Button>()!);
            Assert.True(room.GalleryManager!.isOpened, "the album opened");
            Host.StepSeconds(1f);
            return this;
        }

        /// <summary>
        /// Read from the manager's static instance on each use, so it belongs to the game that is
        /// running now.
        /// </summary>
        private static MainMenu_UiStateController Menu => (MainMenu_UiStateController)MainMenu_Manager.Instance!.Controllers.UiController!;

        public Player Decoration()
        {
            Room();
            var button = Menu.DecorationButtons.ButtonController.Button;
            // The button opens only when the saved progress allows it, so a state that comes here
            // needs the day 4 preferences.
            Assert.True(_bot.WaitFor(() => Menu.DecorationButtons.ButtonController.IsOpen, 5f), "the decoration button came up");
            _bot.Click(button);
            Host.StepSeconds(1.5f);
            Assert.True(MainMenu_Manager.Instance!.Controllers.DecorationController!._decorationContainer!.activeSelf, "the decoration room opened");
            return this;
        }

        /// <summary>The decoration room with one item tapped in the room (unlocked by the first tap): its style strip.</summary>
        public Player Styles(ItemType type)
        {
            Decoration();
            var decoration = MainMenu_Manager.Instance!.Controllers.DecorationController!;
            var item = decoration.Environment!.SelectableItems.First(i => i.ItemType == type);
            // The camera turns the item's place in the room into a point on the screen, so it must
            // be the one that shows the decoration room.
            var camera = MainMenu_Manager.Instance.Controllers.Camera!._currentCamera!;
            // The room swings from side to side by itself and turns when dragged sideways: an item out of view (the
            // door in the left wall) is brought in by a drag, one way and then the other.
            System.Numerics.Vector2? point = null;
            // Besides answering whether the item can be seen, it stores the point found in the
            // outer variable. The last call therefore decides where the tap goes, and null means
            // the item is out of view or hidden.
            bool InView() => (point = Finger.PointOn(camera, item.GetComponent<Platform.Physics.Collider>()!, decoration._inputController!._selectableObjectLayer)) is not null;
            var middle = new System.Numerics.Vector2(Platform.Rendering.Screen.width / 2f, Platform.Rendering.Screen.height / 2f);
            // Before each drag the item gets a second to swing into view by itself. Turns 0 to 3
            // drag 160 pixels to the right and turns 4 to 7 the same distance to the left; the
            // loop ends as soon as a point is found.
            for (int turn = 0; turn < 8 && !_bot.WaitFor(InView, 1f); turn++)
                Finger.Drag(Host, middle, middle + new System.Numerics.Vector2(turn < 4 ? 160f : -160f, 0f), 12);
            Assert.True(point is not null, $"the {type} can be tapped in the room");
            Finger.TapAt(Host, point!.Value);
            Host.StepSeconds(1.5f);
            // Proves that the tap selected the intended item and not a neighbour in front of it.
            Assert.Equal(item, decoration.CurrentSelectedItem);
            return this;
        }

        /// <summary>
        /// Does not start with Room, which would close the calendar. The popup opens without a tap,
        /// so this only waits for it and lets its entrance finish.
        /// </summary>
        public Player Calendar()
        {
            var popup = MetaManager.Instance!.DailyRewardController!.DailyRewardPopUp!;
            Assert.True(_bot.WaitFor(() => popup.IsOpen, 12f), "the calendar opened");
            Host.StepSeconds(2f);
            return this;
        }

        /// <summary>The gear of the top bar, over whatever the screen is.</summary>
        public Player Settings()
        {
            // Does not go anywhere first: the caller must already be on a screen where the gear
            // can be tapped, as in Room().Settings().
            var panel = GameManager.UIManager!.GetPanelUI<GamePanelUI>(PanelTypes.GamePanel)!;
            _bot.Click(panel._settingsButton!);
            Host.StepSeconds(1f);
            return this;
        }

        /// <summary>
        /// Skips Room as well, because that answers the offer and so removes it. Waiting for the
        /// idle animation state makes sure the opening movement is over before the controls are
        /// measured.
        /// </summary>
        public Player Offer()
        {
            var manager = Host.World.FindObjectOfType<com.orvane.noads.NoAdsManager>()!;
            Assert.True(_bot.WaitFor(() => manager._standardOfferAnim!.GetCurrentStateInfo(0).IsName(com.orvane.noads.NoAdsManager.OfferIdle), 12f), "the offer opened");
            return this;
        }

        /// <summary>The developer console opened by taps on the top-left corner: 1 the logs, 2 the commands.</summary>
        public Player Console(int taps)
        {
            Room();
            // Permission may need real time as well as frames, so each of up to 300 tries steps
            // the game once and sleeps for a millisecond.
            for (int i = 0; i < 300 && !InGameConsole.IsAllowed; i++)
            {
                Host.Step();
                Thread.Sleep(1);
            }
            Assert.True(InGameConsole.IsAllowed, "the console let the tester in");
            // The point is 4 pixels in from the left and top edges, since y counts from the
            // bottom. The number of taps selects the view, so the loop must make exactly that
            // many.
            for (int i = 0; i < taps; i++) Finger.TapAt(Host, new System.Numerics.Vector2(4, Platform.Rendering.Screen.height - 4));
            Host.StepSeconds(0.5f);
            return this;
        }

        /// <summary>
        /// Needs remote values that put the wanted room first, as its states supply through
        /// LevelOrder; no tap leads there.
        /// </summary>
        public Player MicroRoom<T>() where T : Platform.Scene.Behaviour
        {
            T? room = null;
            // Searches again on each poll, since the room may not exist yet. The pattern rejects
            // null and an inactive room alike, so the wait goes on until the room is present and
            // shown.
            Assert.True(_bot.WaitFor(() => (room = Host.World.FindObjectOfType<T>()) is { sceneObject.activeInHierarchy: true }, 12f), $"the {typeof(T).Name} opened");
            Host.StepSeconds(1.5f);
            return this;
        }
    }
}
