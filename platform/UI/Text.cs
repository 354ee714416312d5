/*
 * Turns a string into positioned runs of text, draws them, reports preferred sizes and raises link
 * clicks. Changing the text or a setting only marks the cache stale through Invalidate;
 * EnsureLayout does the work when the runs are next read, drawn or hit-tested. Layout cuts the
 * parsed spans into chunks, wraps them into lines and builds runs through Emit, then Align drops
 * lines that do not fit and shifts the rest. The preferred sizes also call Layout, but into a
 * scratch list, so the displayed runs stay untouched. These steps share the chunk list and
 * last-run fields, so one layout must finish before another starts.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One laid-out run of text: offsets from the rectangle's top-left corner, y downwards.</summary>
public struct TextRun
{
    public string text;
    /// <summary>
    /// Layout fills these in left-aligned from the top; Align then adds its shifts, so with
    /// overflow x or y can be negative.
    /// </summary>
    public float x, y, width, height;
    public float fontSize;
    public FontStyle style;
    /// <summary>
    /// Null means the run takes the label's own colour when drawn.
    /// </summary>
    public Color? color;
    public string? link;
}

/// <summary>
/// A label: size, colour, style, alignment, wrapping, overflow, best fit, line spacing and rich text.
/// The layout is cached and redone only when the text, its settings or the rectangle's size change.
/// </summary>
public class Text : Graphic, ILayoutElement, Events.IPointerClickHandler, Events.IHandlerCondition, Tweening.ITextTweenable
{
    private string _text = "";
    public string text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; Invalidate(); } }

    private int _fontSize = 14;
    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = System.Math.Max(1, value); Invalidate(); } }

    private FontStyle _fontStyle;
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; Invalidate(); } }

    public bool bold { get => (_fontStyle & FontStyle.Bold) != 0; set => fontStyle = value ? _fontStyle | FontStyle.Bold : _fontStyle & ~FontStyle.Bold; }
    public bool italic { get => (_fontStyle & FontStyle.Italic) != 0; set => fontStyle = value ? _fontStyle | FontStyle.Italic : _fontStyle & ~FontStyle.Italic; }

    private TextAnchor _alignment = TextAnchor.UpperLeft;
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Invalidate(); } }

    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; Invalidate(); } }

    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow == value) return; _verticalOverflow = value; Invalidate(); } }

    private float _lineSpacing = 1f;
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Invalidate(); } }

    private bool _supportRichText = true;
    public bool supportRichText { get => _supportRichText; set { if (_supportRichText == value) return; _supportRichText = value; Invalidate(); } }

    private bool _bestFit;
    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; Invalidate(); } }
    /// <summary>
    /// The two bounds may be given in either order; EnsureLayout sorts them and raises the lower
    /// one to at least 1.
    /// </summary>
    private int _bestMin = 10, _bestMax = 40;
    public int resizeTextMinSize { get => _bestMin; set { _bestMin = value; Invalidate(); } }
    public int resizeTextMaxSize { get => _bestMax; set { _bestMax = value; Invalidate(); } }

    /// <summary>Raised with the link id when a click lands on a &lt;link=id&gt; span.</summary>
    public Events.UiEvent<string> onLinkClicked = new();

    [NonCloned] private readonly List<TextSpan> _spans = new();
    /// <summary>
    /// Kept apart from _dirty because a new rectangle size needs a new layout but not a new parse.
    /// </summary>
    [NonCloned] private bool _spansStale = true;
    [NonCloned] private readonly List<TextRun> _runs = new();
    /// <summary>
    /// Receives the runs of best-fit trials and preferred-size measurements, of which only the
    /// returned size is used.
    /// </summary>
    [NonCloned] private readonly List<TextRun> _scratch = new();
    [NonCloned] private bool _dirty = true;
    /// <summary>
    /// NaN compares unequal to everything, so no real size can match before the first layout.
    /// </summary>
    [NonCloned] private Vector2 _laidOutSize = new(float.NaN, float.NaN);
    [NonCloned] private ITextMeasurer? _laidOutWith;
    [NonCloned] private float _usedSize;
    [NonCloned] private Vector2 _contentSize;
    [NonCloned] private float _prefWidth = float.NaN;
    [NonCloned] private float _prefHeight = float.NaN;
    /// <summary>
    /// The width _prefHeight was measured at. Invalidate need not reset it, because a NaN
    /// _prefHeight already forces a new measurement.
    /// </summary>
    [NonCloned] private float _prefHeightForWidth = float.NaN;
    [NonCloned] private ITextMeasurer? _prefMeasurer;

    /// <summary>
    /// Marks the layout, the parsed spans and the preferred sizes as stale without computing
    /// anything, so several setters in a row cost one layout. Any new setting that affects layout
    /// must call this.
    /// </summary>
    private void Invalidate()
    {
        _dirty = true;
        _spansStale = true;
        _prefWidth = float.NaN;
        _prefHeight = float.NaN;
    }

    /// <summary>The runs of the current layout (text, offsets from the top-left corner, style).</summary>
    public IReadOnlyList<TextRun> runs { get { EnsureLayout(); return _runs; } }

    /// <summary>The font size actually used (best fit may lower it).</summary>
    public float usedFontSize { get { EnsureLayout(); return _usedSize; } }

    /// <summary>The size of the laid-out text.</summary>
    public Vector2 contentSize { get { EnsureLayout(); return _contentSize; } }

    private static ITextMeasurer Measurer => Presentation.Current.TextMeasurer;

    /// <summary>
    /// Brings _runs, _usedSize and _contentSize up to date. The cache holds only while nothing was
    /// invalidated, the rectangle keeps its size and the same measurer instance is in use.
    /// </summary>
    private void EnsureLayout()
    {
        var size = rectTransform.rect.size;
        var m = Measurer;
        if (!_dirty && size == _laidOutSize && ReferenceEquals(m, _laidOutWith)) return;
        _dirty = false;
        _laidOutSize = size;
        _laidOutWith = m;
        float useSize = _fontSize;
        if (_bestFit)
        {
            // Binary search for the largest whole size that fits, independent of _fontSize. With
            // bounds 10 and 40 it tries 25 first; if that fits it tries 33, otherwise 17. If
            // nothing fits, best keeps the lower bound and the text overflows or is truncated.
            int lo = System.Math.Max(1, System.Math.Min(_bestMin, _bestMax)), hi = System.Math.Max(_bestMin, _bestMax), best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var s = Layout(m, mid, size.X, _horizontalOverflow == HorizontalWrapMode.Wrap, _scratch);
                // The width matters even when wrapping, since a single word wider than the
                // rectangle is not split. The 0.01 tolerance absorbs rounding in the summed
                // widths.
                if (s.X <= size.X + 0.01f && s.Y <= size.Y + 0.01f) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            useSize = best;
        }
        _usedSize = useSize;
        // The last trial is not necessarily the best one, so the chosen size is laid out once
        // more, this time into _runs.
        _contentSize = Layout(m, useSize, size.X, _horizontalOverflow == HorizontalWrapMode.Wrap, _runs);
        Align(size);
    }

    /// <summary>
    /// Moves the top-left layout into place for the alignment, after removing what truncation cuts
    /// off. _contentSize is left alone, so it still counts the truncated lines.
    /// </summary>
    private void Align(Vector2 size)
    {
        float h = _alignment.Horizontal(), v = _alignment.FromTop();
        bool truncate = _verticalOverflow == VerticalWrapMode.Truncate;
        float total = _contentSize.Y;
        if (truncate)
        {
            // keep the lines that fit completely
            float fit = 0;
            // Finds the bottom of the lowest run that fits. In a rectangle 50 high with three
            // lines of 20, the bottoms are 20, 40 and 60, so fit is 40 and the third line goes.
            for (int i = 0; i < _runs.Count; i++)
                if (_runs[i].y + _runs[i].height <= size.Y + 0.01f) fit = MathF.Max(fit, _runs[i].y + _runs[i].height);
            // Runs backwards so that RemoveAt does not shift the entries still to be checked.
            for (int i = _runs.Count - 1; i >= 0; i--)
                if (_runs[i].y + _runs[i].height > size.Y + 0.01f) _runs.RemoveAt(i);
            total = MathF.Min(total, fit);
        }
        // Continuing that example, middle alignment gives (50 - 40) * 0.5 = 5. With vertical
        // overflow the total stays 60 and dy is -5, so the text sticks out equally above and
        // below.
        float dy = (size.Y - total) * v;
        // lines: runs with the same y share one line; shift each line by its own width
        int start = 0;
        while (start < _runs.Count)
        {
            int end = start;
            float lineRight = 0;
            // The end of the group is found before any of its runs move, because the comparison
            // needs the unshifted y values.
            while (end < _runs.Count && _runs[end].y == _runs[start].y) { lineRight = MathF.Max(lineRight, _runs[end].x + _runs[end].width); end++; }
            // For example, a right edge at 60 in a rectangle 100 wide moves by 20 when centred and
            // by 40 when right-aligned.
            float dx = (size.X - lineRight) * h;
            for (int i = start; i < end; i++)
            {
                var r = _runs[i];
                r.x += dx;
                r.y += dy;
                _runs[i] = r;
            }
            start = end;
        }
    }

    private enum ChunkKind { Word, Space, Newline }
    /// <summary>
    /// A stretch of one kind of character inside one span, with its measured width. "Hi
    /// there\nyou" gives a word (0, 2), a space (2, 2), a word (4, 5), a newline (9, 1) and a word
    /// (10, 3) as start and length.
    /// </summary>
    private readonly record struct Chunk(int span, int start, int length, ChunkKind kind, float width);

    [NonCloned] private readonly List<Chunk> _chunks = new();

    /// <summary>A part of a span's text; the text itself when the part is all of it.</summary>
    private static string Slice(string text, int start, int length) =>
        start == 0 && length == text.Length ? text : text.Substring(start, length);

    /// <summary>Lays out at one font size; returns the content size. Runs are left-aligned from the top.</summary>
    private Vector2 Layout(ITextMeasurer m, float size, float maxWidth, bool wrap, List<TextRun> output)
    {
        output.Clear();
        // Spans carry sizes parsed against _fontSize, so one factor resizes them in proportion:
        // with a font size of 14 and a trial at 28, a span of size 20 is laid out at 40. The
        // setter keeps _fontSize at 1 or more, so the division is valid.
        float scale = size / _fontSize;
        // best fit and the preferred sizes lay out the same spans several times; parse once per change
        if (_spansStale)
        {
            if (_supportRichText) RichText.Parse(_text, _fontStyle, _fontSize, _spans);
            else { _spans.Clear(); if (_text.Length > 0) _spans.Add(new TextSpan(_text, _fontStyle, _fontSize, null, null)); }
            _spansStale = false;
        }

        _chunks.Clear();
        for (int s = 0; s < _spans.Count; s++)
        {
            var sp = _spans[s];
            float fs = sp.fontSize * scale;
            int i = 0;
            while (i < sp.text.Length)
            {
                char c = sp.text[i];
                if (c == '\n') { _chunks.Add(new Chunk(s, i, 1, ChunkKind.Newline, 0)); i++; continue; }
                int j = i;
                // Only the plain space separates words; a tab, for instance, stays part of the
                // word around it.
                bool space = c == ' ';
                while (j < sp.text.Length && sp.text[j] != '\n' && (sp.text[j] == ' ') == space) j++;
                _chunks.Add(new Chunk(s, i, j - i, space ? ChunkKind.Space : ChunkKind.Word, m.MeasureWidth(sp.text.AsSpan(i, j - i), fs, sp.style)));
                i = j;
            }
        }

        float y = 0, maxW = 0;
        int c0 = 0;
        _lineStart = output.Count;
        _lastSpan = -1;
        float x = 0, lineH = 0;
        bool lineHasWord = false;
        // The height given to a line that holds no runs, such as the one between two newlines.
        float baseLine = m.LineHeight(_fontSize * scale) * _lineSpacing;

        // Closes the current line: completes its last run, trims trailing spaces, sets each run's
        // y, adds the line to the totals and resets the state for the next line.
        void EndLine()
        {
            // Must come first, because the trimming below reads the run's text, which stays empty
            // until the run is completed.
            CompleteLastRun(output);
            if (lineH == 0) lineH = baseLine;
            // trailing spaces do not count towards the width
            while (output.Count > _lineStart && string.IsNullOrWhiteSpace(output[^1].text)) { x -= output[^1].width; output.RemoveAt(output.Count - 1); }
            // Words and spaces of one span are merged into one run, so the trailing spaces may be
            // only the end of it. Their width is measured separately and taken off both the run
            // and the line.
            if (output.Count > _lineStart && output[^1].text.EndsWith(' '))
            {
                var last = output[^1];
                var trimmed = last.text.TrimEnd(' ');
                float cut = m.MeasureWidth(last.text.AsSpan(trimmed.Length), last.fontSize, last.style);
                last.text = trimmed;
                last.width -= cut;
                x -= cut;
                output[^1] = last;
            }
            for (int k = _lineStart; k < output.Count; k++)
            {
                var r = output[k];
                r.y = y + (lineH - r.height);
                output[k] = r;
            }
            maxW = MathF.Max(maxW, x);
            y += lineH;
            x = 0; lineH = 0; lineHasWord = false;
            _lineStart = output.Count;
            _lastSpan = -1;
        }

        while (c0 < _chunks.Count)
        {
            var ch = _chunks[c0];
            if (ch.kind == ChunkKind.Newline) { EndLine(); c0++; continue; }
            if (ch.kind == ChunkKind.Space)
            {
                // Indentation is kept at the start of the text and after a newline. Spaces never
                // cause a wrap themselves: those before a wrap go onto the ending line, where
                // EndLine trims them.
                if (lineHasWord || c0 == 0 || _chunks[c0 - 1].kind == ChunkKind.Newline) Emit(ch, scale, m, output, ref x, ref lineH);
                c0++;
                continue;
            }
            int e = c0;
            float w = 0;
            // Neighbouring word chunks come from different spans, as when the style changes in the
            // middle of a word. Their widths are added up so that the word wraps as a whole.
            while (e < _chunks.Count && _chunks[e].kind == ChunkKind.Word) { w += _chunks[e].width; e++; }
            // With x at 70, a word of 40 and a limit of 100, the word moves to the next line. The
            // lineHasWord test lets an overlong first word stay and overflow instead of leaving an
            // empty line before it.
            if (wrap && lineHasWord && x + w > maxWidth + 0.01f) EndLine();
            for (int k = c0; k < e; k++) Emit(_chunks[k], scale, m, output, ref x, ref lineH);
            lineHasWord = true;
            c0 = e;
        }
        // Closes a last line that has no newline after it. A final newline has already closed its
        // line, so "a\n" is one line high, and empty text gives a size of zero.
        if (output.Count > _lineStart || lineH > 0) EndLine();
        return new Vector2(maxW, y);
    }

    /// <summary>
    /// Places a chunk at x on the current line, by widening the last run or starting a new one, and
    /// advances x. The caller has already decided about wrapping.
    /// </summary>
    private void Emit(Chunk ch, float scale, ITextMeasurer m, List<TextRun> output, ref float x, ref float lineH)
    {
        var sp = _spans[ch.span];
        float fs = sp.fontSize * scale;
        float h = m.LineHeight(fs) * _lineSpacing;
        lineH = MathF.Max(lineH, h);
        // merge with the previous run of the same span when they touch
        if (output.Count > _lineStart)
        {
            var last = output[^1];
            // The chunk must also follow directly in the same span's text, because a run's text is
            // cut out later as one continuous piece from _lastStart to _lastEnd.
            if (last.fontSize == fs && last.style == sp.style && last.color == sp.color && last.link == sp.link && MathF.Abs(last.x + last.width - x) < 0.001f && last.height == h && _lastSpan == ch.span && _lastEnd == ch.start)
            {
                last.width += ch.width;
                output[^1] = last;
                _lastEnd = ch.start + ch.length;
                x += ch.width;
                return;
            }
        }
        // The previous run must get its text before the _last fields are overwritten for the new
        // one.
        CompleteLastRun(output);
        _lastSpan = ch.span; _lastStart = ch.start; _lastEnd = ch.start + ch.length;
        output.Add(new TextRun { text = "", x = x, y = 0, width = ch.width, height = h, fontSize = fs, style = sp.style, color = sp.color, link = sp.link });
        x += ch.width;
    }

    /// <summary>
    /// State of the line being built: the span index of the open run (-1 for none), its character
    /// range in that span, and the index of the line's first run in the output list.
    /// </summary>
    [NonCloned] private int _lastSpan = -1, _lastStart, _lastEnd, _lineStart;

    // The last run's text is cut from its span once the run is complete (the next run starts or the line ends), so
    // that merging the words and spaces of a line into one run makes no string at each step.
    private void CompleteLastRun(List<TextRun> output)
    {
        if (_lastSpan < 0 || output.Count <= _lineStart) return;
        var last = output[^1];
        last.text = Slice(_spans[_lastSpan].text, _lastStart, _lastEnd - _lastStart);
        output[^1] = last;
    }

    protected internal override void OnPopulate(UiDrawContext ctx)
    {
        EnsureLayout();
        var r = rectTransform.rect;
        var baseColor = color * canvasTint;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            // A run's own colour replaces the label's colour but not its fading: a run alpha of 1
            // under a base alpha of 0.5 is drawn at 0.5.
            var c = run.color is { } rc ? new Color(rc.r, rc.g, rc.b, rc.a * baseColor.a) : baseColor;
            if (c.a <= 0) continue;
            // Layout measures y downwards while the rectangle's y grows upwards, so y is
            // subtracted from yMax.
            ctx.Text(run.text, r.xMin + run.x, r.yMax - run.y, run.fontSize, run.style, ctx.Tinted(c));
        }
    }

    /// <summary>The link id of the span under a screen point, or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint)
    {
        if (!rectTransform.ScreenPointToLocal(screenPoint, out var local)) return null;
        EnsureLayout();
        var r = rectTransform.rect;
        float fromLeft = local.X - r.xMin, fromTop = r.yMax - local.Y;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (run.link is null) continue;
            // The right and bottom edges are excluded, so a point on the border of two touching
            // runs belongs to the later one.
            if (fromLeft >= run.x && fromLeft < run.x + run.width && fromTop >= run.y && fromTop < run.y + run.height) return run.link;
        }
        return null;
    }

    /// <summary>A label takes clicks only when it shows links, so that a button's label does not swallow them.</summary>
    public bool IsHandling(System.Type handlerType)
    {
        if (handlerType != typeof(Events.IPointerClickHandler)) return true;
        EnsureLayout();
        // Looks at the runs rather than the source text, so a link cut off by truncation does not
        // make the label take clicks.
        for (int i = 0; i < _runs.Count; i++) if (_runs[i].link is not null) return true;
        return false;
    }

    public void OnPointerClick(Events.PointerEventData eventData)
    {
        var link = GetLinkAt(eventData.position);
        if (link is not null) onLinkClicked.Invoke(link);
    }

    // ---- layout ----
    public void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing is prepared here; the preferred sizes are measured and cached by their getters.
    /// </summary>
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    /// <summary>
    /// Drops the cached preferred sizes when the measurer instance changes, since widths and line
    /// heights come from it.
    /// </summary>
    private void CheckMeasurer()
    {
        var m = Measurer;
        if (ReferenceEquals(m, _prefMeasurer)) return;
        _prefMeasurer = m;
        _prefWidth = _prefHeight = float.NaN;
    }

    /// <summary>The widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            CheckMeasurer();
            // Measures at _fontSize, so best fit has no influence on the preferred sizes.
            if (float.IsNaN(_prefWidth)) _prefWidth = Layout(Measurer, _fontSize, float.PositiveInfinity, false, _scratch).X;
            return _prefWidth;
        }
    }

    /// <summary>The height when wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            CheckMeasurer();
            float w = rectTransform.rect.width;
            // The height depends on where lines wrap, so a new width makes the cached value stale
            // even if the text is the same.
            if (float.IsNaN(_prefHeight) || _prefHeightForWidth != w)
            {
                _prefHeight = Layout(Measurer, _fontSize, w, _horizontalOverflow == HorizontalWrapMode.Wrap, _scratch).Y;
                _prefHeightForWidth = w;
            }
            return _prefHeight;
        }
    }
}
