/*
 * Gives immediate-mode controls their rectangles from a stack of open groups, then hands them to
 * GUI to draw. Each control measures its text, asks GuiLayoutState.Next for a rectangle and moves
 * the current group's cursor on. When a group ends, its measured size is stored under an id taken
 * from call order, and the group with that id reads it the next time round to size itself and
 * share out free space. Begin and End calls must therefore nest, and a stable order of groups
 * keeps the stored sizes matched.
 */
using System.Numerics;
using Platform.Math;

namespace Platform.Gui;

public enum GuiLayoutOptionKind { Width, Height, MinWidth, MinHeight, ExpandWidth, ExpandHeight }

/// <summary>
/// For the two Expand kinds the value is a flag: 0 means false and anything else true.
/// </summary>
public readonly record struct GuiLayoutOption(GuiLayoutOptionKind kind, float value);

/// <summary>
/// Automatic placement of the immediate-mode controls in vertical and horizontal groups. Flexible
/// space and expanding controls share what the group's other content left free in the previous frame,
/// so a layout settles in one frame after its content changes.
/// </summary>
public static class GUILayout
{
    private static GuiLayoutState L => GuiSystem.Current.layout;

    public static GuiLayoutOption Width(float w) => new(GuiLayoutOptionKind.Width, w);
    public static GuiLayoutOption Height(float h) => new(GuiLayoutOptionKind.Height, h);
    public static GuiLayoutOption MinWidth(float w) => new(GuiLayoutOptionKind.MinWidth, w);
    public static GuiLayoutOption MinHeight(float h) => new(GuiLayoutOptionKind.MinHeight, h);
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOptionKind.ExpandWidth, expand ? 1 : 0);
    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOptionKind.ExpandHeight, expand ? 1 : 0);

    /// <summary>Lays out what follows inside <paramref name="screenRect"/> (top-left origin) as a vertical group.</summary>
    public static void BeginArea(Rect screenRect) => L.Begin(screenRect, horizontal: false, isArea: true);
    /// <summary>
    /// The three plain End methods do the same thing, closing the innermost open group whatever its
    /// kind, so a missing or extra call shifts the closing of the groups around it.
    /// </summary>
    public static void EndArea() => L.End();

    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => BeginVertical(null, options);
    public static void BeginVertical(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(false, style, options);
    public static void EndVertical() => L.End();
    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => BeginHorizontal(null, options);
    public static void BeginHorizontal(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) => BeginGroup(true, style, options);
    public static void EndHorizontal() => L.End();

    /// <summary>
    /// The parent must place the group before its children are known, so the size recorded at its
    /// last End stands in for the content. It is zero the first time, when only options or
    /// stretching give the group any extent. The box is drawn before the children so that it lies
    /// behind them.
    /// </summary>
    private static void BeginGroup(bool horizontal, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var l = L;
        var size = l.LastSize(l.PeekNextGroupId());
        var r = l.Next(size, true, false, options);
        if (style is not null) GUI.Box(r, "", style);
        l.Begin(r, horizontal, isArea: false);
    }

    public static void Space(float pixels) => L.Advance(pixels);
    public static void FlexibleSpace() => L.Flexible();

    public static void Label(string text, params ReadOnlySpan<GuiLayoutOption> options) => Label(text, null, options);
    public static void Label(string text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= GuiSystem.Current.skin.label;
        GUI.Label(Rect(text, style, options), text, style);
    }

    public static void Box(string text, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var style = GuiSystem.Current.skin.box;
        GUI.Box(Rect(text, style, options), text, style);
    }

    public static bool Button(string text, params ReadOnlySpan<GuiLayoutOption> options) => Button(text, null, options);
    public static bool Button(string text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= GuiSystem.Current.skin.button;
        return GUI.Button(Rect(text, style, options), text, style);
    }

    public static bool RepeatButton(string text, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var style = GuiSystem.Current.skin.button;
        return GUI.RepeatButton(Rect(text, style, options), text, style);
    }

    public static string TextField(string text, params ReadOnlySpan<GuiLayoutOption> options) => TextField(text, null, options);

    public static string TextField(string text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= GuiSystem.Current.skin.textField;
        // Empty text is measured as one space, so the field's width is more than its padding; the
        // text passed on stays empty.
        return GUI.TextField(Rect(text.Length == 0 ? " " : text, style, options), text, -1, style);
    }

    public static bool Toggle(bool value, string text, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var style = GuiSystem.Current.skin.toggle;
        return GUI.Toggle(Rect(text, style, options), value, text, style);
    }

    /// <summary>A scroll view that fills the space it is given (options set its size) around a vertical group.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GuiLayoutOption> options)
    {
        // The outer rectangle is taken from the parent group first, because GUI.BeginScrollView
        // changes the offset. Callers must keep the returned position and pass it in next time, as
        // the layout does not store it.
        var l = L;
        int id = l.PeekNextGroupId();
        var content = l.LastSize(id);
        var outer = l.Next(new Vector2(content.X, content.Y), true, true, options);
        var pos = GUI.BeginScrollView(outer, scrollPosition, new Rect(0, 0, MathF.Max(outer.width - GuiSystem.Current.skin.verticalScrollbar.fixedWidth, content.X), content.Y));
        // The content group starts at 0,0 because the scroll view's offset already leads to the
        // right place. Its height is unbounded, and it gives up the bar's width only if the
        // content was taller than the view last time.
        l.Begin(new Rect(0, 0, outer.width - (content.Y > outer.height ? GuiSystem.Current.skin.verticalScrollbar.fixedWidth : 0), float.PositiveInfinity), horizontal: false, isArea: true, scrollView: true);
        return pos;
    }

    public static void EndScrollView()
    {
        // Ending the group records the content size that the next BeginScrollView uses for its
        // range; the clip and offset are removed after that.
        L.End();
        GUI.EndScrollView();
    }

    private static Rect Rect(string text, GuiStyle style, ReadOnlySpan<GuiLayoutOption> options) =>
        L.Next(style.CalcSize(text), style.stretchWidth, style.stretchHeight, options);
}

internal sealed class GuiLayoutState
{
    /// <summary>
    /// This is a struct, so the stack hands out copies: a method that changes a group has to pop
    /// it, edit it and push it back, or the change is lost.
    /// </summary>
    private struct Group
    {
        public int id;
        public Rect rect;
        public bool horizontal, isArea, scrollView;
        /// <summary>
        /// The cursor is the coordinate where the next item starts along the group's direction;
        /// cross is the largest extent seen in the other direction.
        /// </summary>
        public float cursor, cross;
        /// <summary>
        /// Pixels used by items of fixed size, each with the spacing after it, and by explicit
        /// spaces. Flexible items are only counted, in flexCount.
        /// </summary>
        public float fixedSum;
        public int flexCount;
        public int items;
    }

    private const float Spacing = 4f;
    private readonly Stack<Group> _groups = new();
    /// <summary>
    /// Results of closed groups by id. They outlive the frame, which is what lets a group use its
    /// previous measurements.
    /// </summary>
    private readonly Dictionary<int, (Vector2 size, float fixedSum, int flexCount)> _last = new();
    private int _nextGroupId;

    /// <summary>
    /// Ids restart per frame, not per pass, so passes within one frame do not overwrite each
    /// other's stored sizes.
    /// </summary>
    public void BeginFrame() => _nextGroupId = 0;

    public void BeginPass() => _groups.Clear();

    /// <summary>
    /// Closes whatever is still open, including the screen-wide group that Next may have opened by
    /// itself, so that those sizes are recorded too.
    /// </summary>
    public void EndPass()
    {
        while (_groups.Count > 0) End();
    }

    public int PeekNextGroupId() => _nextGroupId + 1;

    public Vector2 LastSize(int id) => _last.TryGetValue(id, out var v) ? v.size : Vector2.Zero;

    public void Begin(Rect rect, bool horizontal, bool isArea, bool scrollView = false)
    {
        int id = ++_nextGroupId;
        _groups.Push(new Group { id = id, rect = rect, horizontal = horizontal, isArea = isArea, scrollView = scrollView, cursor = horizontal ? rect.x : rect.y });
    }

    public void End()
    {
        if (_groups.Count == 0) return;
        var g = _groups.Pop();
        // The spacing after the last item is taken off again. A vertical group at y 10 with items
        // of 20 and 30 moves its cursor to 34 and then 68, which gives 68 - 10 - 4 = 54. Explicit
        // spaces are not items, so a group holding only those loses nothing.
        float along = (g.horizontal ? g.cursor - g.rect.x : g.cursor - g.rect.y) - (g.items > 0 ? Spacing : 0);
        var size = g.horizontal ? new Vector2(along, g.cross) : new Vector2(g.cross, along);
        _last[g.id] = (size, g.fixedSum, g.flexCount);
    }

    private float FlexShare(in Group g)
    {
        // Without a stored result, or with no flexible item in it, the share is 0. Otherwise 300
        // pixels with 100 fixed and two flexible items give 100 each, and content that overflows
        // gives 0 rather than a negative size.
        if (!_last.TryGetValue(g.id, out var last) || last.flexCount == 0) return 0;
        float avail = g.horizontal ? g.rect.width : g.rect.height;
        return MathF.Max(0, (avail - last.fixedSum) / last.flexCount);
    }

    /// <summary>The next control's rectangle in the current group.</summary>
    public Rect Next(Vector2 content, bool stretchWidth, bool stretchHeight, ReadOnlySpan<GuiLayoutOption> options)
    {
        // A control used outside any group gets a vertical group covering the screen, which also
        // takes a group id.
        if (_groups.Count == 0) Begin(new Rect(0, 0, Platform.Rendering.Screen.width, Platform.Rendering.Screen.height), false, true);
        var g = _groups.Pop();
        float? w = null, h = null, minW = null, minH = null;
        bool? expandW = null, expandH = null;
        foreach (var o in options)
        {
            switch (o.kind)
            {
                case GuiLayoutOptionKind.Width: w = o.value; break;
                case GuiLayoutOptionKind.Height: h = o.value; break;
                case GuiLayoutOptionKind.MinWidth: minW = o.value; break;
                case GuiLayoutOptionKind.MinHeight: minH = o.value; break;
                case GuiLayoutOptionKind.ExpandWidth: expandW = o.value != 0; break;
                case GuiLayoutOptionKind.ExpandHeight: expandH = o.value != 0; break;
            }
        }
        Rect r;
        if (g.horizontal)
        {
            // Along the group's direction only an explicit expand option makes an item flexible;
            // the style's stretch setting counts only across it. A fixed size beats expanding, and
            // the minimum is applied last, so Width 50 with MinWidth 80 gives 80.
            bool flex = w is null && expandW == true;
            float width = w ?? (flex ? FlexShare(g) : content.X);
            if (minW is { } mw) width = MathF.Max(width, mw);
            float height = h ?? ((expandH ?? stretchHeight) ? g.rect.height : content.Y);
            if (minH is { } mh) height = MathF.Max(height, mh);
            r = new Rect(g.cursor, g.rect.y, width, height);
            g.cursor += width + Spacing;
            // A flexible size must stay out of fixedSum, or the space it was given would count as
            // taken and the next share would shrink.
            if (flex) g.flexCount++; else g.fixedSum += width + Spacing;
            g.cross = MathF.Max(g.cross, height);
        }
        else
        {
            bool flex = h is null && expandH == true;
            float height = h ?? (flex ? FlexShare(g) : content.Y);
            if (minH is { } mh) height = MathF.Max(height, mh);
            float width = w ?? ((expandW ?? stretchWidth) ? g.rect.width : content.X);
            if (minW is { } mw) width = MathF.Max(width, mw);
            r = new Rect(g.rect.x, g.cursor, width, height);
            g.cursor += height + Spacing;
            if (flex) g.flexCount++; else g.fixedSum += height + Spacing;
            g.cross = MathF.Max(g.cross, width);
        }
        g.items++;
        _groups.Push(g);
        return r;
    }

    public void Advance(float pixels)
    {
        if (_groups.Count == 0) Begin(new Rect(0, 0, Platform.Rendering.Screen.width, Platform.Rendering.Screen.height), false, true);
        var g = _groups.Pop();
        // An explicit space adds no spacing of its own, but it is counted as fixed so that
        // flexible items leave room for it.
        g.cursor += pixels;
        g.fixedSum += pixels;
        _groups.Push(g);
    }

    public void Flexible()
    {
        if (_groups.Count == 0) Begin(new Rect(0, 0, Platform.Rendering.Screen.width, Platform.Rendering.Screen.height), false, true);
        var g = _groups.Pop();
        // Takes up nothing until the group has been measured once with this item counted, then one
        // equal share of what was left.
        g.cursor += FlexShare(g);
        g.flexCount++;
        _groups.Push(g);
    }
}
