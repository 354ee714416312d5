/*
 * Keeps an editable string with a caret and a selection, and mirrors the string into a text
 * component. Selecting the field starts an edit through Activate, Update then turns keys into
 * calls to Move, Insert and Replace, and losing the selection or being disabled ends it through
 * EndEdit. Text set from code goes through SetText, while typing goes through Replace; both update
 * the display before they notify listeners. DrawOverlay paints the caret or the selection, using
 * the same width measurements that map a click to a caret position.
 */
using Platform.Input;
using Platform.Math;
using Platform.Scene;
using Platform.UI.Events;

namespace Platform.UI;

/// <summary>
/// Editable one-line text. Clicking selects it; while selected it takes typed characters, paste
/// (Ctrl+V), copy (Ctrl+C), select all (Ctrl+A), Backspace, Delete, arrows, Home and End; Return or
/// leaving it ends the edit. Characters the content type does not allow are dropped.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ICanvasOverlay
{
    public enum ContentType { Standard, Alphanumeric, IntegerNumber, DecimalNumber }
    public sealed class OnChangeEvent : UiEvent<string>;
    public sealed class SubmitEvent : UiEvent<string>;

    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    /// <summary>0 means no limit.</summary>
    public int characterLimit;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public Color selectionColor = new(0.66f, 0.8f, 1f, 0.75f);
    public float caretWidth = 3f;
    public float caretBlinkRate = 1.7f;
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();

    private string _text = "";
    /// <summary>
    /// The selection lies between these two indices, in either order; equal values mean a bare
    /// caret. Both stay within 0 to _text.Length, which the slicing and Remove calls depend on.
    /// </summary>
    [NonCloned] private int _caret, _anchor;
    [NonCloned] private bool _focused;

    public string text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    public bool isFocused => _focused;

    /// <summary>
    /// Moves the anchor too, which drops the selection. The two selection properties below move one
    /// end each.
    /// </summary>
    public int caretPosition { get => _caret; set { _caret = System.Math.Clamp(value, 0, _text.Length); _anchor = _caret; } }
    public int selectionAnchorPosition { get => _anchor; set => _anchor = System.Math.Clamp(value, 0, _text.Length); }
    public int selectionFocusPosition { get => _caret; set => _caret = System.Math.Clamp(value, 0, _text.Length); }
    private int SelStart => System.Math.Min(_caret, _anchor);
    private int SelEnd => System.Math.Max(_caret, _anchor);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        // Ends a running edit so that listeners still get onEndEdit when the field is disabled.
        if (_focused) EndEdit();
        base.OnDisable();
    }

    private void SetText(string value, bool notify)
    {
        // The value is filtered as if typed into an empty field, so "12a3" becomes "123" for
        // IntegerNumber. If the filtered and cut text equals the current one, nothing is refreshed
        // and no event is raised.
        var filtered = Filter(value, 0, "");
        if (characterLimit > 0 && filtered.Length > characterLimit) filtered = filtered[..characterLimit];
        if (filtered == _text) return;
        _text = filtered;
        // The caret and anchor are pulled back into the shorter text before listeners can read
        // them.
        _caret = System.Math.Min(_caret, _text.Length);
        _anchor = System.Math.Min(_anchor, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (textComponent is not null && Component.Alive(textComponent))
        {
            // Rich text is switched off so that typed markup shows as plain characters and the
            // measured widths belong to the visible text.
            textComponent.supportRichText = false;
            textComponent.text = _text;
        }
        if (placeholder is not null && Component.Alive(placeholder)) placeholder.enabled = _text.Length == 0;
    }

    /// <summary>The allowed characters of <paramref name="insert"/> at <paramref name="at"/> in <paramref name="current"/>.</summary>
    private string Filter(string insert, int at, string current)
    {
        var sb = new System.Text.StringBuilder(insert.Length);
        var text = current;
        foreach (char c in insert)
        {
            // The position counts only accepted characters: inserting "x-5" at 0 as IntegerNumber
            // drops the x, so the minus still lands at 0 and "-5" remains.
            int pos = at + sb.Length;
            if (!Accepts(c, pos, text, sb)) continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    private bool Accepts(char c, int pos, string current, System.Text.StringBuilder pending)
    {
        if (char.IsControl(c)) return false;
        // Looks at both the existing text and the characters accepted so far, so one paste cannot
        // bring in two separators: "1.2,3" becomes "1.23".
        bool has(char x) => current.Contains(x) || pending.ToString().Contains(x);
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                if (c is >= '0' and <= '9') return true;
                return c == '-' && pos == 0 && !has('-');
            case ContentType.DecimalNumber:
                if (c is >= '0' and <= '9') return true;
                if (c == '-') return pos == 0 && !has('-');
                // one decimal separator, '.' or ',' (the caller parses in its culture)
                return (c == '.' || c == ',') && !has('.') && !has(',');
            case ContentType.Alphanumeric:
                return c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            default:
                return true;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        if (EventSystem.current.currentSelectedGameObject != sceneObject) Select();
        else if (!_focused) Activate();
        // Comes after activation, which selects the whole text; setting both ends here replaces
        // that with a caret at the click.
        _caret = CaretFromScreen(eventData.position);
        _anchor = _caret;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        Activate();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // The check on _focused, repeated wherever an edit can end, gives one onEndEdit per edit.
        if (_focused) EndEdit();
        base.OnDeselect(eventData);
    }

    /// <summary>Starts editing with the caret at the end and everything selected.</summary>
    public void ActivateInputField()
    {
        if (EventSystem.current.currentSelectedGameObject != sceneObject) Select();
        else Activate();
    }

    public void DeactivateInputField()
    {
        // Ends the edit but leaves the object selected in the event system.
        if (_focused) EndEdit();
    }

    private void Activate()
    {
        if (!IsInteractable()) return;
        _focused = true;
        // Anchor at the start and caret at the end select everything, so the first typed character
        // replaces the old text.
        _anchor = 0;
        _caret = _text.Length;
    }

    private void EndEdit()
    {
        // Cleared before the event, so a listener that disables or deactivates the field does not
        // end the edit a second time.
        _focused = false;
        onEndEdit.Invoke(_text);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) return;
        var input = InputSystem.Current;
        bool ctrl = input.Control, shift = input.Shift;
        if (ctrl && input.GetKeyDown(KeyCode.A)) { _anchor = 0; _caret = _text.Length; }
        else if (ctrl && input.GetKeyDown(KeyCode.C)) { if (SelEnd > SelStart) input.ClipboardText = _text[SelStart..SelEnd]; }
        else if (ctrl && input.GetKeyDown(KeyCode.X)) { if (SelEnd > SelStart) { input.ClipboardText = _text[SelStart..SelEnd]; Replace(""); } }
        else if (ctrl && input.GetKeyDown(KeyCode.V)) Insert(input.ClipboardText ?? "");
        if (input.GetKeyDown(KeyCode.Backspace))
        {
            if (SelEnd > SelStart) Replace("");
            else if (_caret > 0) { _anchor = _caret - 1; Replace(""); }
        }
        if (input.GetKeyDown(KeyCode.Delete))
        {
            if (SelEnd > SelStart) Replace("");
            else if (_caret < _text.Length) { _anchor = _caret + 1; Replace(""); }
        }
        // An arrow key without Shift collapses a selection to its left or right end instead of
        // stepping one character. Move clamps, so stepping past either end is harmless.
        if (input.GetKeyDown(KeyCode.LeftArrow)) Move(SelEnd > SelStart && !shift ? SelStart : _caret - 1, shift);
        if (input.GetKeyDown(KeyCode.RightArrow)) Move(SelEnd > SelStart && !shift ? SelEnd : _caret + 1, shift);
        if (input.GetKeyDown(KeyCode.Home)) Move(0, shift);
        if (input.GetKeyDown(KeyCode.End)) Move(_text.Length, shift);
        // Typed text is ignored while Ctrl is held, so shortcuts do not also insert their letters.
        if (!ctrl && input.TypedText.Length > 0) Insert(input.TypedText);
        // Clearing the selection leads to OnDeselect, which ends the edit. Escape takes the same
        // path and keeps the text as typed.
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape))
            EventSystem.current.SetSelectedGameObject(null);
    }

    private void Move(int to, bool extend)
    {
        _caret = System.Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    private void Insert(string s)
    {
        s = s.Replace("\r", "").Replace("\n", "");
        // The new characters are checked against the text without the selection, since that part
        // goes away: with "-5" fully selected, a new minus is accepted.
        var rest = _text.Remove(SelStart, SelEnd - SelStart);
        var ok = Filter(s, SelStart, rest);
        // Only the room left by the remaining text is used: limit 5 with 2 characters remaining
        // takes 3. The inner Max covers text already longer than the limit.
        if (characterLimit > 0) ok = ok[..System.Math.Min(ok.Length, System.Math.Max(0, characterLimit - rest.Length))];
        if (ok.Length == 0 && SelEnd == SelStart) return;
        Replace(ok);
    }

    private void Replace(string with)
    {
        // Read before the caret moves, because SelStart depends on it. Replacing "bc" in "abcd"
        // with "X" gives "aXd" and a caret at 2.
        int start = SelStart;
        var next = _text.Remove(start, SelEnd - start).Insert(start, with);
        _caret = _anchor = start + with.Length;
        // Replacing a selection with identical text moves the caret but raises no change event.
        if (next == _text) return;
        _text = next;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    private float PrefixWidth(int index)
    {
        if (textComponent is null) return 0;
        var m = Rendering.Presentation.Current.TextMeasurer;
        return m.MeasureWidth(_text.AsSpan(0, System.Math.Min(index, _text.Length)), textComponent.fontSize, textComponent.fontStyle);
    }

    private int CaretFromScreen(System.Numerics.Vector2 screen)
    {
        if (textComponent is null || !textComponent.rectTransform.ScreenPointToLocal(screen, out var local)) return _text.Length;
        float x = local.X - LineStart();
        for (int i = 0; i < _text.Length; i++)
            if ((PrefixWidth(i) + PrefixWidth(i + 1)) / 2 > x) return i;
        return _text.Length;
    }

    private float LineStart()
    {
        var t = textComponent!;
        var r = t.rectTransform.rect;
        return r.xMin + (r.width - PrefixWidth(_text.Length)) * t.alignment.Horizontal();
    }

    public void DrawOverlay(UiDrawContext ctx)
    {
        if (!_focused || textComponent is null || !Component.Alive(textComponent)) return;
        var t = textComponent;
        var tr = t.rectTransform;
        // caret and selection are drawn in the text's space
        var m = tr.localToWorldMatrix;
        ctx.SetMatrix(m);
        var r = tr.rect;
        float lineH = ctx.Measurer.LineHeight(t.fontSize);
        // Vertical counterpart of LineStart: the spare height times the alignment factor is taken
        // off the top edge.
        float top = r.yMax - (r.height - lineH) * t.alignment.FromTop();
        float x0 = LineStart();
        // A selection is drawn in place of the caret, so the blink below applies only to a bare
        // caret.
        if (SelEnd > SelStart)
        {
            float a = x0 + PrefixWidth(SelStart), b = x0 + PrefixWidth(SelEnd);
            ctx.Quad(Rect.MinMaxRect(a, top - lineH, b, top), new Rect(0, 0, 1, 1), ctx.Tinted(selectionColor), null);
            return;
        }
        double time = Core.Time.unscaledTimeAsDouble;
        // The caret shows in the first half of each cycle; a rate of 1.7 gives cycles of about
        // 0.59. A rate of zero or less keeps it on. Unscaled time keeps it blinking when game time
        // is slowed or stopped.
        if (caretBlinkRate > 0 && (time * caretBlinkRate) % 1.0 > 0.5) return;
        float cx = x0 + PrefixWidth(_caret);
        ctx.Quad(new Rect(cx, top - lineH, caretWidth, lineH), new Rect(0, 0, 1, 1), ctx.Tinted(caretColor), null);
    }
}
