/*
 * Shows the log buffer as a virtual list, with a detail view for the tapped entry below it.
 * InitializePanel builds both views and subscribes to the console's events, the row taps and the
 * scroll position. A changed count resizes the content and forces a full check; scrolling checks
 * only the side where rows can enter. Both paths meet in UpdateScroll, which turns the scroll
 * offset into an index range and moves rows between _visibleLogs and the shared pool. A shifted
 * buffer additionally rebinds the rows in view, because their indexes then mean other entries.
 */
using Platform.Core;
using System.Numerics;
using System.Text;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace com.Orvane.InGameConsole.ViewElements;

/// <summary>
/// The logs panel: the upper half lists the buffer, one pooled 42-unit row per entry inside the visible
/// area and a 64-unit margin; the lower half shows the last tapped entry's message and stack trace.
/// </summary>
public sealed class InGameConsoleLogsPanel : Behaviour
{
    /// <summary>
    /// Extra space above and below the view, about one and a half rows, so that rows exist before
    /// they scroll into sight.
    /// </summary>
    public const float VIEW_BOUNDS_TOLERANCE = 64;
    public const int DetailFontSize = 75;

    private sealed class State
    {
        public InGameConsoleLogsPanel? _instance;
    }

    private static State S => EngineLocal<State>.Value;

    private static InGameConsoleLogsPanel? _instance { get => S._instance; set => S._instance = value; }

    /// <summary>
    /// Indexed by the numeric value of LogType, so the order must match that enum. A value outside
    /// the table makes ColorOf throw.
    /// </summary>
    private static readonly Color[] _colorMapping =
    [
        new(1, 0, 0, 1),      // Error
        new(1, 0.1f, 0.7f, 1), // Assert
        new(1, 0.5f, 0.3f, 1), // Warning
        new(1, 1, 1, 1),      // Log
        new(1, 0, 1, 1),      // Exception
    ];

    private ScrollRect _scrollRectLogItemsField = null!;
    private ScrollRect _scrollRectLogDetailField = null!;
    private RectTransform _logsContentRT = null!;
    /// <summary>
    /// Measured in InitializePanel once the anchors are set, and used from then on as the visible
    /// height.
    /// </summary>
    private float _heightOfLogsView;
    /// <summary>
    /// The offset at the last update; comparing it with the new one gives the scroll direction.
    /// </summary>
    private float _lastPosY;
    /// <summary>
    /// Makes the next update check both ends, whatever the scroll direction.
    /// </summary>
    private bool _forceCheck;
    /// <summary>
    /// Kept in ascending index order: rows are appended at the end or inserted at the front. The
    /// trimming loops and the first and last index properties depend on that.
    /// </summary>
    private readonly List<InGameConsoleLogItem> _visibleLogs = new();
    private readonly List<InGameConsoleLogItem> _rebindCopy = new();
    private Text _detailsText = null!;
    private readonly StringBuilder _detail = new();

    internal IReadOnlyList<InGameConsoleLogItem> VisibleLogs => _visibleLogs;
    internal RectTransform LogsContent => _logsContentRT;
    internal ScrollRect LogItemsScrollRect => _scrollRectLogItemsField;
    internal Text DetailsText => _detailsText;
    internal float HeightOfLogsView => _heightOfLogsView;

    public static Color ColorOf(LogType type) => _colorMapping[(int)type];

    private int? FirstVisibleLogsIndex => _visibleLogs.Count == 0 ? null : _visibleLogs[0].CurrentLogIndex;
    private int? LastVisibleLogsIndex => _visibleLogs.Count == 0 ? null : _visibleLogs[^1].CurrentLogIndex;

    internal static InGameConsoleLogsPanel InitializePanel(Transform parent)
    {
        // Returning the living panel also avoids subscribing its handlers to the events a second
        // time.
        if (_instance is not null && World.IsAlive(_instance)) return _instance;

        var panelRect = Ui.Rect("~LogsPanel", parent);
        var panel = panelRect.sceneObject.AddComponent<InGameConsoleLogsPanel>();
        _instance = panel;
        var itemsRect = Ui.Rect("~LogItemsScrollRect", panelRect);
        var detailRect = Ui.Rect("~LogDetailScrollRect", panelRect);
        panel._scrollRectLogItemsField = itemsRect.sceneObject.AddComponent<ScrollRect>();
        itemsRect.sceneObject.AddComponent<RectMask2D>();
        panel._scrollRectLogDetailField = detailRect.sceneObject.AddComponent<ScrollRect>();
        detailRect.sceneObject.AddComponent<RectMask2D>();
        panel._scrollRectLogItemsField.horizontal = false;
        panel._scrollRectLogDetailField.horizontal = false;
        var itemsContent = Ui.Rect("~LogItemsScrollRectContent", itemsRect);
        var detailContent = Ui.Rect("~LogDetailsScrollRectContent", detailRect);
        panel._logsContentRT = itemsContent;

        InGameConsole.LogCountChanged += panel.OnLogCountChanged;
        InGameConsole.LogsShifted += panel.OnLogsShifted;

        itemsContent.sceneObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        detailContent.sceneObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        panel._scrollRectLogItemsField.content = itemsContent;
        panel._scrollRectLogItemsField.viewport = itemsRect;
        panel._scrollRectLogDetailField.content = detailContent;
        panel._scrollRectLogDetailField.viewport = detailRect;

        panelRect.Set(new Vector2(0, 0.1f), new Vector2(1, 0.9f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panelRect.sceneObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.87f);
        itemsRect.Set(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        detailRect.Set(new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Must follow the Set calls, since the height results from the anchors of this rect and of
        // the panel.
        panel._heightOfLogsView = itemsRect.rect.height;

        itemsContent.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, itemsRect.rect.height));
        detailContent.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);

        var padding = Ui.Rect("~PaddingObject", detailContent);
        // An empty child placed before the text, which leaves a gap of 25 units above the message.
        padding.sizeDelta = new Vector2(padding.sizeDelta.X, 25);
        var detailText = Ui.Add<Text>("~LogDetailText", detailContent);
        detailText.fontSize = DetailFontSize;
        detailText.supportRichText = true;
        detailText.alignment = TextAnchor.UpperLeft;
        detailText.horizontalOverflow = HorizontalWrapMode.Wrap;
        detailText.verticalOverflow = VerticalWrapMode.Overflow;
        detailText.color = Color.white;
        detailText.raycastTarget = false;
        detailText.transform.localScale = Vector3.One;
        var textFitter = detailText.sceneObject.AddComponent<ContentSizeFitter>();
        textFitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        panel._detailsText = detailText;
        var layout = detailContent.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(25, 25, 0, 0);
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        // The group only stacks its children; the text gets its height from its own fitter and the
        // padding object keeps its fixed one.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        var contentFitter = detailContent.sceneObject.AddComponent<ContentSizeFitter>();
        contentFitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        contentFitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        InGameConsoleLogItem.LogItemClicked += panel.OnLogItemClicked;

        panelRect.sceneObject.SetActive(false);
        // Attached last, so that scroll changes during the setup above do not start filling rows.
        panel._scrollRectLogItemsField.onValueChanged.AddListener(panel.OnScrollChanged);
        return panel;
    }

    private void OnScrollChanged(Vector2 _) => UpdateScroll();

    private void OnLogCountChanged()
    {
        int count = InGameConsole.LogCount;
        var parentHeight = _logsContentRT.parentRect?.rect.height ?? _heightOfLogsView;
        // Never smaller than the parent. With a parent height of 600, 10 entries need 420 and the
        // content stays at 600, while 100 entries make it 4200.
        _logsContentRT.sizeDelta = new Vector2(_logsContentRT.sizeDelta.X, MathF.Max(parentHeight, count * InGameConsoleLogItem.LOG_ITEM_HEIGHT));
        // rows beyond a lowered capacity go back to the pool
        while (_visibleLogs.Count > 0 && _visibleLogs[^1].CurrentLogIndex >= count)
        {
            InGameConsoleLogItemPool.ToPool(_visibleLogs[^1]);
            _visibleLogs.RemoveAt(_visibleLogs.Count - 1);
        }
        // New entries leave the offset unchanged, which UpdateScroll would treat as upward
        // movement. It would then check only the top and miss rows to be added at the bottom.
        _forceCheck = true;
        UpdateScroll();
    }

    private void OnLogsShifted()
    {
        // The count is handled first, so rows past the end are already back in the pool when the
        // rest are rebound.
        OnLogCountChanged();
        UpdateVisibleLogs();
    }

    internal void UpdateScroll()
    {
        float y = _logsContentRT.anchoredPosition.Y;
        float h = _heightOfLogsView;
        // With offset 210 and view height 420, first is ceil(146 / 42) = 4 and last is ceil(694 /
        // 42) = 17. Near the top first can be negative, as at offset 0, where it is -1; the fill
        // loops skip an index for which TryGetLogItem returns false.
        int first = (int)MathF.Ceiling((y - VIEW_BOUNDS_TOLERANCE) / InGameConsoleLogItem.LOG_ITEM_HEIGHT);
        int last = (int)MathF.Ceiling((y + h + VIEW_BOUNDS_TOLERANCE) / InGameConsoleLogItem.LOG_ITEM_HEIGHT);
        if (_forceCheck)
        {
            // Each check trims one end and fills the other, so both are needed when the range may
            // have changed on either side.
            CheckBottomWise(first, last);
            CheckTopWise(first, last);
            _forceCheck = false;
        }
        else if (y > _lastPosY) CheckBottomWise(first, last);
        else CheckTopWise(first, last);
        _lastPosY = y;
    }

    /// <summary>
    /// For movement towards later entries: returns rows above the range to the pool and appends the
    /// missing ones below.
    /// </summary>
    private void CheckBottomWise(int first, int last)
    {
        while (_visibleLogs.Count > 0 && _visibleLogs[0].CurrentLogIndex < first)
        {
            InGameConsoleLogItemPool.ToPool(_visibleLogs[0]);
            _visibleLogs.RemoveAt(0);
        }
        // Continues after the last row present. If 4 to 17 are shown and the range becomes 5 to
        // 18, row 4 is returned and only 18 is added. After a jump that empties the list, filling
        // starts at first.
        int start = LastVisibleLogsIndex is { } lastVisible ? System.Math.Max(first, lastVisible + 1) : first;
        if (last < start) return;
        for (int i = start; i <= last; i++)
        {
            if (!InGameConsole.TryGetLogItem(i, out var entry) || entry is null) continue;
            var row = InGameConsoleLogItemPool.ProvideLogItem(_logsContentRT);
            // A pooled row still carries its former entry and index, so both have to be set again.
            row.SetLog(entry, ColorOf(entry.Type));
            row.SetLogIndex(i);
            _visibleLogs.Add(row);
        }
    }

    /// <summary>
    /// Mirror of CheckBottomWise for movement towards earlier entries: trims the end of the list
    /// and fills its front.
    /// </summary>
    private void CheckTopWise(int first, int last)
    {
        while (_visibleLogs.Count > 0 && _visibleLogs[^1].CurrentLogIndex > last)
        {
            InGameConsoleLogItemPool.ToPool(_visibleLogs[^1]);
            _visibleLogs.RemoveAt(_visibleLogs.Count - 1);
        }
        // Stops just before the first row present. Going from 5 to 18 back to 4 to 17 returns row
        // 18 and gives min(17, 4) = 4, so one row is added.
        int end = FirstVisibleLogsIndex is { } firstVisible ? System.Math.Min(last, firstVisible - 1) : last;
        if (end < first) return;
        // Runs downwards because each row is inserted at the front; counting up would reverse the
        // order of the list.
        for (int i = end; i >= first; i--)
        {
            if (!InGameConsole.TryGetLogItem(i, out var entry) || entry is null) continue;
            var row = InGameConsoleLogItemPool.ProvideLogItem(_logsContentRT);
            row.SetLogIndex(i);
            row.SetLog(entry, ColorOf(entry.Type));
            _visibleLogs.Insert(0, row);
        }
    }

    /// <summary>
    /// Gives each row the entry now stored under its index. Index, position and background stay as
    /// they are.
    /// </summary>
    private void UpdateVisibleLogs()
    {
        _rebindCopy.Clear();
        // The loop works on a copy, so a change to _visibleLogs during rebinding cannot invalidate
        // the enumeration. The list is a field to avoid a new allocation per shift.
        _rebindCopy.AddRange(_visibleLogs);
        foreach (var row in _rebindCopy)
            if (InGameConsole.TryGetLogItem(row.CurrentLogIndex, out var entry) && entry is not null)
                row.SetLog(entry, ColorOf(entry.Type));
        _rebindCopy.Clear();
    }

    private void OnLogItemClicked(InGameConsoleLogEntry entry)
    {
        _detail.Clear();
        _detailsText.text = "";
        _detailsText.color = ColorOf(entry.Type);
        _detail.Append("<b>").Append(entry.Condition).Append("</b>\n");
        // The size tag overrides the component's font size of 75, so the stack trace appears
        // smaller than the message.
        _detail.Append("<size=32>").Append(entry.Stacktrace).Append("</size>");
        _detailsText.text = _detail.ToString();
        // The text is laid out first because its fitted height feeds the parent's layout; in
        // reverse order the content would be sized from the previous message.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_detailsText.rectTransform);
        if (_detailsText.rectTransform.parentRect is { } parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }
}
