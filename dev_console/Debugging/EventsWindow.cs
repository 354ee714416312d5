/*
 * Records analytics events while its window is open and draws them as a scrolling, filterable
 * list. Open sets the window up and starts listening; from then on OnEvent turns each payload into
 * a Record, and the drawer calls Draw, which both paints the window and carries out button presses
 * and typing. Close undoes what Open did and clears the open flag it shares with the command that
 * created the window. Hiding only stops the list from being drawn, and recording goes on. Open
 * must come before the first Draw, since the styles are sized from the metrics it stores.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Gui;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace com.orvane.sdk.Internal;

internal static partial class Debugging
{
    /// <summary>The analytics events window: newest first, a filter, hide/show and text and background controls.</summary>
    internal sealed class EventsWindow
    {
        /// <summary>
        /// Holds finished text: parameters and time stamp are formatted on arrival, so later
        /// changes to the sender's map do not alter a listed event.
        /// </summary>
        internal readonly record struct Record(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters, string Stamp);

        private readonly List<Record> _events = new();
        /// <summary>
        /// Used only while the filter is not empty; SetFilter rebuilds it from _events.
        /// </summary>
        private readonly List<Record> _filtered = new();
        private string _filter = "";
        private bool _hidden;
        private Vector2 _scroll;
        private SceneObject? _blocker;
        private OnGUIDrawer? _drawer;
        /// <summary>
        /// Screen metrics taken once in Open, so the layout keeps that size until a new window is
        /// opened.
        /// </summary>
        private Metrics _m;
        /// <summary>
        /// All null until EnsureStyles has run.
        /// </summary>
        private GuiStyle? _bigBold, _title, _input, _bold, _normal, _button, _background;

        private sealed class State
        {
            public EventsWindow? Current;
        }

        private static State S => EngineLocal<State>.Value;

        internal static EventsWindow? Current { get => S.Current; private set => S.Current = value; }

        /// <summary>
        /// Returns the live list, not a copy, so a caller sees later events in it.
        /// </summary>
        internal IReadOnlyList<Record> Shown => _filter.Length == 0 ? _events : _filtered;
        internal string Filter => _filter;
        internal bool Hidden => _hidden;
        internal float BackgroundAlpha => _backgroundAlpha;
        internal float TextAlpha => _textAlpha;
        /// <summary>
        /// The fallback of 26 repeats the size set in EnsureStyles for use before the styles exist;
        /// change both together.
        /// </summary>
        internal int BoldFontSize => _bold?.fontSize ?? 26;
        internal SceneObject? Blocker => _blocker;

        private float _backgroundAlpha = 0.75f;
        private float _textAlpha = 1f;

        public void Open()
        {
            Current = this;
            _blocker = new SceneObject("~BlockerCanvas");
            var canvas = _blocker.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            canvas.sortingOrder = 32766;
            // Alpha 0 keeps the image invisible, yet as a raycast target stretched over the canvas
            // it takes pointer input that would otherwise reach the UI beneath the window.
            var image = Ui.Image("Blocker", canvas.rectTransform, new Color(0, 0, 0, 0));
            image.raycastTarget = true;
            Ui.Stretch(image.rectTransform);
            UiSystem.Current.UpdateCanvases();

            _m = ScreenMetrics();
            _drawer = new OnGUIDrawer("Events Window");
            _drawer.SetOnGUI(Draw);
            // Only events sent from now until Close are recorded; earlier ones do not appear.
            OrvaneSDK.AddListener(AnalyticsEvent, OnEvent);
        }

        /// <summary>
        /// Formats whole seconds as hours, minutes and seconds: 3725.9 is floored to 3725 and gives
        /// "01:02:05". Hours do not wrap at a day, so 360000 seconds read "100:00:00".
        /// </summary>
        internal static string Stamp(double seconds)
        {
            long t = (long)System.Math.Floor(seconds);
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", t / 3600, t / 60 % 60, t % 60);
        }

        private void OnEvent(object payload)
        {
            // A payload of another shape is dropped without a record or a log entry.
            if (!TryReadPayload(payload, out var name, out var parameters)) return;
            // Stamped with unscaled time, so the stamps advance even when the time scale is 0.
            var record = new Record(name, parameters, Stamp(Time.unscaledTimeAsDouble));
            _events.Insert(0, record);
            if (_filter.Length > 0 && name == _filter) _filtered.Insert(0, record);
        }

        /// <summary>The pair (event name, parameter map) of the analytics fan-out; a null value reads "null".</summary>
        internal static bool TryReadPayload(object? payload, out string name, out IReadOnlyList<KeyValuePair<string, string>> parameters)
        {
            // Set before any test, so a false result still leaves the caller with an empty name
            // and an empty list, not null.
            name = "";
            parameters = [];
            object? first, second;
            switch (payload)
            {
                // ITuple matches a two-element tuple whatever its element types, so senders need
                // not agree on one exact tuple type.
                case ITuple { Length: 2 } tuple: first = tuple[0]; second = tuple[1]; break;
                case KeyValuePair<string, Dictionary<string, object>> kv: first = kv.Key; second = kv.Value; break;
                default: return false;
            }
            if (first is not string eventName) return false;
            name = eventName;
            var list = new List<KeyValuePair<string, string>>();
            // A second element that is null or not a dictionary still counts as a valid event,
            // just one without parameters.
            if (second is System.Collections.IDictionary map)
                foreach (DictionaryEntry entry in map)
                    list.Add(new(entry.Key?.ToString() ?? "null", ValueText(entry.Value)));
            parameters = list;
            return true;
        }

        private static string ValueText(object? value) => value switch
        {
            null => "null",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "null",
        };

        /// <summary>A typed filter: empty shows all, otherwise every record whose name contains it.</summary>
        internal void SetFilter(string text)
        {
            // Draw's text field and other callers may pass the same text again; returning here
            // avoids a needless rebuild.
            if (text == _filter) return;
            _filter = text;
            _filtered.Clear();
            if (text.Length == 0) return;
            // Walks _events from the front, so the matches stay newest first. The comparison is
            // case-sensitive: "load" finds "ad_loaded" but not "Load".
            foreach (var r in _events)
                if (r.Name.Contains(text, StringComparison.Ordinal)) _filtered.Add(r);
        }

        /// <summary>
        /// Deactivating the blocker gives pointer input back to the UI below. The listener stays,
        /// so events that arrive meanwhile are there on Show.
        /// </summary>
        internal void Hide()
        {
            _blocker?.SetActive(false);
            _hidden = true;
        }

        internal void Show()
        {
            _blocker?.SetActive(true);
            _hidden = false;
        }

        /// <summary>
        /// Can be called again without harm, as each resource is tested and then cleared. Resetting
        /// the shared flag is what allows the command to open a new window, which starts with an
        /// empty list.
        /// </summary>
        internal void Close()
        {
            OrvaneSDK.RemoveListener(AnalyticsEvent, OnEvent);
            _isAnalyticsOpen = false;
            // The blocker may already have been destroyed elsewhere, hence the liveness test.
            if (_blocker is not null && _blocker.IsAlive) _blocker.world.Destroy(_blocker);
            _blocker = null;
            _drawer?.Destroy();
            _drawer = null;
            // Only this window's own entry is cleared, so closing an older one cannot remove a
            // newer one.
            if (Current == this) Current = null;
        }

        internal void StepBackgroundAlpha()
        {
            // The modulus lies just above 1 so that full opacity is reached: 0.75 goes to 1, and
            // the next step, 1.25 % 1.00001, wraps to about 0.25. With a modulus of exactly 1 it
            // would fall to 0 instead.
            _backgroundAlpha = (_backgroundAlpha + 0.25f) % 1.00001f;
            if (_background is not null) _background.normal.background = GuiStyle.MakeBackground(new Color(0, 0, 0, _backgroundAlpha));
        }

        internal void StepTextAlpha()
        {
            _textAlpha = (_textAlpha + 0.25f) % 1.00001f;
            // Replaces only the alpha, so green headings and cyan text keep their colours.
            foreach (var s in TextStyles()) s.normal.textColor = s.normal.textColor with { a = _textAlpha };
        }

        /// <summary>
        /// Sizes never fall below 1. After 23 steps down from the start 32, 26 and 24 are 9, 3 and
        /// 1; further steps shrink only the larger ones, and growing again does not bring the old
        /// differences back.
        /// </summary>
        internal void ChangeFontSize(int delta)
        {
            foreach (var s in TextStyles()) s.fontSize = System.Math.Max(1, s.fontSize + delta);
        }

        /// <summary>
        /// The styles that the opacity and size buttons act on; the filter caption, input field and
        /// buttons are not among them. As an iterator it runs EnsureStyles when enumeration starts,
        /// so the fields are set before they are yielded.
        /// </summary>
        private IEnumerable<GuiStyle> TextStyles()
        {
            EnsureStyles();
            yield return _bold!;
            yield return _normal!;
            yield return _bigBold!;
        }

        private void EnsureStyles()
        {
            // _bigBold stands for the whole set, so the styles are built once and later changes of
            // size or alpha are not overwritten.
            if (_bigBold is not null) return;
            var skin = GUI.skin;
            _bigBold = new GuiStyle(skin.label) { fontStyle = Platform.Rendering.FontStyle.Bold, fontSize = 32 };
            _bigBold.normal.textColor = new Color(0, 1, 0, 1);
            // Copied after the green is set, so the caption above the filter gets the same look.
            _title = new GuiStyle(_bigBold);
            _input = new GuiStyle(skin.textField) { fontStyle = Platform.Rendering.FontStyle.Bold, alignment = TextAnchor.MiddleLeft, fontSize = 64 };
            _bold = new GuiStyle(skin.label) { fontStyle = Platform.Rendering.FontStyle.Bold, fontSize = 26 };
            _bold.normal.textColor = new Color(0, 1, 1, 1);
            _normal = new GuiStyle(skin.label) { fontSize = 24 };
            _normal.normal.textColor = new Color(0, 1, 1, 1);
            _button = new GuiStyle(skin.button) { fontSize = 64, fixedWidth = 0, fixedHeight = 0 };
            _background = new GuiStyle(skin.box) { fontSize = 128, fixedWidth = _m.Rw * _m.W, fixedHeight = _m.Rh * _m.H };
            _background.normal.background = GuiStyle.MakeBackground(new Color(0, 0, 0, _backgroundAlpha));
        }

        private void Draw()
        {
            EnsureStyles();
            var m = _m;
            GUILayout.Label(" ", GUILayout.Height(0.1f * m.Rh * m.H));
            if (_hidden)
            {
                if (GUILayout.Button("Show", _button)) Show();
                return;
            }
            GUI.Box(new Rect(0, 0, m.Rw * m.W, m.Rh * m.H), "", _background);
            GUILayout.BeginHorizontal();
            // Both results are kept until EndHorizontal has run, so that returning on Close or
            // Hide never leaves the row open.
            bool hide = GUILayout.Button("Hide", _button);
            bool close = GUILayout.Button("Close", _button);
            GUILayout.EndHorizontal();
            if (close) { Close(); return; }
            if (hide) { Hide(); return; }
            GUILayout.BeginVertical();
            GUILayout.Label("Filter", _title);
            string typed = GUILayout.TextField(_filter, _input, GUILayout.Height(0.04f * m.Rh * m.H));
            GUILayout.EndVertical();
            // Applied before the list is drawn, so this pass already shows the new selection.
            if (typed != _filter) SetFilter(typed);

            var skin = GUI.skin;
            // The skin is shared with other GUI code, so its scrollbar widths are saved here and
            // restored after the view; the wider bars apply to this list only.
            float oldBar = skin.verticalScrollbar.fixedWidth, oldThumb = skin.verticalScrollbarThumb.fixedWidth;
            skin.verticalScrollbar.fixedWidth = 0.05f * m.Rw * m.W;
            skin.verticalScrollbarThumb.fixedWidth = 0.05f * m.Rw * m.W;
            _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Width(0.8f * m.Rw * m.W));
            foreach (var record in Shown)
            {
                GUILayout.Label(record.Name + " [" + record.Stamp + "]", _bigBold);
                GUILayout.BeginVertical();
                foreach (var (key, value) in record.Parameters)
                {
                    GUILayout.BeginHorizontal();
                    GUILayout.Label(key + " :", _bold);
                    GUILayout.Label(value, _normal);
                    GUILayout.FlexibleSpace();
                    GUILayout.EndHorizontal();
                }
                GUILayout.EndVertical();
                GUILayout.Label("");
                GUILayout.Label("");
                GUILayout.Label("");
            }
            // Blank space at the end lets the last record be scrolled clear of the lower edge.
            GUILayout.Label(" ", GUILayout.Height(0.1f * m.Rh * m.H));
            GUILayout.EndScrollView();
            skin.verticalScrollbar.fixedWidth = oldBar;
            skin.verticalScrollbarThumb.fixedWidth = oldThumb;

            // The button column starts at 80% of the width, where the scroll view ends. On 1080 by
            // 1920 the buttons are 216 square with tops at 1068, 852, 636 and 420, so they touch
            // without overlapping.
            float x = 0.8f * m.W * m.Rw, w = 0.2f * m.M * m.Rw, h = 0.2f * m.M * m.Rh;
            float half = MathF.Floor(m.H / 2);
            // The else-if chain carries out one action at most per pass.
            if (GUI.Button(new Rect(x, m.Rh * (half + 0.1f * m.M), w, h), "☀", _button)) StepBackgroundAlpha();
            else if (GUI.Button(new Rect(x, m.Rh * (half - 0.1f * m.M), w, h), "T", _button)) StepTextAlpha();
            else if (GUI.RepeatButton(new Rect(x, m.Rh * (half - 0.3f * m.M), w, h), "T↓", _button)) ChangeFontSize(-1);
            else if (GUI.RepeatButton(new Rect(x, m.Rh * (half - 0.5f * m.M), w, h), "T↑", _button)) ChangeFontSize(1);
        }
    }
}
