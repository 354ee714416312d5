/*
 * Checks the console's Debugging commands: configuration pages, events window, overlays, ad
 * switches, alerts and the panels of the simulated SDKs. Most tests start a host in full mode, so
 * that the start-up hooks have run, and call the commands by name through reflection; two go
 * through the commands panel and its buttons. Results are read from the world's objects, the
 * host's log or the logs of the simulated services. Several commands toggle something or reuse
 * what is open, so the number and order of Invoke calls matter, and a step is needed before a
 * closed object is gone from the world.
 */
using System.Reflection;
using com.Orvane.InGameConsole;
using com.orvane.sdk;
using com.orvane.sdk.Internal;
using com.orvane.ingamepopups;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using Keys = com.orvane.sdk.SDKConfig.SDKConfigKeys;

namespace DevConsole.Tests;

/// <summary>
/// Shares its xUnit collection with the other engine tests, so they do not run in parallel with it;
/// Debugging and the SDK hold their state in static members.
/// </summary>
[Collection("engine")]
public sealed class DebuggingTests
{
    /// <summary>
    /// Looks for a method without parameters first and reads a property of that name otherwise, so
    /// one helper serves both kinds of command. DoNotWrapExceptions lets an exception from a method
    /// reach the test as it was thrown, not inside a TargetInvocationException.
    /// </summary>
    private static object? Invoke(string member)
    {
        var type = typeof(Debugging);
        const BindingFlags any = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;
        if (type.GetMethod(member, any) is { } m) return m.Invoke(null, BindingFlags.DoNotWrapExceptions, null, null, null);
        return type.GetProperty(member, any)!.GetValue(null);
    }

    /// <summary>
    /// Searches non-public properties only; a property made public would not be found and the call
    /// would fail on null.
    /// </summary>
    private static void SetProperty(string member, object value) =>
        typeof(Debugging).GetProperty(member, BindingFlags.Static | BindingFlags.NonPublic)!.SetValue(null, value);

    /// <summary>
    /// Writes no allow list, as these tests call the commands directly and do not need the
    /// console's panel to open.
    /// </summary>
    private static ConsoleHost Full() => new(new FixedIdSource(""), mode: ConsoleHost.Mode.Full);

    [Fact]
    public void ConfigPages_MaskEverySecret_AndPageThroughFourteen()
    {
        using var h = Full();
        // Each secret gets a recognisable value, so a single search for the common prefix reveals
        // any that a page shows unmasked.
        foreach (var key in Debugging.SecretKeys) SDKConfig.SetConfig(key, "secret-value-of-" + key);
        // Has to follow the loop, which has just given this key a value too. It covers a secret
        // that is empty, which is why the key is left out of the check for asterisks.
        SDKConfig.SetConfig(Keys.STR_ATLAS_UCS_ID, "");
        var pages = Debugging.ConfigPages();
        Assert.Equal(14, pages.Count);
        string all = string.Join("\n", pages);
        Assert.DoesNotContain("secret-value-of-", all);
        foreach (var key in Debugging.SecretKeys.Where(k => k != Keys.STR_ATLAS_UCS_ID))
            Assert.Contains(key + " :\n********", all);
        Assert.Contains("STR_ATLAS_UCS_ID :\n" + (all.Contains("STR_ATLAS_UCS_ID :\n\n") ? "\n" : ""), all);
        // Splitting yields one piece more than there are separators, so five pieces mean four
        // entries on the first page.
        Assert.Equal(4, pages[0].Split(" :\n").Length - 1);
        Assert.Contains("INT_INTERSTITIAL_SHOW_GAP :\n30", all);
        // Arrays are written as their elements joined by a comma and a space, such as "5, 10, 15".
        Assert.Matches(@"ARRAY_INT_AD_REQUEST_GAPS :\n\d+(, \d+)*", all);

        Invoke("ShowConfigValues");
        h.Step();
        var first = ShownPopup(h);
        Assert.Equal("SDK Configuration[1/14]", first._titleText!.text);
        Assert.Equal(pages[0], first._contentText!.text);
        Assert.Equal(["Next", "Close"], PopupButtons(first));
        Assert.True(first._canvas!.sortingOrder > 32766, "the pages show above the console");
        Assert.True(first._contentText.resizeTextForBestFit && first._contentText.horizontalOverflow == HorizontalWrapMode.Wrap);
        // With rich text off, a value that contains angle brackets is shown as it is and not read
        // as markup.
        Assert.False(first._contentText.supportRichText || first._titleText.supportRichText);
        // Three presses lead from page 1 to page 4. After Prev the popup is on page 3, so the
        // eleven presses further down end on page 14.
        for (int i = 0; i < 3; i++) ClickPopupButton(h, "Next");
        var fourth = ShownPopup(h);
        Assert.Equal("SDK Configuration[4/14]", fourth._titleText!.text);
        Assert.Equal(["Next", "Prev", "Close"], PopupButtons(fourth));
        ClickPopupButton(h, "Prev");
        Assert.Equal("SDK Configuration[3/14]", ShownPopup(h)._titleText!.text);
        for (int i = 0; i < 11; i++) ClickPopupButton(h, "Next");
        var last = ShownPopup(h);
        Assert.Equal("SDK Configuration[14/14]", last._titleText!.text);
        // The last page has no Next, just as the first has no Prev.
        Assert.Equal(["Prev", "Close"], PopupButtons(last));
        ClickPopupButton(h, "Close");
        Assert.Empty(OpenPopups(h));
    }

    /// <summary>
    /// Counts active popups only, so one that is hidden but still in the world passes as closed.
    /// </summary>
    private static List<InGamePopup> OpenPopups(ConsoleHost h) =>
        h.World.FindObjectsOfType<InGamePopup>().Where(p => p.sceneObject.activeInHierarchy).ToList();

    /// <summary>
    /// Fails on no popup as well as on two, so each use also checks that a new page replaces the
    /// previous one and does not stack on it.
    /// </summary>
    private static InGamePopup ShownPopup(ConsoleHost h) => Assert.Single(OpenPopups(h));

    private static Button[] PopupButtonObjects(InGamePopup popup) =>
        popup._buttonsField!.GetComponentsInChildren<Button>().Where(b => b.sceneObject.activeInHierarchy).ToArray();

    private static string[] PopupButtons(InGamePopup popup) => PopupButtonObjects(popup).Select(b => b.GetComponentInChildren<Text>()!.text).ToArray();

    /// <summary>Taps the shown popup's button through the input path.</summary>
    private static void ClickPopupButton(ConsoleHost h, string label)
    {
        // The popup is looked up anew for each press, because the previous press may have put
        // another one in its place.
        var button = PopupButtonObjects(ShownPopup(h)).First(b => b.GetComponentInChildren<Text>()!.text == label);
        h.Tap(ViewTests.Center(button.rectTransform));
    }

    [Fact]
    public void SecretList_CoversEveryKeyTokenSecretAndId()
    {
        foreach (var key in Enum.GetValues<Keys>())
        {
            string name = key.ToString();
            // The underscore in "_ID" matters: a bare "ID" would also match inside words such as
            // VIDEO.
            if (name.Contains("KEY") || name.Contains("TOKEN") || name.Contains("SECRET") || name.Contains("_ID"))
                Assert.Contains(key, Debugging.SecretKeys);
        }
        // The loop only proves that matching keys are present. The fixed count makes any other
        // addition or removal show up as well.
        Assert.Equal(36, Debugging.SecretKeys.Count);
    }

    [Fact]
    public void EventsWindow_ListsNewestFirstWithStamps_AndCloses()
    {
        using var h = Full();
        Invoke("ShowAnalyticEvents");
        // The second call must reuse the open window, so there is still one drawer and one
        // blocker.
        Invoke("ShowAnalyticEvents");
        Assert.Single(h.FindAll("~OnGUIDrawer#Events Window"));
        Assert.Single(h.FindAll("~BlockerCanvas"));
        var window = Debugging.EventsWindow.Current!;
        OrvaneSDK.SendSDKEvent(Debugging.AnalyticsEvent, ("level_start", new Dictionary<string, object?> { ["level"] = 3, ["tag"] = null }));
        OrvaneSDK.SendSDKEvent(Debugging.AnalyticsEvent, ("level_end", new Dictionary<string, object?>()));
        // Keeps only the events sent by this test, since the window may list others.
        var mine = window.Shown.Where(r => r.Name.StartsWith("level_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["level_end", "level_start"], mine.Select(r => r.Name));
        Assert.Contains(new KeyValuePair<string, string>("level", "3"), mine[1].Parameters);
        // A null parameter is listed as the word "null" and not dropped.
        Assert.Contains(new KeyValuePair<string, string>("tag", "null"), mine[1].Parameters);
        // 3725.4 s is 1 h (3600) + 2 min (120) + 5.4 s, and the fraction is cut off.
        Assert.Equal("01:02:05", Debugging.EventsWindow.Stamp(3725.4));
        // The window needs frames to be drawn before a drawing error could appear in the log.
        h.Step(3);
        Assert.DoesNotContain(h.Host.Logs, l => l.Level >= LogLevel.Error && l.Message.Contains("Debugging"));

        window.Close();
        h.Step();
        Assert.Empty(h.FindAll("~BlockerCanvas"));
        Assert.Empty(h.FindAll("~OnGUIDrawer#Events Window"));
        // The closed window object is still held here, so an unchanged list shows that it no
        // longer takes in events.
        int shown = window.Shown.Count;
        OrvaneSDK.SendSDKEvent(Debugging.AnalyticsEvent, ("ignored", new Dictionary<string, object?>()));
        Assert.Equal(shown, window.Shown.Count);
    }

    [Fact]
    public void EventsWindow_FilterEqualityOnArrival_ContainmentOnRebuild()
    {
        using var h = Full();
        Invoke("ShowAnalyticEvents");
        var window = Debugging.EventsWindow.Current!;
        Send("ad_shown");
        Send("level_start");
        // Setting a filter rebuilds the list with the events whose name contains the text, so "ad"
        // keeps "ad_shown".
        window.SetFilter("ad");
        Assert.Equal(["ad_shown"], window.Shown.Select(r => r.Name));
        // On arrival the name must equal the filter: "ad_clicked_long" stays out, while "ad" is
        // put on top.
        Send("ad_clicked_long");
        Send("ad");
        Assert.Equal(["ad", "ad_shown"], window.Shown.Select(r => r.Name));
        // The rebuild draws on all received events, so "ad_clicked_long" appears now although it
        // was held back on arrival. "ad" drops out because it lacks the underscore.
        window.SetFilter("ad_");
        Assert.Equal(["ad_clicked_long", "ad_shown"], window.Shown.Select(r => r.Name));
        window.SetFilter("");
        Assert.Equal(4, window.Shown.Count(r => r.Name.StartsWith("ad", StringComparison.Ordinal) || r.Name == "level_start"));

        window.Hide();
        Assert.False(window.Blocker!.activeSelf);
        window.Show();
        Assert.True(window.Blocker!.activeSelf);
        var alphas = new List<float>();
        // Each step adds 0.25, and after 1 the alpha wraps to 0.25, not to 0, so the background
        // never vanishes in this cycle. The text's alpha stays at 1.
        for (int i = 0; i < 4; i++) { window.StepBackgroundAlpha(); alphas.Add(MathF.Round(window.BackgroundAlpha, 2)); }
        Assert.Equal([1f, 0.25f, 0.5f, 0.75f], alphas);
        Assert.Equal(1f, window.TextAlpha);

        static void Send(string name) => OrvaneSDK.SendSDKEvent(Debugging.AnalyticsEvent, (name, new Dictionary<string, object?>()));
    }

    [Fact]
    public void Overlays_FpsAverageAndTimeScaleToggle()
    {
        using var h = Full();
        var counter = new Debugging.FpsCounter();
        // With game time stopped, a correct rate can only come from unscaled time.
        Time.timeScale = 0;
        h.Step(1, 0.02f);
        // The average stays 0 until ten frames are collected. Ten frames of 0.02 s take 0.2 s, and
        // 10 / 0.2 = 50.
        for (int i = 1; i <= 9; i++) { counter.OnUpdate(); Assert.Equal(0f, counter.Average); }
        counter.OnUpdate();
        Assert.Equal(50f, counter.Average, 3);
        Time.timeScale = 1;

        Invoke("ToggleFPSCounter");
        Assert.Single(h.FindAll("~OnGUIDrawer#FPS Counter"));
        Time.timeScale = 0;
        // The same ten-frame window is now checked on the overlay, whose drawer is updated by the
        // engine's frames and not by hand.
        h.Step(9, 0.02f);
        Assert.Equal(0f, Debugging.FpsAverage);
        h.Step(1, 0.02f);
        Assert.Equal(50f, Debugging.FpsAverage!.Value, 2);
        Time.timeScale = 1;
        Invoke("ToggleFPSCounter");
        // The drawer is gone from the world only after a frame, so the step must come before the
        // check.
        h.Step();
        Assert.Empty(h.FindAll("~OnGUIDrawer#FPS Counter"));

        int logsBefore = h.Host.Logs.Count;
        Invoke("TimeScale");
        Assert.Single(h.FindAll("~OnGUIDrawer#TimeScaleDrawer"));
        h.Step(2);
        Invoke("TimeScale");
        h.Step();
        Assert.Empty(h.FindAll("~OnGUIDrawer#TimeScaleDrawer"));
        Assert.Equal(logsBefore, h.Host.Logs.Count);
        // A third call opens the drawer again, which shows that closing it has freed its name.
        Invoke("TimeScale");
        h.Step();
        Assert.Single(h.FindAll("~OnGUIDrawer#TimeScaleDrawer"));
    }

    [Fact]
    public void ASecondDrawerOfOneName_IsRefused()
    {
        using var h = Full();
        _ = new Debugging.OnGUIDrawer("Twice");
        var second = new Debugging.OnGUIDrawer("Twice");
        // The refused drawer is still constructed but gets no scene object; the first one stays in
        // place.
        Assert.Null(second.SceneObject);
        Assert.Single(h.FindAll("~OnGUIDrawer#Twice"));
        Assert.Contains(h.Host.Logs, l => l.Message.Contains("OnGuiDrawer already Instantiated! Twice"));
    }

    [Fact]
    public void SwitchesAndInfo()
    {
        using var h = Full();
        bool bannersDisabled = false, interstitialsDisabled = false;
        // Local flags stand in for the ad mediation. The queries ask whether ads are disabled
        // while the properties say enabled, so each value is inverted on the way.
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.ARE_BANNER_ADS_DISABLED, () => (object?)bannersDisabled);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.DISABLE_BANNER_ADS, (Action)(() => bannersDisabled = true));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.ENABLE_BANNER_ADS, (Action)(() => bannersDisabled = false));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.ARE_INTERSTITIAL_ADS_DISABLED, () => (object?)interstitialsDisabled);
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.DISABLE_INTERSTITIAL_ADS, (Action)(() => interstitialsDisabled = true));
        OrvaneSDK.FunctionBinder.Bind(SDKQuery.Mediation.ENABLE_INTERSTITIAL_ADS, (Action)(() => interstitialsDisabled = false));
        SetProperty("AreBannerAdsEnabled", false);
        Assert.True(bannersDisabled);
        Assert.Equal(false, Invoke("AreBannerAdsEnabled"));
        SetProperty("AreInterstitialAdsEnabled", false);
        Assert.Equal(false, Invoke("AreInterstitialAdsEnabled"));
        SetProperty("AreInterstitialAdsEnabled", true);
        Assert.Equal(true, Invoke("AreInterstitialAdsEnabled"));

        Assert.Equal(Platform.Core.Application.version + "(" + Platform.Core.Application.buildNumber + ")", Invoke("AppVersion"));
        Assert.Equal("540 x 960 @ 60Hz", Invoke("Resolution"));

        // Start-up may already have stored an id, so the expected text is read from the same place
        // and not assumed to be empty.
        string expected = UserData.HasKey("USER_APP_WISE_UID") ? UserData.Load<string>("USER_APP_WISE_UID", "") : "";
        Assert.Equal(expected, Invoke("CopyUserId"));
        UserData.Save("USER_APP_WISE_UID", "user-42");
        Assert.Equal("user-42", Invoke("CopyUserId"));
        Assert.Equal("user-42", InputSystem.Current.ClipboardText);

        Screen.SetSize(1280, 720);
        var requests = new List<(int, int, bool)>();
        // The handler only records the requests and the screen keeps its size, so both results
        // start from 1280 x 720: a quarter more is 1600 x 900, a quarter less 960 x 540.
        h.Host.Engine.GetSystem<ScreenState>().resolutionRequested = (w, hh, f) => requests.Add((w, hh, f));
        Invoke("IncrResolution");
        Invoke("DecrResolution");
        Assert.Equal([(1600, 900, true), (960, 540, true)], requests);
    }

    [Fact]
    public void GitHeads_AlertText()
    {
        using var h = Full();
        Invoke("ShowGitHeads");
        // The simulated alert logs each operation as a line of JSON; the last Show line is the
        // alert just opened.
        var shown = System.Text.Json.JsonDocument.Parse(Platform.Sdks.Alerts.SimulatedNativeAlert.Current.Log.Lines.Last(l => l.Contains("\"op\":\"Show\"", StringComparison.Ordinal))).RootElement;
        Assert.Equal("Git Revisions", shown.GetProperty("title").GetString());
        var revisions = ProjectGitStatus.GitRevisions!;
        // Each revision adds its name and its value, both followed by a colon and a line break.
        // TrimEnd removes only the last line break, so the text still ends with a colon.
        Assert.Equal(string.Concat(revisions.Select(kv => kv.Key + ":\n" + kv.Value + ":\n")).TrimEnd(), shown.GetProperty("message").GetString());
        Assert.Equal(["OK"], shown.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()!).ToArray());
    }

    [Fact]
    public void FakeCrash_ThroughThePanel_CapturesOneException()
    {
        using var h = CommandsPanelTests.Built(() => [typeof(InGameConsole).Assembly]);
        var container = CommandsPanelTests.Container(h, "CrashReport-FakeCrash");
        // The exception is raised inside the button's handler. It must end up as one entry in the
        // console while the engine keeps running.
        CommandsPanelTests.ButtonIn(container, "Call").Click();
        h.Settle();
        var entries = Enumerable.Range(0, InGameConsole.LogCount).Select(i => { InGameConsole.TryGetLogItem(i, out var e); return e!; }).ToList();
        var crash = Assert.Single(entries, e => e.Type == LogType.Exception);
        Assert.Contains(Debugging.FakeCrashMessage, crash.Condition);
        Assert.True(h.Host.IsRunning);
    }

    [Fact]
    public void LumenLogLevel_OffersTheSixLevels_AndSetsTheStandInsLevel()
    {
        using var h = CommandsPanelTests.Built(() => [typeof(InGameConsole).Assembly]);
        var container = CommandsPanelTests.Container(h, "Lumen Log Level");
        var dropdown = container.GetComponentInChildren<Dropdown>(true)!;
        Assert.Equal(["Verbose", "Debug", "Info", "Warning", "Error", "Assert"], dropdown.options.Select(o => o.text));
        Assert.Equal("Verbose", dropdown.captionText!.text);
        // The value is an index counted from 0, so 4 selects the fifth option, Error.
        dropdown.value = 4;
        CommandsPanelTests.ButtonIn(container, "Call").Click();
        var lumen = Platform.Sdks.SdkStandIns.Current.Lumen;
        Assert.Equal(Platform.Sdks.Analytics.LumenLogLevel.Error, lumen.LogLevel);
        Assert.Contains(Platform.Sdks.SdkStandIns.Current.GetLog("analytics-lumen").Lines, l => l.Contains("\"SetLogLevel\"") && l.Contains("Error"));
    }

    [Fact]
    public void Debuggers_OpenTheStandInsPanels_WithMaskedIds()
    {
        using var h = Full();
        h.Step(60);
        var ads = (Platform.Sdks.Ads.SimulatedAdMediation)Platform.Sdks.SdkStandIns.Current.Ads;
        Invoke("ShowMediationDebugger");
        Assert.True(ads.DebuggerPanel!.isOpen);
        var lines = ads.MediationDebuggerLines();
        Assert.StartsWith("Network: ", lines[0]);
        Assert.Equal(4, lines.Count(l => l.Contains(", fill policy ")));
        // Values of three characters or fewer are skipped: an empty one is contained in every
        // line, and a very short one could occur by chance.
        foreach (var key in Debugging.SecretKeys)
            if (SDKConfig.GetConfigSafe(key) is string { Length: > 3 } secret)
                Assert.DoesNotContain(lines, l => l.Contains(secret));
        var close = ads.DebuggerPanel.root.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()!.text == "Close");
        h.Tap(ViewTests.Center(close.rectTransform));
        // The pattern is also satisfied when the panel is null, so it does not matter whether
        // closing hides the panel or drops it.
        Assert.False(ads.DebuggerPanel is { isOpen: true });

        Invoke("ShowCreativeDebugger");
        Assert.True(ads.DebuggerPanel!.isOpen);
        var log = Platform.Sdks.SdkStandIns.Current.GetLog("ads").Lines;
        Assert.Contains(log, l => l.Contains("\"ShowMediationDebugger\""));
        Assert.Contains(log, l => l.Contains("\"CloseMediationDebugger\""));
        Assert.Contains(log, l => l.Contains("\"ShowCreativeDebugger\""));
        // No ad has been shown in this host, so the list consists of its placeholder line alone.
        Assert.Equal(["No ad shown yet"], ads.CreativeDebuggerLines());
    }

}
