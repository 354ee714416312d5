/*
 * Represents one reusable row of the log list, made of a plain C# wrapper and a scene component
 * that refer to the same UI objects. The constructor builds the row inactive; a user enables it,
 * then gives it an entry through SetLog and a place through SetLogIndex, in either order. A tap
 * reaches the component, which raises LogItemClicked with the entry the row holds at that moment.
 * Subscribers are kept in per-engine state, so a tap notifies only listeners of the same engine.
 */
using Platform.Core;
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Events;

namespace com.Orvane.InGameConsole.ViewElements;

/// <summary>One row of the logs list: 42 units high, background by index parity, text in the type's colour.</summary>
public sealed class InGameConsoleLogItem
{
    /// <summary>
    /// Also the distance between neighbouring rows: the logs panel divides scroll offsets by it to
    /// find indexes, so position and lookup must use the same value.
    /// </summary>
    public const int LOG_ITEM_HEIGHT = 42;
    public const int FontSize = 32;

    private sealed class State
    {
        public Action<InGameConsoleLogEntry>? LogItemClicked;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action<InGameConsoleLogEntry>? LogItemClicked { add => S.LogItemClicked += value; remove => S.LogItemClicked -= value; }

    private static readonly Color _bgColorOdd = new(0, 0, 0, 1);
    private static readonly Color _bgColorEven = new(0.1f, 0.1f, 0.1f, 1);

    private readonly InGameConsoleLogItemBehaviour _behaviour;

    public InGameConsoleLogItem(Transform parent)
    {
        var rt = Ui.Rect("~LogItem", parent);
        // Kept inactive while its parts are added; Enable shows it once it is wanted.
        rt.sceneObject.SetActive(false);
        rt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, LOG_ITEM_HEIGHT));
        _behaviour = rt.sceneObject.AddComponent<InGameConsoleLogItemBehaviour>();
        var bg = Ui.Add<Image>("~LogItemBG", rt);
        Ui.Stretch(bg.rectTransform);
        var text = Ui.Add<Text>("~LogItemText", rt);
        Ui.Stretch(text.rectTransform);
        text.fontSize = FontSize;
        text.alignment = TextAnchor.MiddleLeft;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Truncate;
        // Markup inside a log message is shown as written instead of being interpreted.
        text.supportRichText = false;
        // The label takes no pointer hits, which leaves them to the background behind it.
        text.raycastTarget = false;
        _behaviour.Bind(this, text, rt, bg);
    }

    /// <summary>
    /// A position in the log buffer, not the identity of an entry: after the buffer shifts, the
    /// same index can stand for another entry.
    /// </summary>
    public int CurrentLogIndex { get; private set; }

    internal InGameConsoleLogItemBehaviour Behaviour => _behaviour;

    public void Enable() => _behaviour.sceneObject.SetActive(true);
    public void Disable() => _behaviour.sceneObject.SetActive(false);

    public void SetLogIndex(int logIndex)
    {
        CurrentLogIndex = logIndex;
        var rt = _behaviour.RectTransform!;
        // Offsets run downwards from the top of the content, so index 10 lies at -420.
        rt.anchoredPosition = new Vector2(0, -LOG_ITEM_HEIGHT * logIndex);
        // Only the height is set; the width comes from the anchors, which span the parent.
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, LOG_ITEM_HEIGHT);
        _behaviour.BackgroundImage!.color = logIndex % 2 == 0 ? _bgColorEven : _bgColorOdd;
    }

    public void SetLog(InGameConsoleLogEntry log, Color color) => _behaviour.SetLog(log, color);

    internal static void RaiseClicked(InGameConsoleLogEntry entry) => S.LogItemClicked?.Invoke(entry);

    /// <summary>The row's component: shows one entry and raises <see cref="LogItemClicked"/> when tapped.</summary>
    public sealed class InGameConsoleLogItemBehaviour : Behaviour, IPointerClickHandler
    {
        private InGameConsoleLogEntry? _log;

        public Text? LogText { get; private set; }
        public RectTransform? RectTransform { get; private set; }
        public Image? BackgroundImage { get; private set; }
        public InGameConsoleLogEntry? Log => _log;

        /// <summary>
        /// Must run before SetLog or SetLogIndex, which use these references without a null check.
        /// </summary>
        internal void Bind(InGameConsoleLogItem owner, Text text, RectTransform rt, Image bg)
        {
            LogText = text;
            RectTransform = rt;
            BackgroundImage = bg;
        }

        public void SetLog(InGameConsoleLogEntry log, Color color)
        {
            // Kept until the next SetLog; disabling the row does not clear it.
            _log = log;
            var text = LogText!;
            text.color = color;
            text.fontStyle = log.Type is LogType.Exception or LogType.Assert ? FontStyle.Bold : FontStyle.Normal;
            text.text = log.Condition;
        }

        protected override void OnEnable() => transform.localScale = Vector3.One;

        public void OnPointerClick(PointerEventData eventData)
        {
            // A row that has not been given an entry ignores the tap.
            if (_log is not null) RaiseClicked(_log);
        }
    }
}
