using System.Runtime.CompilerServices;
using com.orvane.sdk.utilities;
using com.orvane.sdk.utilities.instanced;
using Platform.Core;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Events;

namespace com.orvane.sdk;

/// <summary>
/// The game-progress parameters of analytics events: which UI element triggered the event, the level index
/// and tag, the level index at the previous ad opportunity, and the game's extras. The game registers its
/// three hooks with <see cref="RegisterGameHooks"/>; an absent or throwing hook gives -1, "-1" or no extras.
/// </summary>
public static class InGameAnalyticsProvider
{
    public const string NO_CLICKS_YET = "[NO_CLICKS_YET]";

    private sealed class State
    {
        public Func<int>? _levelIndexGetter;
        public Func<string>? _levelTagGetter;
        public Func<Dictionary<string, object>?>? _additionalAnalyticsGetter;
        public string _manuallyTrackedName = NO_CLICKS_YET;
        public int _lastLevelIndex = -1;
        public int _lastLevelIndexCache = -1;
        public Action? _firstLevelStart;
        // The parameters of one event, gathered here and copied into the event's map (main thread).
        public readonly Dictionary<string, object> _scratch = new();
        public bool _scratchInUse;
    }

    private static State S => EngineLocal<State>.Value;

    private static Func<int>? _levelIndexGetter { get => S._levelIndexGetter; set => S._levelIndexGetter = value; }
    private static Func<string>? _levelTagGetter { get => S._levelTagGetter; set => S._levelTagGetter = value; }
    private static Func<Dictionary<string, object>?>? _additionalAnalyticsGetter { get => S._additionalAnalyticsGetter; set => S._additionalAnalyticsGetter = value; }
    private static string _manuallyTrackedName { get => S._manuallyTrackedName; set => S._manuallyTrackedName = value; }
    private static int _lastLevelIndex { get => S._lastLevelIndex; set => S._lastLevelIndex = value; }
    private static int _lastLevelIndexCache { get => S._lastLevelIndexCache; set => S._lastLevelIndexCache = value; }
    private static Action? _firstLevelStart { get => S._firstLevelStart; set => S._firstLevelStart = value; }

    private static GlobalData.GlobalDataObject _levelIndexObject => GlobalData.Get("OrvaneLT_LevelIndex");
    private static GlobalData.GlobalDataObject _levelTagObject => GlobalData.Get("OrvaneLT_LevelTag");

    /// <summary>The game's hooks "GetCurrentLevelIndex", "GetCurrentLevelTag" and "GetAdditionalAnalytics".</summary>
    public static void RegisterGameHooks(Func<int>? getCurrentLevelIndex, Func<string>? getCurrentLevelTag,
        Func<Dictionary<string, object>?>? getAdditionalAnalytics)
    {
        _levelIndexGetter = getCurrentLevelIndex;
        _levelTagGetter = getCurrentLevelTag;
        _additionalAnalyticsGetter = getAdditionalAnalytics;
    }

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void Initialize()
    {
        _firstLevelStart = () =>
        {
            OrvaneSDK.TryRemoveListener(OrvaneEvent.LevelTracking.BEGIN_TRACKING, _firstLevelStart!);
            GetCurrentLevelIndex();
            GetCurrentLevelTag();
            UpdateLastLevelIndexLocal(GetCurrentLevelIndex());
        };
        OrvaneSDK.AddListener(OrvaneEvent.LevelTracking.BEGIN_TRACKING, _firstLevelStart, false, 0);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_INT_OPP, (Action)OnOpportunity);
        OrvaneSDK.AddListener(OrvaneEvent.InternalAnalytics.AD_REW_OPP, (Action)OnOpportunity);
        TouchTrackingUtility.TouchDownTracked += OnTouchDownTracked;
        TouchTrackingUtility.TouchUpTracked += OnTouchUpTracked;
    }

    private static void OnOpportunity() => UpdateLastLevelIndexLocal(GetCurrentLevelIndex());

    public static int GetCurrentLevelIndex()
    {
        if (_levelIndexGetter is null) return -1;
        try
        {
            int value = _levelIndexGetter();
            _levelIndexObject.Set(SmallInts.Box(value));
            return value;
        }
        catch (Exception)
        {
            return -1;
        }
    }

    public static string GetCurrentLevelTag()
    {
        if (_levelTagGetter is null) return "-1";
        try
        {
            string value = _levelTagGetter() ?? "";
            _levelTagObject.Set(value);
            return value;
        }
        catch (Exception)
        {
            return "-1";
        }
    }

    public static Dictionary<string, object>? GetAdditionalAnalytics()
    {
        if (_additionalAnalyticsGetter is null) return null;
        try { return _additionalAnalyticsGetter(); }
        catch (Exception)
        {
            return null;
        }
    }

    public static void UpdateLastLevelIndexLocal(int levelIndex)
    {
        _lastLevelIndex = _lastLevelIndexCache;
        _lastLevelIndexCache = levelIndex;
    }

    public static Dictionary<string, object> GetGameProgressTracingParameters()
    {
        var d = new Dictionary<string, object>();
        FillGameProgressTracingParameters(d);
        return d;
    }

    /// <summary>
    /// Adds the game-progress parameters to an event's map, keeping the keys it already has, in the order
    /// <see cref="GetGameProgressTracingParameters"/> gives them; builds no map of its own.
    /// </summary>
    public static void AddGameProgressTracingParameters(Dictionary<string, object> target)
    {
        var state = S;
        // A hook that sends an event of its own while the map is being gathered gets a map of its own.
        bool own = !state._scratchInUse;
        var d = own ? state._scratch : new Dictionary<string, object>();
        state._scratchInUse |= own;
        try
        {
            FillGameProgressTracingParameters(d);
            foreach (var (key, value) in d) target.TryAdd(key, value);
        }
        finally
        {
            if (own)
            {
                d.Clear();
                state._scratchInUse = false;
            }
        }
    }

    private static void FillGameProgressTracingParameters(Dictionary<string, object> d)
    {
        string name = TriggerName(pressTargetsOnly: true, out _) ?? "";
        if (name.Length == 0) name = _manuallyTrackedName;
        if (name.Length > 0) d["TriggerAction"] = name;
        int levelIndex = GetCurrentLevelIndex();
        if (levelIndex >= 0) d["LevelIndex"] = SmallInts.Box(levelIndex);
        d["PrevOppLevelIndex"] = SmallInts.Box(_lastLevelIndex);
        string tag = GetCurrentLevelTag();
        if (tag.Length > 0) d["LevelTag"] = tag;
        if (GetAdditionalAnalytics() is { } extras)
            foreach (var (key, value) in extras) d[key] = value;
    }

    private static void OnTouchDownTracked(int touchCount)
    {
        _manuallyTrackedName = "";
        if (TriggerElement(pressTargetsOnly: false, out _) is { } element && Names(element).Down is { Length: > 0 } down) _manuallyTrackedName = down;
    }

    private static void OnTouchUpTracked(int touchCount)
    {
        if (TriggerElement(pressTargetsOnly: true, out _) is { } element && Names(element).Up is { Length: > 0 } up) _manuallyTrackedName = up;
    }

    /// <summary>
    /// Walks the touches from the newest down: the display name of the first target with a UI element, or
    /// null when pointer data is missing or nothing is found. The touch-down walk looks at the raycasts first.
    /// </summary>
    private static string? TriggerName(bool pressTargetsOnly, out bool missingPointerData) =>
        TriggerElement(pressTargetsOnly, out missingPointerData) is { } element ? Names(element).Display : null;

    private static SceneObject? TriggerElement(bool pressTargetsOnly, out bool missingPointerData)
    {
        missingPointerData = false;
        int count = Platform.Input.Input.touchCount;
        for (int i = count - 1; i >= 0; i--)
        {
            var data = GetLastPointerEventDataForPointer(Platform.Input.Input.GetTouch(i).fingerId);
            if (data is null)
            {
                missingPointerData = true;
                return null;
            }
            SceneObject? target = pressTargetsOnly
                ? data.pointerPress ?? data.lastPress
                : data.pointerCurrentRaycast.gameObject ?? data.pointerPressRaycast.gameObject ?? data.pointerPress ?? data.lastPress;
            if (target is null) continue;
            var element = UiElementOf(target);
            if (element is null) continue;
            return element;
        }
        return null;
    }

    private static PointerEventData? GetLastPointerEventDataForPointer(int pointerId)
    {
        if (pointerId < 0) return null;
        var engine = Engine.Current;
        if (engine is null || !engine.TryGetSystem<EventSystem>(out var eventSystem) || eventSystem is null) return null;
        return eventSystem.GetPointer(pointerId);
    }

    private static SceneObject? UiElementOf(SceneObject target) =>
        Nearest<Button>(target) ?? Nearest<IPointerClickHandler>(target) ?? Nearest<IPointerDownHandler>(target) ?? Nearest<IPointerUpHandler>(target);

    private static SceneObject? Nearest<T>(SceneObject target) where T : class
    {
        for (var t = target.transform; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<T>() is not null) return t.sceneObject;
        return null;
    }

    // Every press looks up its element's names: they are built once per element (again only when the element
    // or its parent is renamed), so that a tap builds no strings. The table does not keep an element alive.
    private sealed class PressNames
    {
        public string? Parent, Name;
        public string Display = "", Down = "", Up = "";
    }

    private static readonly ConditionalWeakTable<SceneObject, PressNames> _pressNames = new();

    private static PressNames Names(SceneObject element)
    {
        var names = _pressNames.GetOrCreateValue(element);
        string? parent = element.transform.parent?.sceneObject.name;
        if (names.Name is not null && ReferenceEquals(names.Name, element.name) && ReferenceEquals(names.Parent, parent)) return names;
        names.Parent = parent;
        names.Name = element.name;
        names.Display = parent is null ? element.name : parent + "/" + element.name;
        names.Down = names.Display.Length > 0 ? "[CachedTrack(Down)]" + names.Display : "";
        names.Up = names.Display.Length > 0 ? "[CachedTrack(Up)]" + names.Display : "";
        return names;
    }
}
