/*
 * Draws controls and handles their input in the same call. An interactive control takes an id,
 * shifts its rectangle by the current offset, tests the mouse against the rectangle and the clip,
 * updates the shared GuiSystem state, and adds quads and text to the draw list. What must outlast
 * a call, such as the pressed control, the focused field and scroll drags, is kept there under the
 * id. BeginScrollView pushes a clip and an offset that apply to the calls after it, so
 * EndScrollView has to follow.
 */
using System.Numerics;
using Platform.Input;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Gui;

/// <summary>
/// Immediate-mode controls for diagnostics, called from <see cref="IGuiHandler.OnGUI"/>. Rectangles are
/// screen pixels with the origin at the top-left corner and y growing downwards (unlike the canvases),
/// which is the usual convention for this kind of GUI.
/// </summary>
public static class GUI
{
    private static GuiSystem S => GuiSystem.Current;

    /// <summary>
    /// Setting null goes back to the default skin, so the controls can read their styles without a
    /// check.
    /// </summary>
    public static GuiSkin skin { get => S.skin; set => S.skin = value ?? S.defaultSkin; }
    /// <summary>Tints everything drawn after it in this pass.</summary>
    public static Color color { get => S.color; set => S.color = value; }
    /// <summary>When false, controls draw but do not react.</summary>
    public static bool enabled { get => S.enabled; set => S.enabled = value; }

    /// <summary>
    /// Ids follow call order, and hotControl, keyboardControl and scrollDrags remember them between
    /// calls. Skipping a control shifts the ids of those after it, so a press or focus could pass
    /// to a neighbour. Counting up before returning leaves 0 free to mean no control.
    /// </summary>
    internal static int NextId() => ++S.nextId;

    /// <summary>
    /// Turns a caller's rectangle into absolute top-left coordinates; inside a scroll view the
    /// offset also carries the scroll position.
    /// </summary>
    private static Rect Abs(Rect r) => new(r.x + S.offset.X, r.y + S.offset.Y, r.width, r.height);

    /// <summary>
    /// Flips y for the draw list, whose y grows upwards, so the rectangle's bottom edge becomes its
    /// y. With a screen height of 600, a rectangle at y 10 and 20 high has yMax 30 and lands at
    /// 570.
    /// </summary>
    private static Rect ToScreen(Rect abs) => new(abs.x, S.screenHeight - abs.yMax, abs.width, abs.height);

    private static Color32 Tint(Color c)
    {
        var t = c * S.color;
        if (!S.enabled) t.a *= 0.5f;
        return t;
    }

    internal static void DrawBackground(Rect abs, GuiStyleState state)
    {
        if (state.background is null || abs.width <= 0 || abs.height <= 0) return;
        S.list.AddQuad(ToScreen(abs), Tint(Color.white), state.background);
    }

    internal static void DrawText(Rect abs, string text, GuiStyle style, GuiStyleState state)
    {
        if (string.IsNullOrEmpty(text)) return;
        var s = S;
        var inner = new Rect(abs.x + style.padding.left, abs.y + style.padding.top, abs.width - style.padding.horizontal, abs.height - style.padding.vertical);
        float lineH = s.measurer.LineHeight(style.fontSize);
        var lines = Lines(text);
        // The height left over by the lines is shared out by the alignment. It is negative when
        // the lines are taller than the box, and the block then starts above the inner top unless
        // the alignment factor is 0.
        float y = inner.y + (inner.height - lineH * lines.Length) * style.alignment.FromTop();
        foreach (var line in lines)
        {
            float w = s.measurer.MeasureWidth(line, style.fontSize, style.fontStyle);
            float x = inner.x + (inner.width - w) * style.alignment.Horizontal();
            // A blank line draws nothing but still moves y down, which keeps the gap in the text.
            if (line.Length > 0)
                s.list.AddText(line, new Vector2(x, s.screenHeight - y), style.fontSize, style.fontStyle, Tint(state.textColor));
            y += lineH;
        }
    }

    /// <summary>
    /// Keys are compared by reference, so equal texts in two string objects get an entry each. An
    /// entry does not keep its string alive, even though a one-line array holds that same string.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<string, string[]> SplitCache = new();

    /// <summary>The lines of a text, kept per string so that a label drawn every frame does not allocate.</summary>
    private static string[] Lines(string text)
    {
        if (text.IndexOf('\n') < 0) return SplitCache.GetValue(text, static t => [t]);
        return SplitCache.GetValue(text, static t => t.Split('\n'));
    }

    public static void Label(Rect position, string text, GuiStyle? style = null)
    {
        style ??= S.skin.label;
        var abs = Abs(position);
        DrawBackground(abs, style.normal);
        DrawText(abs, text, style, style.normal);
    }

    public static void Box(Rect position, string text = "", GuiStyle? style = null)
    {
        style ??= S.skin.box;
        var abs = Abs(position);
        DrawBackground(abs, style.normal);
        DrawText(abs, text, style, style.normal);
    }

    public static void DrawTexture(Rect position, Texture texture)
    {
        S.list.AddQuad(ToScreen(Abs(position)), Tint(Color.white), texture);
    }

    /// <summary>True in the frame the mouse is released over the button after being pressed on it.</summary>
    public static bool Button(Rect position, string text, GuiStyle? style = null) => ButtonCore(position, text, style ?? S.skin.button, repeat: false, on: false);

    /// <summary>True in every frame while the button is held down with the mouse over it.</summary>
    public static bool RepeatButton(Rect position, string text, GuiStyle? style = null) => ButtonCore(position, text, style ?? S.skin.button, repeat: true, on: false);

    /// <summary>
    /// A press over the button stores its id in hotControl, and the release clears it and counts as
    /// a click only if the mouse is still over the button. Pressing, dragging off and releasing
    /// therefore returns false. A repeat button instead returns true from the held state and
    /// ignores the release.
    /// </summary>
    private static bool ButtonCore(Rect position, string text, GuiStyle style, bool repeat, bool on)
    {
        var s = S;
        int id = NextId();
        var abs = Abs(position);
        bool over = abs.Contains(s.mouse) && InsideClip(s.mouse);
        bool result = false;
        if (s.enabled)
        {
            // Each control under the mouse overwrites hotControl, so where controls overlap the
            // one called last keeps the press.
            if (over && s.mouseDown) { s.hotControl = id; s._pressHandled = true; }
            if (s.hotControl == id)
            {
                if (repeat && over && s.mouseHeld) result = true;
                if (s.mouseUp) { if (!repeat && over) result = true; s.hotControl = 0; }
            }
        }
        // The pressed look needs both the press and the mouse over the button; dragging off drops
        // it while hotControl stays, and coming back restores it.
        var state = s.hotControl == id && over ? style.active : on ? style.onNormal : over && s.enabled ? style.hover : style.normal;
        DrawBackground(abs, state.background is null ? style.normal : state);
        DrawText(abs, text, style, state);
        return result;
    }

    public static bool Toggle(Rect position, bool value, string text, GuiStyle? style = null)
    {
        style ??= S.skin.toggle;
        var s = S;
        int id = NextId();
        var abs = Abs(position);
        bool over = abs.Contains(s.mouse) && InsideClip(s.mouse);
        if (s.enabled)
        {
            if (over && s.mouseDown) { s.hotControl = id; s._pressHandled = true; }
            // The value flips on release rather than on press, so dragging off before letting go
            // leaves it unchanged.
            if (s.hotControl == id && s.mouseUp) { if (over) value = !value; s.hotControl = 0; }
        }
        // a box on the left, checked when on, then the label
        float box = MathF.Min(abs.height - 4, 16);
        // The box is centred vertically: a control 20 high gets a 16 pixel box 2 pixels down, and
        // one 14 high gets a 10 pixel box. The label uses the full rectangle, so the style's left
        // padding has to clear the box.
        var boxRect = new Rect(abs.x + 3, abs.y + (abs.height - box) / 2, box, box);
        DrawBackground(boxRect, value ? style.onNormal : over ? style.hover : style.normal);
        DrawText(abs, text, style, style.normal);
        return value;
    }

    /// <summary>A one-line editable field: click to focus, type, Backspace deletes, Return or Escape leaves.</summary>
    public static string TextField(Rect position, string text, int maxLength = -1, GuiStyle? style = null)
    {
        style ??= S.skin.textField;
        text ??= "";
        var s = S;
        int id = NextId();
        var abs = Abs(position);
        bool over = abs.Contains(s.mouse) && InsideClip(s.mouse);
        // Focus is taken before it is tested below, so the field already reads keys in the call
        // that sees the click.
        if (s.enabled && over && s.mouseDown) { s.keyboardControl = id; s._pressHandled = true; }
        bool focused = s.keyboardControl == id;
        if (focused)
        {
            s.keyboardSeenThisFrame = id;
            var input = InputSystem.Current;
            // Editing happens at the end of the text only: Backspace first, then typed characters,
            // then the paste, each working on the result of the one before.
            if (input.GetKeyDown(KeyCode.Backspace) && text.Length > 0) text = text[..^1];
            var typed = input.TypedText;
            if (typed.Length > 0)
            {
                var sb = new System.Text.StringBuilder(text);
                foreach (char c in typed) if (!char.IsControl(c) && (maxLength < 0 || sb.Length < maxLength)) sb.Append(c);
                text = sb.ToString();
            }
            if (input.Control && input.GetKeyDown(KeyCode.V))
            {
                var paste = input.ClipboardText.Replace("\r", "").Replace("\n", " ");
                // The paste is cut to the room left: with maxLength 10 and 8 characters present, a
                // 5 character paste adds 2. The inner Max keeps the length from going negative
                // when the caller's text is already over the limit; that text is not shortened.
                text += maxLength < 0 ? paste : paste[..System.Math.Min(paste.Length, System.Math.Max(0, maxLength - text.Length))];
            }
            // Only the shared focus is cleared; the local flag stays true, so this call still
            // draws the focused look and the caret.
            if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.KeypadEnter)) s.keyboardControl = 0;
        }
        var state = focused ? style.focused : over ? style.hover : style.normal;
        DrawBackground(abs, state.background is null ? style.normal : state);
        // Text wider than the field is cut at its edges; the caret is drawn before PopClip and is
        // cut in the same way.
        s.list.PushClip(ToScreen(abs));
        DrawText(abs, text, style, state);
        if (focused)
        {
            float w = s.measurer.MeasureWidth(text, style.fontSize, style.fontStyle);
            float lh = s.measurer.LineHeight(style.fontSize);
            float x = abs.x + style.padding.left + w + 1;
            float y = abs.y + (abs.height - lh) / 2;
            s.list.AddQuad(ToScreen(new Rect(x, y, 2, lh)), Tint(state.textColor));
        }
        s.list.PopClip();
        return text;
    }

    // ---- scroll views ----

    private static Stack<Rect> Clips => S.clips;

    /// <summary>
    /// The top of the stack is already intersected with the clips below it, so checking that one is
    /// enough. Without this test, controls scrolled out of sight would still react to the mouse.
    /// </summary>
    private static bool InsideClip(Vector2 p) => Clips.Count == 0 || Clips.Peek().Contains(p);

    /// <summary>
    /// Starts a clipped area of <paramref name="position"/> showing <paramref name="viewRect"/> scrolled by
    /// <paramref name="scrollPosition"/>; the wheel over it and the scroll-bar thumbs move it. Controls until
    /// <see cref="EndScrollView"/> use coordinates inside the view.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, bool alwaysShowHorizontal = false, bool alwaysShowVertical = false)
    {
        var s = S;
        var abs = Abs(position);
        var sk = s.skin;
        // Each bar takes room from the other direction, so the vertical one is checked again once
        // the horizontal one is known. With 12 pixel bars, a 205x95 view in a 200x100 area is too
        // wide, the horizontal bar leaves 88 of height, and 95 no longer fits, so both appear.
        bool showV = alwaysShowVertical || viewRect.height > abs.height;
        bool showH = alwaysShowHorizontal || viewRect.width > abs.width - (showV ? sk.verticalScrollbar.fixedWidth : 0);
        if (showH && !showV && viewRect.height > abs.height - sk.horizontalScrollbar.fixedHeight) showV = true;
        float vw = showV ? sk.verticalScrollbar.fixedWidth : 0, hh = showH ? sk.horizontalScrollbar.fixedHeight : 0;
        var inner = new Rect(abs.x, abs.y, abs.width - vw, abs.height - hh);
        float maxX = MathF.Max(0, viewRect.width - inner.width), maxY = MathF.Max(0, viewRect.height - inner.height);

        // The first view to take the wheel marks it as used. An outer view begins before the views
        // nested in it, so it gets the wheel first.
        if (!s.wheelUsed && s.wheel != Vector2.Zero && abs.Contains(s.mouse) && InsideClip(s.mouse))
        {
            scrollPosition.Y -= s.wheel.Y * 40f;
            scrollPosition.X -= s.wheel.X * 40f;
            s.wheelUsed = true;
        }
        // Both ids are taken even when no bar is shown, so a bar that appears or vanishes does not
        // shift the ids of later controls.
        int vid = NextId(), hid = NextId();
        if (showV) scrollPosition.Y = Bar(vid, new Rect(inner.xMax, abs.y, vw, inner.height), scrollPosition.Y, inner.height, viewRect.height, vertical: true);
        if (showH) scrollPosition.X = Bar(hid, new Rect(abs.x, inner.yMax, inner.width, hh), scrollPosition.X, inner.width, viewRect.width, vertical: false);
        // Clamping comes last, so it also corrects wheel overshoot and a position left too large
        // after the content shrank.
        scrollPosition = new Vector2(System.Math.Clamp(scrollPosition.X, 0, maxX), System.Math.Clamp(scrollPosition.Y, 0, maxY));

        s.list.PushClip(ToScreen(inner));
        var clip = Clips.Count > 0 ? Clips.Peek().Intersect(inner) : inner;
        Clips.Push(clip);
        s.offsets.Push(s.offset);
        // The offset is replaced, not added to, because inner is already absolute. With inner.y
        // 50, a scroll of 30 and viewRect.y 0 it is 20, so a control at y 40 is drawn at 60.
        s.offset = new Vector2(inner.x - scrollPosition.X - viewRect.x, inner.y - scrollPosition.Y - viewRect.y);
        return scrollPosition;
    }

    public static void EndScrollView()
    {
        var s = S;
        // Without an open view there is nothing to undo. Otherwise the draw list's clip, the mouse
        // clip and the offset go back together, as they were pushed together.
        if (s.offsets.Count == 0) return;
        s.list.PopClip();
        if (Clips.Count > 0) Clips.Pop();
        s.offset = s.offsets.Pop();
    }

    /// <summary>A scroll bar in absolute coordinates; returns the new scroll value.</summary>
    private static float Bar(int id, Rect track, float value, float visible, float total, bool vertical)
    {
        var s = S;
        var sk = s.skin;
        DrawBackground(track, (vertical ? sk.verticalScrollbar : sk.horizontalScrollbar).normal);
        float length = vertical ? track.height : track.width;
        float max = MathF.Max(0, total - visible);
        // The thumb covers the visible share of the track but at least 16 pixels. A track of 100
        // showing 100 of 400 gives a thumb of 25, a travel of 75 and a max of 300, so a value of
        // 150 puts the thumb at 37.5.
        float thumbLen = total <= 0 ? length : MathF.Max(16, length * MathF.Min(1, visible / total));
        float travel = length - thumbLen;
        float mouseAlong = vertical ? s.mouse.Y - track.y : s.mouse.X - track.x;
        if (s.enabled && s.mouseDown && track.Contains(s.mouse) && InsideClip(s.mouse))
        {
            s.hotControl = id;
            s._pressHandled = true;
            float thumbStart = max <= 0 ? 0 : value / max * travel;
            // grabbing outside the thumb centres it under the mouse
            float grab = mouseAlong >= thumbStart && mouseAlong <= thumbStart + thumbLen ? mouseAlong - thumbStart : thumbLen / 2;
            s.scrollDrags[id] = new Vector2(grab, 0);
        }
        // The drag goes by hotControl alone, so it continues when the mouse leaves the track. With
        // the numbers above, a mouse at 60 that grabbed 10 into the thumb gives 50 / 75 * 300 =
        // 200. The travel test avoids a division by zero when the thumb fills the track.
        if (s.hotControl == id && s.mouseHeld && s.scrollDrags.TryGetValue(id, out var g) && travel > 0)
            value = System.Math.Clamp((mouseAlong - g.X) / travel, 0, 1) * max;
        float start = max <= 0 ? 0 : System.Math.Clamp(value / max, 0, 1) * travel;
        var thumb = vertical ? new Rect(track.x, track.y + start, track.width, thumbLen) : new Rect(track.x + start, track.y, thumbLen, track.height);
        DrawBackground(thumb, (vertical ? sk.verticalScrollbarThumb : sk.horizontalScrollbarThumb).normal);
        return value;
    }
}
