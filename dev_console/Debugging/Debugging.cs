/*
 * Backs a set of developer commands and read-outs that the console finds through its bind
 * attributes. A command runs once and either calls the SDK, opens a popup or toggles an overlay,
 * while the bound properties are evaluated on access. What must outlive a call, namely the open
 * flags, the drawers and the frame counter, sits in one State object reached through EngineLocal.
 * The overlays pair an OnGUIDrawer with a CornerBox whose Draw it invokes, and the analytics
 * command hands over to an EventsWindow that resets the shared open flag when it closes.
 * Configuration text and file matching are kept in internal helpers apart from the commands that
 * use them.
 */
using System.Globalization;
using System.Text;
using com.Orvane.InGameConsole;
using com.orvane.ingamepopups;
using com.orvane.sdk.utilities;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;

namespace com.orvane.sdk.Internal;

/// <summary>
/// The SDK's developer commands, offered by the console's commands panel: build facts, configuration pages,
/// ad and analytics switches, resolution steps, small diagnostic overlays and the wipe of the player's data.
/// </summary>
internal static partial class Debugging
{
    /// <summary>
    /// Message of the exception thrown by FakeCrash, worded so that the resulting report can be
    /// told from a real failure.
    /// </summary>
    public const string FakeCrashMessage = "[IGNORE] CRASH REPORT FAKE EXCEPTION";
    /// <summary>
    /// Listener key for analytics events; EventsWindow must add and remove its handler under this
    /// same key.
    /// </summary>
    public const string AnalyticsEvent = "InternalAnalytic_EventOccuredForAllPlatforms";
    /// <summary>
    /// Fixed text whatever the value, so not even the length of a secret shows.
    /// </summary>
    public const string Masked = "********";

    /// <summary>
    /// Toggle state for the commands. Each toggle flag has to change together with its drawer,
    /// because the next press decides from the flag alone whether to build or tear down.
    /// </summary>
    private sealed class State
    {
        /// <summary>
        /// Set by ShowAnalyticEvents and cleared by EventsWindow.Close, so it stays true while the
        /// window is merely hidden.
        /// </summary>
        public bool _isAnalyticsOpen;
        public bool _timeScaleToggle;
        public OnGUIDrawer? _timeScaleDrawer;
        public bool _fpsToggle;
        /// <summary>
        /// The delegate that was given to AddListener, kept so that the same one can be given to
        /// RemoveListener.
        /// </summary>
        public Action? _fpsToggleOnUpdate;
        public OnGUIDrawer? _fpsDrawer;
        /// <summary>
        /// Stays set after the overlay is switched off; FpsAverage therefore checks the toggle
        /// first and returns null then.
        /// </summary>
        public FpsCounter? _fpsCounter;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>
    /// These properties only forward to the State object, which lets the methods read as if they
    /// used plain static fields.
    /// </summary>
    private static bool _isAnalyticsOpen { get => S._isAnalyticsOpen; set => S._isAnalyticsOpen = value; }
    private static bool _timeScaleToggle { get => S._timeScaleToggle; set => S._timeScaleToggle = value; }
    private static OnGUIDrawer? _timeScaleDrawer { get => S._timeScaleDrawer; set => S._timeScaleDrawer = value; }
    private static bool _fpsToggle { get => S._fpsToggle; set => S._fpsToggle = value; }
    private static Action? _fpsToggleOnUpdate { get => S._fpsToggleOnUpdate; set => S._fpsToggleOnUpdate = value; }
    private static OnGUIDrawer? _fpsDrawer { get => S._fpsDrawer; set => S._fpsDrawer = value; }
    private static FpsCounter? _fpsCounter { get => S._fpsCounter; set => S._fpsCounter = value; }

    /// <summary>The shown frames-per-second average while the overlay is on (tests).</summary>
    internal static float? FpsAverage => _fpsToggle ? _fpsCounter?.Average : null;

    /// <summary>The keys whose values are keys, tokens or ids: shown as <see cref="Masked"/>, never in clear.</summary>
    internal static readonly IReadOnlySet<SDKConfig.SDKConfigKeys> SecretKeys = new HashSet<SDKConfig.SDKConfigKeys>
    {
        SDKConfig.SDKConfigKeys.STR_BEACON_SDK_KEY,
        SDKConfig.SDKConfigKeys.STR_BEACON_INTERSTITIAL_AD_ID_ANDROID,
        SDKConfig.SDKConfigKeys.STR_BEACON_REWARDED_AD_ID_ANDROID,
        SDKConfig.SDKConfigKeys.STR_BEACON_BANNER_AD_ID_ANDROID,
        SDKConfig.SDKConfigKeys.STR_BEACON_APPOPEN_AD_ID_ANDROID,
        SDKConfig.SDKConfigKeys.STR_BEACON_INTERSTITIAL_AD_ID_IOS,
        SDKConfig.SDKConfigKeys.STR_BEACON_REWARDED_AD_ID_IOS,
        SDKConfig.SDKConfigKeys.STR_BEACON_BANNER_AD_ID_IOS,
        SDKConfig.SDKConfigKeys.STR_BEACON_APPOPEN_AD_ID_IOS,
        SDKConfig.SDKConfigKeys.STR_ATLAS_APP_TOKEN,
        SDKConfig.SDKConfigKeys.STR_ATLAS_INTERSTITIAL_EVENT_ID,
        SDKConfig.SDKConfigKeys.STR_ATLAS_INTERSTITIAL_OPP_EVENT_ID,
        SDKConfig.SDKConfigKeys.STR_ATLAS_REWARDED_EVENT_ID,
        SDKConfig.SDKConfigKeys.STR_ATLAS_REWARDED_OPP_EVENT_ID,
        SDKConfig.SDKConfigKeys.STR_ATLAS_UCS_ID,
        SDKConfig.SDKConfigKeys.STR_ATLAS_REMOTE_CONFIG_ID,
        SDKConfig.SDKConfigKeys.STR_ATLAS_MURMUR_ILRD_EVENT_ID,
        SDKConfig.SDKConfigKeys.STR_ATLAS_BANNER_EVENT_ID,
        SDKConfig.SDKConfigKeys.STR_ATLAS_APPOPEN_EVENT_ID,
        SDKConfig.SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS,
        SDKConfig.SDKConfigKeys.STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS,
        SDKConfig.SDKConfigKeys.STR_APPLE_APP_ID,
        SDKConfig.SDKConfigKeys.STR_MURMUR_APP_ID,
        SDKConfig.SDKConfigKeys.STR_MURMUR_CLIENT_TOKEN,
        SDKConfig.SDKConfigKeys.STR_TALLY_GAME_KEY_ANDROID,
        SDKConfig.SDKConfigKeys.STR_TALLY_SECRET_KEY_ANDROID,
        SDKConfig.SDKConfigKeys.STR_TALLY_GAME_KEY_IOS,
        SDKConfig.SDKConfigKeys.STR_TALLY_SECRET_KEY_IOS,
        SDKConfig.SDKConfigKeys.STR_ADNET_APP_ID_ANDROID,
        SDKConfig.SDKConfigKeys.STR_ADNET_APP_ID_IOS,
        SDKConfig.SDKConfigKeys.STR_INPLAY_APP_KEY_IOS,
        SDKConfig.SDKConfigKeys.STR_INPLAY_APP_ID_IOS,
        SDKConfig.SDKConfigKeys.STR_INPLAY_APP_KEY_ANDROID,
        SDKConfig.SDKConfigKeys.STR_INPLAY_APP_ID_ANDROID,
        SDKConfig.SDKConfigKeys.STR_BILLBOARD_API_KEY_IOS,
        SDKConfig.SDKConfigKeys.STR_BILLBOARD_API_KEY_ANDROID,
    };

    /// <summary>W, H and m of the overlays, with the display-to-screen ratios (1 on the desktop: the window shows the game area).</summary>
    internal readonly record struct Metrics(float Rw, float Rh, float W, float H, float M);

    /// <summary>
    /// Reads the screen size at the moment of the call: 1920 by 1080 gives W 1920, H 1080 and M
    /// 1080, the shorter side. The result is a value, so an overlay that stored it keeps the old
    /// layout after a resolution change until it is opened again.
    /// </summary>
    internal static Metrics ScreenMetrics()
    {
        float w = Screen.width, h = Screen.height;
        return new Metrics(1f, 1f, w, h, System.Math.Min(w, h));
    }

    // ----- methods, in the order the panel shows them -----

    [InGameConsoleBindMethod("Incr Res", "RESOLUTION")]
    private static void IncrResolution() => ScaleResolution(1.25f);

    /// <summary>
    /// Not the inverse of the step up: a width of 1920 goes up to 2400 and then down to 1800, not
    /// back to 1920.
    /// </summary>
    [InGameConsoleBindMethod("Decr Res", "RESOLUTION")]
    private static void DecrResolution() => ScaleResolution(0.75f);

    /// <summary>
    /// Scales from the current size, so repeated presses compound. The casts drop the fraction:
    /// 1366 * 0.75 is 1024.5 and becomes 1024.
    /// </summary>
    private static void ScaleResolution(float factor)
    {
        var m = ScreenMetrics();
        Screen.SetResolution((int)(m.W * factor), (int)(m.H * factor), true);
    }

    /// <summary>
    /// The page texts are built once here and shared by the popups that follow, so a value changed
    /// while paging shows only after the command is run again.
    /// </summary>
    [InGameConsoleBindMethod("Show Config Values", "SDK CONFIG")]
    private static void ShowConfigValues() => ShowConfigPage(ConfigPages(), 0);

    [InGameConsoleBindMethod("Copy User Id", "MEDIATION DEBUGGING")]
    private static string CopyUserId()
    {
        // A missing key and a stored null both end as an empty string, which then also replaces
        // the clipboard's content.
        string id = UserData.HasKey("USER_APP_WISE_UID") ? UserData.Load<string>("USER_APP_WISE_UID", "") ?? "" : "";
        InputSystem.Current.ClipboardText = id;
        return id;
    }

    [InGameConsoleBindMethod("ShowMediationDebugger", "MEDIATION DEBUGGING")]
    private static void ShowMediationDebugger() => Platform.Sdks.SdkStandIns.Current.Ads.ShowMediationDebugger();

    [InGameConsoleBindMethod("ShowCreativeDebugger", "MEDIATION DEBUGGING")]
    private static void ShowCreativeDebugger() => Platform.Sdks.SdkStandIns.Current.Ads.ShowCreativeDebugger();

    [InGameConsoleBindMethod("Show Analytic Events", "ANALYTICS DEBUGGING")]
    private static void ShowAnalyticEvents()
    {
        // One window at a time: a second press does nothing, even while the window is hidden,
        // until Close clears the flag.
        if (_isAnalyticsOpen) return;
        _isAnalyticsOpen = true;
        new EventsWindow().Open();
    }

    /// <summary>
    /// The first press builds the overlay, the second destroys it. Destroying the drawer also frees
    /// its identifier, without which the next OnGUIDrawer of that name would be refused and draw
    /// nothing.
    /// </summary>
    [InGameConsoleBindMethod("Toggle TimeScale Display", "TIMING DEBUGGING")]
    private static void TimeScale()
    {
        if (_timeScaleToggle)
        {
            _timeScaleDrawer?.Destroy();
            _timeScaleDrawer = null;
            _timeScaleToggle = false;
            return;
        }
        _timeScaleToggle = true;
        var m = ScreenMetrics();
        _timeScaleDrawer = new OnGUIDrawer("TimeScaleDrawer");
        // Starts 132 units down, exactly the height of a box, so it sits right below the frame
        // counter, which starts at 0. The lambda reads the time scale at each draw, so changes
        // appear without a new toggle.
        var overlay = new CornerBox(m, m.Rh * 132, () => Time.timeScale);
        _timeScaleDrawer.SetOnGUI(overlay.Draw);
    }

    [InGameConsoleBindMethod("Toggle FPS Counter", "PERFORMANCE DEBUGGING")]
    private static void ToggleFPSCounter()
    {
        if (_fpsToggle)
        {
            // Needs the delegate stored at switch-on: one made from another FpsCounter would have
            // a different target and not match. It must be removed before the field is cleared.
            if (_fpsToggleOnUpdate is not null) OrvaneSDK.RemoveListener("Engine_OnUpdate", _fpsToggleOnUpdate);
            _fpsToggleOnUpdate = null;
            _fpsDrawer?.Destroy();
            _fpsDrawer = null;
            _fpsToggle = false;
            return;
        }
        // A fresh counter for each switch-on, so no sum or average of an earlier session carries
        // over. The box shows 0.0 until ten frames have been counted.
        var counter = new FpsCounter();
        _fpsCounter = counter;
        _fpsToggleOnUpdate = counter.OnUpdate;
        OrvaneSDK.AddListener("Engine_OnUpdate", _fpsToggleOnUpdate);
        _fpsToggle = true;
        var m = ScreenMetrics();
        _fpsDrawer = new OnGUIDrawer("FPS Counter");
        var overlay = new CornerBox(m, 0, () => counter.Average);
        _fpsDrawer.SetOnGUI(overlay.Draw);
    }

    [InGameConsoleBindMethod("Lumen Log Level", "ANALYTICS DEBUGGING")]
    private static void SetLumenLogLevel(Platform.Sdks.Analytics.LumenLogLevel logLevel) =>
        Platform.Sdks.SdkStandIns.Current.Lumen.SetLogLevel(logLevel);

    /// <summary>
    /// Throws straight out of the command instead of logging, so the exception takes the path of
    /// any failure in a bound method.
    /// </summary>
    [InGameConsoleBindMethod("CrashReport-FakeCrash", "ANALYTICS DEBUGGING")]
    private static void FakeCrash() => throw new InvalidOperationException(FakeCrashMessage);

    /// <summary>
    /// The SDK's wipe runs first because the file pass leaves prefs.json in place and counts on its
    /// content having been emptied already.
    /// </summary>
    [InGameConsoleBindMethod("Delete User Data", "USER DATA")]
    private static void DeleteUserData()
    {
        UserData.DeleteUserData();
        DeletePlayerFiles(Platform.Core.Application.persistentDataPath);
    }

    [InGameConsoleBindMethod("Show Git Heads", "APP INFO")]
    private static void ShowGitHeads() => Platform.Sdks.Alerts.SimulatedNativeAlert.Current.Show("Git Revisions", GitHeadsText(), ["OK"], null);

    // ----- properties -----

    [InGameConsoleBindProperty("Version", "APP INFO")]
    private static string AppVersion => NativeUtilities.AppVersion + "(" + NativeUtilities.BuildNumber + ")";

    /// <summary>
    /// Width and height are the current screen size, and only the refresh rate comes from the
    /// current display mode.
    /// </summary>
    [InGameConsoleBindProperty("CurrentResolution", "RESOLUTION")]
    private static string Resolution => new Resolution(Screen.width, Screen.height, Screen.currentResolution.refreshRate).ToString();

    /// <summary>
    /// The SDK answers whether banners are disabled, so the getter negates it, and the setter turns
    /// one boolean into one of two separate calls.
    /// </summary>
    [InGameConsoleBindProperty("AreBannerAdsEnabled", "MEDIATION DEBUGGING")]
    private static bool AreBannerAdsEnabled
    {
        get => !OrvaneSDK.AreBannerAdsDisabled();
        set { if (value) OrvaneSDK.EnableBanner(); else OrvaneSDK.DisableBanner(); }
    }

    /// <summary>
    /// Same inversion as for banners, with the interstitial calls.
    /// </summary>
    [InGameConsoleBindProperty("AreInterstitialAdsEnabled", "MEDIATION DEBUGGING")]
    private static bool AreInterstitialAdsEnabled
    {
        get => !OrvaneSDK.AreInterstitialAdsDisabled();
        set { if (value) OrvaneSDK.EnableInterstitial(); else OrvaneSDK.DisableInterstitial(); }
    }

    // ----- helpers -----

    /// <summary>Four "NAME :\nvalue" blocks a page, joined by "\n"; secrets are masked before any text is built.</summary>
    internal static List<string> ConfigPages(int keysPerPage = 4)
    {
        // Enum.GetValues sorts by numeric value, so the pages follow the keys' numbers and not
        // necessarily their order in the source.
        var keys = Enum.GetValues<SDKConfig.SDKConfigKeys>();
        var pages = new List<string>();
        var page = new StringBuilder();
        for (int i = 0; i < keys.Length; i++)
        {
            // The line break goes before every block but a page's first, so no page starts or ends
            // with a separator.
            if (i % keysPerPage != 0) page.Append('\n');
            page.Append(keys[i].ToString()).Append(" :\n").Append(ConfigValueText(keys[i]));
            // Closes a page when it is full or when the keys run out: ten keys at four a page
            // close after indexes 3, 7 and 9, giving pages of 4, 4 and 2. Without the second test
            // the last, shorter page would be lost. keysPerPage must be at least 1, since it is a
            // divisor.
            if (i % keysPerPage == keysPerPage - 1 || i == keys.Length - 1)
            {
                pages.Add(page.ToString());
                page.Clear();
            }
        }
        return pages;
    }

    /// <summary>
    /// The order of the tests matters. Unset values return first, so a secret that is not
    /// configured shows blank rather than masked, and the mask comes before formatting, so a set
    /// secret is never turned into text. Numbers use the invariant culture and keep a point as
    /// decimal sign on any device; an int array of 1, 2 and 3 reads "1, 2, 3", where ToString would
    /// give only the type's name.
    /// </summary>
    internal static string ConfigValueText(SDKConfig.SDKConfigKeys key)
    {
        object? value = SDKConfig.GetConfigSafe(key);
        if (value is null || value is string { Length: 0 }) return "";
        if (SecretKeys.Contains(key)) return Masked;
        return value switch
        {
            string s => s,
            bool b => b ? "True" : "False",
            int[] array => string.Join(", ", array.Select(v => v.ToString(CultureInfo.InvariantCulture))),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
    }

    /// <summary>
    /// Takes a zero-based page index and shows it one-based: page 0 of 10 reads "SDK
    /// Configuration[1/10]".
    /// </summary>
    internal static string ConfigPageTitle(int page, int pages) =>
        string.Format(CultureInfo.InvariantCulture, "SDK Configuration[{0}/{1}]", page + 1, pages);

    /// <summary>One page in an in-game popup; Next and Prev open the neighbouring page in a new popup and close this one.</summary>
    private static void ShowConfigPage(List<string> pages, int p)
    {
        // Holds two buttons at most: the first page has no Prev and the last no Next, which keeps
        // p within the list for the indexing below. Each call has its own p, so a button's lambda
        // still refers to the page it was made on.
        var buttons = new List<InGamePopup.ButtonInfo>(2);
        if (p + 1 < pages.Count) buttons.Add(new InGamePopup.ButtonInfo("Next", () => ShowConfigPage(pages, p + 1), null, true));
        if (p > 0) buttons.Add(new InGamePopup.ButtonInfo("Prev", () => ShowConfigPage(pages, p - 1), null, true));
        InGamePopups.ShowPopup(
            InGamePopup.TitleInfo.Plain(ConfigPageTitle(p, pages.Count)),
            InGamePopup.ContentInfo.Plain(pages[p], FitPageText),
            new InGamePopup.ButtonInfo("Close", null, null, false),
            buttons.ToArray());
    }

    /// <summary>
    /// Handed to the popup as a callback for its content label, because a page's length depends on
    /// the configured values: the text wraps and is resized to fit.
    /// </summary>
    private static void FitPageText(Platform.UI.Text label)
    {
        label.resizeTextForBestFit = true;
        label.horizontalOverflow = Platform.UI.HorizontalWrapMode.Wrap;
    }

    /// <summary>
    /// Null revisions count as none and give an empty text. TrimEnd removes the line break after
    /// the last entry.
    /// </summary>
    internal static string GitHeadsText()
    {
        var text = new StringBuilder();
        foreach (var (repository, revision) in ProjectGitStatus.GitRevisions ?? new Dictionary<string, string>())
            text.Append(repository).Append(":\n").Append(revision).Append(":\n");
        return text.ToString().TrimEnd();
    }

    /// <summary>
    /// The player's own files in the data folder, matched by fixed names (no walk into subfolders, no path
    /// from input): the gallery's screenshots, the store's ownership file and the remote-configuration
    /// cache, each with its backup and any moved-aside damaged copy, and the damaged copies of the player
    /// data and the preferences. The SDK core has already deleted the player-data file and emptied the
    /// preferences (whose emptied file stays).
    /// </summary>
    internal static void DeletePlayerFiles(string folder)
    {
        // A missing folder means there is nothing to delete, and returning here spares
        // EnumerateFiles its exception.
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        // ToList finishes the listing before the first deletion, so the folder does not change
        // under a running enumeration.
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.TopDirectoryOnly).ToList())
        {
            string name = Path.GetFileName(path);
            // prefs.json itself is spared here although IsPlayerFile accepts it; its ".bak" and
            // ".corrupt-" copies still go.
            if (name == "prefs.json" || !IsPlayerFile(name)) continue;
            // Caught for each file, so one that is locked or read-only is logged by name and the
            // rest are still deleted.
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"A player file could not be deleted: {name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Exact, case-sensitive names. Adding one also makes its ".bak" and ".corrupt-" variants
    /// deletable.
    /// </summary>
    private static readonly string[] PlayerFileNames = ["store-owned.json", "remote-config-active.json", "playerData.bin", "prefs.json"];

    /// <summary>
    /// Decides by name alone what may be deleted, so anything not listed is kept.
    /// "store-owned.json.bak" and "3screenshot.txt" match; "store-owned.json.tmp" does not.
    /// </summary>
    internal static bool IsPlayerFile(string name)
    {
        foreach (var stem in PlayerFileNames)
            if (name == stem || name == stem + ".bak" || name.StartsWith(stem + ".corrupt-", StringComparison.Ordinal)) return true;
        // "<slot>screenshot.txt": digits, then the fixed name, with the same backups
        int digits = 0;
        while (digits < name.Length && char.IsAsciiDigit(name[digits])) digits++;
        // A slot number is required: "screenshot.txt" without digits is not taken for a player's
        // file. A name made of digits only leaves an empty rest and fails below.
        if (digits == 0) return false;
        string rest = name[digits..];
        return rest == "screenshot.txt" || rest == "screenshot.txt.bak" || rest.StartsWith("screenshot.txt.corrupt-", StringComparison.Ordinal);
    }

    /// <summary>The average of 1 / unscaled frame time over each 10 frames; frames without time are skipped.</summary>
    internal sealed class FpsCounter
    {
        /// <summary>
        /// Sum of the per-frame rates in the current group of ten; it is reset together with the
        /// count.
        /// </summary>
        private float _sum;
        private int _counter;

        /// <summary>
        /// Changes only when a group of ten is complete and is 0 before the first one.
        /// </summary>
        public float Average { get; private set; }

        /// <summary>
        /// Averages rates, not times: nine frames of 0.01 s and one of 0.1 s sum to 910 and give
        /// 91, although those ten frames took 0.19 s together.
        /// </summary>
        public void OnUpdate()
        {
            float dt = Time.unscaledDeltaTime;
            // Skipped frames are not counted either; a zero time would otherwise make the sum
            // infinite for the whole group.
            if (dt <= 0) return;
            _sum += 1f / dt;
            if (++_counter < 10) return;
            Average = _sum / 10f;
            _sum = 0;
            _counter = 0;
        }
    }

    /// <summary>A box at the top right showing a value with one decimal.</summary>
    private sealed class CornerBox(Metrics m, float y, Func<float> value)
    {
        private Platform.Gui.GuiStyle? _style;
        /// <summary>
        /// NaN differs from every number, so the first Draw always formats its text.
        /// </summary>
        private float _lastValue = float.NaN;
        private string _text = "";

        public void Draw()
        {
            // Built from the current skin at the first draw and then reused, so the sizes come
            // from the metrics passed at construction.
            _style ??= new Platform.Gui.GuiStyle(Platform.Gui.GUI.skin.box)
            {
                fontSize = 128,
                fixedWidth = m.W / 3 * m.Rw,
                fixedHeight = m.Rh * 132,
            };
            // Assigned only when the style has no background yet, so the texture is not made anew
            // on each draw.
            _style.normal.background ??= Platform.Gui.GuiStyle.MakeBackground(new Platform.Math.Color(0, 0, 0, 0.75f));
            float v = value();
            // The text is formatted again only when the value changes, which avoids a new string
            // on every GUI pass.
            if (v != _lastValue)
            {
                _lastValue = v;
                _text = v.ToString("F1", CultureInfo.InvariantCulture);
            }
            Platform.Gui.GUI.Box(new Platform.Math.Rect(m.Rh * 0.625f * m.W, y, m.Rw * m.W / 3, m.Rh * 132), _text, _style);
        }

        public string Text => _text;
    }
}
