/*
 * Simulates an ad-mediation SDK by turning each request into a scheduled answer. For full-screen
 * kinds, Load draws an outcome from the fill policy and marks the kind's unit ready, Show uses
 * that unit up and puts the ad in _shown, and the per-frame Update then runs the reward and close
 * timers until CloseShownAd ends it. Banners live in _banners by ad unit and run their own cycle
 * of load, retry and timed revenue, which Remove cancels. A show succeeds only after a filled load
 * of the same ad unit, and banner calls for an ad unit that was not created do nothing beyond
 * logging. State is changed before an event is raised, so handlers see the new state.
 */
using Platform.Core;
using Platform.Input;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Platform.Sdks.Ads;

/// <summary>
/// The ad-mediation stand-in: loads answer after a latency with the kind's fill policy, full-screen ads
/// open a simulated panel on the modal layer, the banner is a strip on its own canvas. Every call and
/// callback is logged to "logs/ads.jsonl"; callbacks arrive on the main thread on a later frame. Tests
/// drive it with <see cref="CloseShownAd"/>, <see cref="ClickShownAd"/> and <see cref="ClickBanner"/>.
/// </summary>
public sealed partial class SimulatedAdMediation : IAdMediation
{
    /// <summary>
    /// The load state of one full-screen kind. There is one per kind, so a fill for a second ad
    /// unit of the same kind replaces the first.
    /// </summary>
    private sealed class Unit
    {
        public string AdUnit = "";
        /// <summary>
        /// Set by a fill, cleared by a failed load and by a show. Info stays behind after a show,
        /// so Ready and not Info tells whether an ad can be shown.
        /// </summary>
        public bool Ready;
        /// <summary>
        /// Counts the loads that drew from the fill policy and serves as the index of the next
        /// entry. A load answered from an ad already held does not count.
        /// </summary>
        public int Loads;
        public SdkAdInfo? Info;
    }

    /// <summary>
    /// One showing of a full-screen ad. Scheduled callbacks capture this object rather than reading
    /// _shown, so a later show cannot change what they report.
    /// </summary>
    private sealed class Shown
    {
        public AdKind Kind;
        public string AdUnit = "";
        public SdkAdInfo Info = null!;
        public double OpenedAt;
        /// <summary>
        /// NaN until the Displayed callback runs. The close and reward timers count from this
        /// moment, and clicks and closing are refused while it is NaN.
        /// </summary>
        public double DisplayedAt = double.NaN;
        public bool RewardGiven;
        public bool Closed;
        /// <summary>
        /// The countdown last painted. Starting at -1 makes the first UpdateView paint the button,
        /// since no normal countdown equals it.
        /// </summary>
        public int LastCountdown = -1;
        public FullScreenAdView? View;
    }

    private sealed class BannerState
    {
        public string AdUnit = "";
        public BannerPosition Position;
        public Color Background = Color.white;
        public bool Loaded;
        public bool Visible;
        public int Loads;
        /// <summary>
        /// Holds either the load answer under way or the retry after a failure. The two follow each
        /// other, so one slot is enough for Remove to cancel.
        /// </summary>
        public ScheduledCall? Pending;
        /// <summary>
        /// The next revenue tick, or null when none is waiting; ScheduleBannerRevenue uses it to
        /// keep a single chain of ticks per banner.
        /// </summary>
        public ScheduledCall? Revenue;
        public SceneObject? Root;
        public Image? Strip;
    }

    private readonly AdMediationSettings _settings;
    private readonly JsonLinesLog _log;
    private readonly StandInScheduler _scheduler;
    /// <summary>
    /// Banners are deliberately absent: indexing this with AdKind.Banner throws, so banner code
    /// must go through _banners.
    /// </summary>
    private readonly Dictionary<AdKind, Unit> _units = new()
    {
        [AdKind.Interstitial] = new Unit(), [AdKind.Rewarded] = new Unit(), [AdKind.AppOpen] = new Unit(),
    };
    private readonly Dictionary<string, BannerState> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays set after closing, with Closed true, until the next show replaces it. Code that needs
    /// an ad on screen must test Closed and not just null.
    /// </summary>
    private Shown? _shown;
    private bool _initStarted;
    /// <summary>
    /// Raised when a panel is prepared, while NewInfo reads it as the count plus one. Records made
    /// before the first show are therefore "creative-1".
    /// </summary>
    private int _creatives;

    public SimulatedAdMediation(AdMediationSettings settings, JsonLinesLog log, StandInScheduler scheduler)
    {
        _settings = settings;
        _log = log;
        _scheduler = scheduler;
    }

    public AdMediationSettings Settings => _settings;
    public SdkConfiguration? Configuration { get; private set; }

    /// <summary>The kind of the full-screen ad on screen, or null.</summary>
    public AdKind? ShownKind => _shown is { Closed: false } s ? s.Kind : null;
    public FullScreenAdView? ShownView => _shown?.View;
    public bool IsCloseEnabled => _shown is { Closed: false } s && CloseEnabled(s);
    /// <summary>
    /// Also needs a scene object, so without an engine a banner counts as not visible even after
    /// ShowBanner.
    /// </summary>
    public bool IsBannerVisible(string adUnit) => _banners.TryGetValue(adUnit, out var b) && b.Visible && b.Root is not null;
    public RectTransform? BannerStrip(string adUnit) => _banners.TryGetValue(adUnit, out var b) ? b.Strip?.rectTransform : null;
    public Image? BannerImage(string adUnit) => _banners.TryGetValue(adUnit, out var b) ? b.Strip : null;

    public event Action<SdkConfiguration>? Initialized;
    public event Action<string, SdkAdInfo>? BannerLoaded;
    public event Action<string, SdkErrorInfo>? BannerLoadFailed;
    public event Action<string, SdkAdInfo>? BannerClicked;
    public event Action<string, SdkAdInfo>? BannerRevenuePaid;
    public event Action<string, SdkAdInfo>? InterstitialLoaded;
    public event Action<string, SdkErrorInfo>? InterstitialLoadFailed;
    public event Action<string, SdkAdInfo>? InterstitialDisplayed;
    public event Action<string, SdkAdInfo>? InterstitialClicked;
    public event Action<string, SdkAdInfo>? InterstitialHidden;
    public event Action<string, SdkErrorInfo, SdkAdInfo>? InterstitialDisplayFailed;
    public event Action<string, SdkAdInfo>? InterstitialRevenuePaid;
    public event Action<string, SdkAdInfo>? RewardedLoaded;
    public event Action<string, SdkErrorInfo>? RewardedLoadFailed;
    public event Action<string, SdkAdInfo>? RewardedDisplayed;
    public event Action<string, SdkAdInfo>? RewardedClicked;
    public event Action<string, SdkAdInfo>? RewardedRevenuePaid;
    public event Action<string, SdkAdInfo>? RewardedHidden;
    public event Action<string, SdkErrorInfo, SdkAdInfo>? RewardedDisplayFailed;
    public event Action<string, SdkAdInfo>? RewardedReceivedReward;
    public event Action<string, SdkAdInfo>? AppOpenLoaded;
    public event Action<string, SdkErrorInfo>? AppOpenLoadFailed;
    public event Action<string, SdkAdInfo>? AppOpenDisplayed;
    public event Action<string, SdkErrorInfo, SdkAdInfo>? AppOpenDisplayFailed;
    public event Action<string, SdkAdInfo>? AppOpenClicked;
    public event Action<string, SdkAdInfo>? AppOpenRevenuePaid;
    public event Action<string, SdkAdInfo>? AppOpenHidden;

    // ---- set-up ----

    public void SetSdkKey(string sdkKey) => _log.Begin("SetSdkKey").End();
    public void SetVerboseLogging(bool enabled) => _log.Begin("SetVerboseLogging").Bool("enabled", enabled).End();
    public void SetUserId(string userId) => _log.Begin("SetUserId").Str("userId", LogRedaction.Mask(userId)).End();
    public void SetDoNotSell(bool doNotSell) => _log.Begin("SetDoNotSell").Bool("doNotSell", doNotSell).End();

    public void InitializeSdk()
    {
        _log.Begin("InitializeSdk").End();
        // Repeated calls are logged but start nothing, so Initialized is raised at most once. The
        // flag is set before the withhold check, so a withheld initialisation stays withheld.
        if (_initStarted) return;
        _initStarted = true;
        if (_settings.WithholdInitialization) return;
        _scheduler.Schedule(_settings.InitDelaySeconds, () =>
        {
            var config = new SdkConfiguration(_settings.HasUserConsent, _settings.CountryCode);
            // Stored before the event so that handlers can already read Configuration.
            Configuration = config;
            _log.Begin("Initialized").Bool("hasUserConsent", config.HasUserConsent).Str("countryCode", config.CountryCode).End();
            Initialized?.Invoke(config);
        });
    }

    // ---- full-screen kinds ----

    public void LoadInterstitial(string adUnit) => Load(AdKind.Interstitial, adUnit);
    public bool IsInterstitialReady(string adUnit) => IsReady(AdKind.Interstitial, adUnit);
    public void ShowInterstitial(string adUnit, string placement) => Show(AdKind.Interstitial, adUnit, placement);
    public void LoadRewardedAd(string adUnit) => Load(AdKind.Rewarded, adUnit);
    public bool IsRewardedAdReady(string adUnit) => IsReady(AdKind.Rewarded, adUnit);
    public void ShowRewardedAd(string adUnit, string placement) => Show(AdKind.Rewarded, adUnit, placement);
    public void LoadAppOpenAd(string adUnit) => Load(AdKind.AppOpen, adUnit);
    public bool IsAppOpenAdReady(string adUnit) => IsReady(AdKind.AppOpen, adUnit);
    public void ShowAppOpenAd(string adUnit) => Show(AdKind.AppOpen, adUnit, "");

    /// <summary>
    /// The ad unit must match as well, because the kind's single unit may hold an ad loaded for
    /// another id.
    /// </summary>
    private bool IsReady(AdKind kind, string adUnit) => _units[kind] is { Ready: true } u && u.AdUnit == adUnit;

    private void Load(AdKind kind, string adUnit)
    {
        _log.Begin("Load").Str("kind", kind.LogName()).End();
        var unit = _units[kind];
        double latency = _settings.LoadLatencySeconds[kind];
        // An ad already held is announced again with the same record. No policy entry is used, so
        // repeated loads do not shift the scripted outcomes.
        if (unit.Ready && unit.AdUnit == adUnit && unit.Info is { } ready)
        {
            _scheduler.Schedule(latency, () => RaiseLoaded(kind, adUnit, ready));
            return;
        }
        // The outcome is drawn at the request and not at the answer, so overlapping loads take
        // entries in the order they were asked for. With the policy nofill, fill the first load
        // fails, the second fills, and later ones repeat the last entry; an empty policy fills.
        string outcome = NextOutcome(_settings.Fill[kind], unit.Loads++);
        _scheduler.Schedule(latency, () =>
        {
            if (outcome == "fill")
            {
                var info = NewInfo(kind, adUnit, "", latency);
                // The unit is completed before RaiseLoaded, so a handler may show the ad straight
                // from the loaded callback.
                unit.AdUnit = adUnit;
                unit.Ready = true;
                unit.Info = info;
                // Builds the kind's hidden screen now so the later show has nothing to construct.
                // Without an engine there is no modal layer to build on.
                if (Engine.Current is not null) ViewOf(kind);
                RaiseLoaded(kind, adUnit, info);
            }
            else
            {
                unit.Ready = false;
                RaiseLoadFailed(kind, adUnit, LoadError(outcome));
            }
        });
    }

    /// <summary>
    /// Logs first, so this line precedes anything the handlers log, then picks the event by kind. A
    /// kind not named in the switch falls to the app-open event.
    /// </summary>
    private void RaiseLoaded(AdKind kind, string adUnit, SdkAdInfo info)
    {
        LogInfo("Loaded", kind, info);
        (kind switch { AdKind.Interstitial => InterstitialLoaded, AdKind.Rewarded => RewardedLoaded, AdKind.Banner => BannerLoaded, _ => AppOpenLoaded })
            ?.Invoke(adUnit, info);
    }

    private void RaiseLoadFailed(AdKind kind, string adUnit, SdkErrorInfo error)
    {
        LogError("LoadFailed", kind, error);
        (kind switch { AdKind.Interstitial => InterstitialLoadFailed, AdKind.Rewarded => RewardedLoadFailed, AdKind.Banner => BannerLoadFailed, _ => AppOpenLoadFailed })
            ?.Invoke(adUnit, error);
    }

    private void Show(AdKind kind, string adUnit, string placement)
    {
        _log.Begin("Show").Str("kind", kind.LogName()).Str("placement", placement).End();
        var unit = _units[kind];
        // Copies the loaded record with the placement of this show and leaves the stored one
        // unchanged. If the kind has never filled, a new record is made so that the failure
        // callback still has one to pass.
        var info = (unit.Info ?? NewInfo(kind, adUnit, placement, 0)) with { Placement = placement };
        // Refused shows answer through the failure event on the scheduler, not by an exception. An
        // ad refused because another is on screen stays ready and can be shown later; if both
        // reasons apply, "not ready" is reported.
        if (!unit.Ready || unit.AdUnit != adUnit || _shown is { Closed: false })
        {
            var why = !unit.Ready || unit.AdUnit != adUnit ? "The ad is not ready." : "Another full-screen ad is on screen.";
            _scheduler.Schedule(0, () => RaiseDisplayFailed(kind, adUnit, info, new SdkErrorInfo(AdErrorCode.AdNotReady, why, 0, "", "")));
            return;
        }
        // The ad is used up before the display result is known, so a failed display also needs a
        // new load.
        unit.Ready = false;
        if (_settings.DisplayFails[kind])
        {
            _scheduler.Schedule(0, () => RaiseDisplayFailed(kind, adUnit, info,
                new SdkErrorInfo(AdErrorCode.DisplayFailed, "The simulated ad failed to display.", -1, "Simulated display failure", "")));
            return;
        }
        var shown = new Shown { Kind = kind, AdUnit = adUnit, Info = info, OpenedAt = Time.unscaledTimeAsDouble };
        _shown = shown;
        // View may be null, for example without an engine. The showing still runs by time:
        // callbacks, reward and closing do not depend on a view.
        shown.View = OpenPanel(shown, placement);
        // Scheduled ahead of the revenue callback. The timers start when this runs, not when Show
        // was called.
        _scheduler.Schedule(0, () =>
        {
            shown.DisplayedAt = Time.unscaledTimeAsDouble;
            LogInfo("Displayed", kind, info);
            (kind switch { AdKind.Interstitial => InterstitialDisplayed, AdKind.Rewarded => RewardedDisplayed, _ => AppOpenDisplayed })?.Invoke(adUnit, info);
        });
        _scheduler.Schedule(0, () =>
        {
            LogInfo("RevenuePaid", kind, info);
            (kind switch { AdKind.Interstitial => InterstitialRevenuePaid, AdKind.Rewarded => RewardedRevenuePaid, _ => AppOpenRevenuePaid })?.Invoke(adUnit, info);
        });
    }

    private void RaiseDisplayFailed(AdKind kind, string adUnit, SdkAdInfo info, SdkErrorInfo error)
    {
        LogError("DisplayFailed", kind, error);
        (kind switch { AdKind.Interstitial => InterstitialDisplayFailed, AdKind.Rewarded => RewardedDisplayFailed, _ => AppOpenDisplayFailed })
            ?.Invoke(adUnit, error, info);
    }

    // The screen of each kind, built (hidden) when its first ad has loaded and shown again for every ad after (its
    // callbacks act on the ad shown), so that a show builds nothing.
    private readonly Dictionary<AdKind, FullScreenAdView> _views = new();

    /// <summary>
    /// Returns null without an engine or when the layer does not reopen the panel, and then the
    /// creative counter does not move. App-open ads come with an empty placement, which is
    /// displayed as "app start".
    /// </summary>
    private FullScreenAdView? OpenPanel(Shown shown, string placement)
    {
        if (Engine.Current is null) return null;
        var view = ViewOf(shown.Kind);
        if (!ModalLayer.Current.Reopen(view.Panel)) return null;
        view.Prepare(string.IsNullOrEmpty(placement) ? "app start" : placement, _settings.NetworkName, _creatives++);
        return view;
    }

    private FullScreenAdView ViewOf(AdKind kind)
    {
        // A cached screen is reused only while its root is alive; once that has been destroyed, a
        // new one is built and replaces it in _views.
        if (_views.TryGetValue(kind, out var view) && view.Panel.root.IsAlive) return view;
        var panel = ModalLayer.Current.Push("Simulated " + kind.LogName());
        view = AdVisuals.BuildFullScreen(panel, kind, "", _settings.NetworkName, 0, () => CloseShownAd(), ClickShownAd);
        // Push puts the new panel on the layer, so it is hidden here until OpenPanel reopens it.
        view.Hide();
        _views[kind] = view;
        return view;
    }

    /// <summary>
    /// The 1e-9 tolerance absorbs rounding in the time subtraction: with a delay of 5, an elapsed
    /// 4.9999999999 already counts.
    /// </summary>
    private bool CloseEnabled(Shown s) => !double.IsNaN(s.DisplayedAt) && Time.unscaledTimeAsDouble - s.DisplayedAt >= _settings.CloseDelaySeconds - 1e-9;

    /// <summary>The close button: closes the shown ad once its close delay has passed; false otherwise.</summary>
    public bool CloseShownAd()
    {
        if (_shown is not { Closed: false } s || !CloseEnabled(s)) return false;
        // Set at once, before the Hidden callback is scheduled. A second close in the same frame
        // returns false, Hidden is raised once, and another ad may be shown without waiting for
        // the callback.
        s.Closed = true;
        s.View?.Hide();
        _log.Begin("Close").Str("kind", s.Kind.LogName()).End();
        _scheduler.Schedule(0, () =>
        {
            LogInfo("Hidden", s.Kind, s.Info);
            (s.Kind switch { AdKind.Interstitial => InterstitialHidden, AdKind.Rewarded => RewardedHidden, _ => AppOpenHidden })?.Invoke(s.AdUnit, s.Info);
        });
        return true;
    }

    /// <summary>A click on the shown creative.</summary>
    public void ClickShownAd()
    {
        // Clicks before the Displayed callback are dropped, so Clicked cannot be scheduled ahead
        // of it. A click does not close the ad, and each accepted click raises its own callback.
        if (_shown is not { Closed: false } s || double.IsNaN(s.DisplayedAt)) return;
        _scheduler.Schedule(0, () =>
        {
            LogInfo("Clicked", s.Kind, s.Info);
            (s.Kind switch { AdKind.Interstitial => InterstitialClicked, AdKind.Rewarded => RewardedClicked, _ => AppOpenClicked })?.Invoke(s.AdUnit, s.Info);
        });
    }

    /// <summary>Per frame: the countdown of the close button, the reward progress and Esc.</summary>
    internal void Update()
    {
        // the work is in its own method: its closure would otherwise be allocated on every call
        if (_shown is { Closed: false } shown) Update(shown);
    }

    /// <summary>
    /// Runs only while the ad is open, so an ad closed before its reward is due gives none: with a
    /// reward at 10 seconds and a close delay of 5, closing at 7 forfeits it. The reward check
    /// comes first, so Esc in the frame the reward falls due still leaves it granted, and the label
    /// changes in that same frame.
    /// </summary>
    private void Update(Shown s)
    {
        bool displayed = !double.IsNaN(s.DisplayedAt);
        double elapsed = displayed ? Time.unscaledTimeAsDouble - s.DisplayedAt : 0;
        if (s.Kind == AdKind.Rewarded && displayed && !s.RewardGiven && elapsed >= _settings.RewardSeconds - 1e-9) GrantReward(s);
        UpdateView(s, displayed, elapsed);
        if (CloseEnabled(s) && InputSystem.Current.GetKeyDown(KeyCode.Escape)) CloseShownAd();
    }

    // Its own method as well: a lambda that captures a parameter allocates its closure on entry to the method.
    private void GrantReward(Shown s)
    {
        // Set before scheduling, because Update runs again next frame and would otherwise queue a
        // second reward.
        s.RewardGiven = true;
        _scheduler.Schedule(0, () =>
        {
            LogInfo("RewardReceived", s.Kind, s.Info);
            RewardedReceivedReward?.Invoke(s.AdUnit, s.Info);
        });
    }

    private void UpdateView(Shown s, bool displayed, double elapsed)
    {
        if (s.View is not { } v) return;
        bool enabled = CloseEnabled(s);
        // Whole seconds left, rounded up: with a delay of 5 and 1.2 elapsed, 3.8 becomes 4. Before
        // display elapsed is 0, so the full delay is shown.
        int countdown = enabled ? 0 : (int)System.Math.Ceiling(_settings.CloseDelaySeconds - elapsed);
        // The button is repainted only when the shown number changes, not on every frame.
        if (countdown != s.LastCountdown)
        {
            s.LastCountdown = countdown;
            v.CloseButton.interactable = enabled;
            v.CloseImage.color = enabled ? AdVisuals.CloseEnabled : AdVisuals.CloseDisabled;
            v.CloseLabel.text = enabled ? "×" : AdVisuals.Countdown(countdown);
        }
        if (v.ProgressFill is { } fill && v.ProgressText is { } text)
        {
            // The small floor avoids dividing by zero when the reward time is 0.
            double total = System.Math.Max(_settings.RewardSeconds, 1e-6);
            // With a reward time of 10 and 3.4 elapsed the bar is at 0.34 and the label counts 7,
            // since 6.6 is rounded up.
            fill.fillAmount = (float)System.Math.Clamp(elapsed / total, 0, 1);
            int left = (int)System.Math.Ceiling(_settings.RewardSeconds - elapsed);
            string label = s.RewardGiven ? "Reward granted" : AdVisuals.RewardIn(System.Math.Max(left, 0));
            if (text.text != label) text.text = label;
        }
    }

    // ---- banner ----

    public void CreateBanner(string adUnit, BannerPosition position)
    {
        _log.Begin("CreateBanner").Str("kind", "banner").Str("position", position.ToString()).End();
        // A second create for the same ad unit replaces the first. Removing the old state cancels
        // its scheduled calls, which would otherwise go on answering for the same id.
        if (_banners.TryGetValue(adUnit, out var old)) Remove(old);
        var b = new BannerState { AdUnit = adUnit, Position = position };
        _banners[adUnit] = b;
        // Without an engine the banner has no strip, but it still loads and raises its callbacks.
        if (Engine.Current is { } engine)
        {
            var (root, _, image) = AdVisuals.BuildBanner(engine.World, position, b.Background, () => ClickBanner(adUnit));
            b.Root = root;
            b.Strip = image;
        }
        LoadBanner(b);
    }

    /// <summary>
    /// Each attempt, retries included, takes the next policy entry. With nofill, fill the first
    /// attempt fails and the second fills one refresh interval plus one latency later. A filled
    /// banner is not loaded again; from then on only the revenue tick repeats.
    /// </summary>
    private void LoadBanner(BannerState b)
    {
        string outcome = NextOutcome(_settings.Fill[AdKind.Banner], b.Loads++);
        double latency = _settings.LoadLatencySeconds[AdKind.Banner];
        b.Pending = _scheduler.Schedule(latency, () =>
        {
            b.Pending = null;
            if (outcome == "fill")
            {
                b.Loaded = true;
                RaiseLoaded(AdKind.Banner, b.AdUnit, NewInfo(AdKind.Banner, b.AdUnit, "", latency));
                ScheduleBannerRevenue(b);
            }
            else
            {
                RaiseLoadFailed(AdKind.Banner, b.AdUnit, LoadError(outcome));
                // the SDK refreshes a failed banner by itself
                b.Pending = _scheduler.Schedule(_settings.BannerRefreshSeconds, () => LoadBanner(b));
            }
        });
    }

    private void ScheduleBannerRevenue(BannerState b)
    {
        // A revenue of zero or less turns ticks off, and a tick still waiting is not doubled.
        if (_settings.BannerRevenue <= 0 || b.Revenue is { Cancelled: false }) return;
        b.Revenue = _scheduler.Schedule(_settings.BannerRefreshSeconds, () =>
        {
            // Cleared first, because the guard at the top would otherwise take this finished call
            // for a waiting one and end the chain.
            b.Revenue = null;
            // Catches a tick scheduled after removal, as when a BannerLoaded handler destroys the
            // banner just before its first tick is set up. The test is by instance, so a recreated
            // banner with the same id does not keep the old chain alive.
            if (!_banners.ContainsValue(b)) return;
            // Visibility is checked at the tick itself. A hidden banner earns nothing for it, but
            // the chain goes on and pays again once shown.
            if (b.Visible && b.Loaded)
            {
                var info = NewInfo(AdKind.Banner, b.AdUnit, "", 0) with { Revenue = _settings.BannerRevenue };
                LogInfo("RevenuePaid", AdKind.Banner, info);
                BannerRevenuePaid?.Invoke(b.AdUnit, info);
            }
            ScheduleBannerRevenue(b);
        });
    }

    public void SetBannerBackgroundColor(string adUnit, Color color)
    {
        _log.Begin("SetBannerBackgroundColor").Str("kind", "banner").Str("color", $"{color.r:0.###},{color.g:0.###},{color.b:0.###},{color.a:0.###}").End();
        if (!_banners.TryGetValue(adUnit, out var b)) return;
        b.Background = color;
        if (b.Strip is { } strip) strip.color = color;
        // Picks a label colour readable on the background from its weighted brightness, ignoring
        // alpha. Pure blue gives 0.11 and a white label; white gives 1 and the ink colour.
        if (b.Strip?.rectTransform.Find("Label")?.GetComponent<Text>() is { } label)
            label.color = color.r * 0.3f + color.g * 0.59f + color.b * 0.11f < 0.5f ? Color.white : AdVisuals.InkColor;
    }

    /// <summary>
    /// Does not wait for a load: a banner shown early appears at once, and its revenue starts after
    /// the fill.
    /// </summary>
    public void ShowBanner(string adUnit)
    {
        _log.Begin("ShowBanner").Str("kind", "banner").End();
        if (!_banners.TryGetValue(adUnit, out var b)) return;
        b.Visible = true;
        b.Root?.SetActive(true);
        ReserveBannerStrips();
    }

    /// <summary>The screens leave the strip of every shown banner free (see <see cref="Screen.safeArea"/>).</summary>
    private void ReserveBannerStrips()
    {
        if (Engine.Current is null) return;
        // Both edges are worked out afresh from all banners, so hiding one of two top banners
        // keeps the top inset, and an edge with none left goes back to 0.
        bool top = false, bottom = false;
        foreach (var b in _banners.Values)
        {
            if (!b.Visible || b.Root is null) continue;
            var edge = AdVisuals.Edge(b.Position);
            top |= edge == ScreenEdge.Top;
            bottom |= edge == ScreenEdge.Bottom;
        }
        Screen.SetEdgeInset(ScreenEdge.Top, top ? AdVisuals.BannerInset : 0f);
        Screen.SetEdgeInset(ScreenEdge.Bottom, bottom ? AdVisuals.BannerInset : 0f);
    }

    /// <summary>
    /// Hiding stops neither loading nor the revenue chain; DestroyBanner does that.
    /// </summary>
    public void HideBanner(string adUnit)
    {
        _log.Begin("HideBanner").Str("kind", "banner").End();
        if (!_banners.TryGetValue(adUnit, out var b)) return;
        b.Visible = false;
        b.Root?.SetActive(false);
        ReserveBannerStrips();
    }

    public void DestroyBanner(string adUnit)
    {
        _log.Begin("DestroyBanner").Str("kind", "banner").End();
        if (_banners.TryGetValue(adUnit, out var b)) Remove(b);
    }

    private void Remove(BannerState b)
    {
        // Must come before ReserveBannerStrips at the end, which reads _banners to decide which
        // edges stay reserved.
        _banners.Remove(b.AdUnit);
        b.Pending?.Cancel();
        b.Revenue?.Cancel();
        b.Visible = false;
        // The strip may already have been destroyed along with its scene, so it is touched only
        // while alive.
        if (b.Root is { } root && root.IsAlive)
        {
            root.SetActive(false);
            root.world.Destroy(root);
        }
        b.Root = null;
        ReserveBannerStrips();
    }

    /// <summary>A click on the banner strip.</summary>
    public void ClickBanner(string adUnit)
    {
        // Hidden and unknown banners take no clicks. The record is made now, so the later callback
        // reports the banner as it was when clicked.
        if (!_banners.TryGetValue(adUnit, out var b) || !b.Visible) return;
        var info = NewInfo(AdKind.Banner, adUnit, "", 0);
        _scheduler.Schedule(0, () =>
        {
            LogInfo("Clicked", AdKind.Banner, info);
            BannerClicked?.Invoke(adUnit, info);
        });
    }

    public Rect GetBannerLayout(string adUnit)
    {
        // An ad unit without a banner gets the rectangle of a bottom-centre one, so callers
        // receive a layout even before CreateBanner.
        var position = _banners.TryGetValue(adUnit, out var b) ? b.Position : BannerPosition.BottomCenter;
        return AdVisuals.BannerRect(position, Screen.width, Screen.height);
    }

    // ---- records ----

    private static string NextOutcome(string[] policy, int index) => policy.Length == 0 ? "fill" : policy[System.Math.Min(index, policy.Length - 1)];

    /// <summary>
    /// Anything other than "nofill" is reported as a network failure, including an outcome word the
    /// policy misspells.
    /// </summary>
    private static SdkErrorInfo LoadError(string outcome) => outcome == "nofill"
        ? new SdkErrorInfo(AdErrorCode.NoFill, "No fill.", 204, "No ad to show", "SimNetwork: no fill")
        : new SdkErrorInfo(AdErrorCode.NoNetwork, "No network connection.", -1009, "The network is unreachable", "SimNetwork: no network");

    /// <summary>
    /// Latency goes in as seconds and is stored as whole milliseconds, so 0.35 becomes 350. Banners
    /// start with revenue 0; the revenue tick puts its own amount in.
    /// </summary>
    private SdkAdInfo NewInfo(AdKind kind, string adUnit, string placement, double latency) => new(
        adUnit, kind.Format(), _settings.NetworkName, "sim-" + kind.LogName(), placement, "creative-" + (_creatives + 1),
        kind == AdKind.Banner ? 0 : _settings.Revenue, _settings.RevenuePrecision, (long)System.Math.Round(latency * 1000), "SimDSP");

    /// <summary>
    /// The ad unit id is left out of the line; kind and placement identify the ad in the log.
    /// </summary>
    private void LogInfo(string op, AdKind kind, SdkAdInfo info) =>
        _log.Begin(op).Str("kind", kind.LogName()).Str("placement", info.Placement).Str("network", info.NetworkName)
            .Num("revenue", info.Revenue).Str("precision", info.RevenuePrecision).Str("creative", info.CreativeIdentifier).End();

    private void LogError(string op, AdKind kind, SdkErrorInfo error) =>
        _log.Begin(op).Str("kind", kind.LogName()).Str("code", error.Code.ToString()).Num("codeValue", (long)error.Code)
            .Str("message", error.Message).End();

    internal void Shutdown()
    {
        // Iterates over a copy, since Remove takes entries out of _banners during the loop. Going
        // through Remove also cancels the timers and releases the reserved screen edges.
        foreach (var b in _banners.Values.ToList()) Remove(b);
    }
}
