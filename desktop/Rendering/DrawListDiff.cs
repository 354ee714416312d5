using Platform.Math;
using Platform.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// What a frame's 2D draws differently from the frame before: the list of the frame before is kept (its
/// commands, vertices and each texture's version), and the boxes of the commands that changed, where they were
/// and where they are, are added up. A command is compared with the one at the same place in the list; once a
/// clip begins or ends at a place where it did not, every command after it counts as changed, since what they
/// are clipped to may have changed. Allocates nothing once its buffers have grown.
/// </summary>
public sealed class DrawListDiff
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private int[] _versions = new int[256];
    private UiVertex[] _vertices = new UiVertex[1024];
    private int _commandCount, _vertexCount;
    private readonly List<CameraSegment> _segments = new(4);
    private bool _valid;

    /// <summary>The next comparison has nothing to compare with (the picture was drawn over outside the frame).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Adds to <paramref name="damage"/> the boxes of what <paramref name="list"/> draws differently from the list
    /// before, then keeps it for the next frame. False when the change can't be bounded: no list before, or the
    /// commands fall into other cameras' passes.
    /// </summary>
    public bool Compare(DrawList2D list, ITextMeasurer fonts, DamageRegion damage)
    {
        bool bounded = _valid && SameSegments(list.CameraSegments);
        if (bounded) AddChanges(list, fonts, damage);
        Keep(list);
        return bounded;
    }

    private bool SameSegments(IReadOnlyList<CameraSegment> segments)
    {
        if (segments.Count != _segments.Count) return false;
        for (int i = 0; i < segments.Count; i++)
        {
            var a = segments[i];
            var b = _segments[i];
            if (!ReferenceEquals(a.camera, b.camera) || a.commandStart != b.commandStart || a.commandEnd != b.commandEnd) return false;
        }
        return true;
    }

    private void AddChanges(DrawList2D list, ITextMeasurer fonts, DamageRegion damage)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        var before = _vertices.AsSpan(0, _vertexCount);
        int shared = System.Math.Min(commands.Length, _commandCount);
        bool clipsMoved = false;
        for (int i = 0; i < shared; i++)
        {
            ref readonly var was = ref _commands[i];
            ref readonly var now = ref commands[i];
            if (clipsMoved || was.kind != now.kind)
            {
                clipsMoved |= IsClip(was.kind) || IsClip(now.kind);
                Add(was, before, fonts, damage);
                Add(now, vertices, fonts, damage);
                continue;
            }
            switch (now.kind)
            {
                case DrawCommandKind.Triangles:
                    if (!ReferenceEquals(was.texture, now.texture) || _versions[i] != Version(now.texture) || now.texture is RenderTexture
                        || was.vertexCount != now.vertexCount)
                    {
                        Add(was, before, fonts, damage);
                        Add(now, vertices, fonts, damage);
                    }
                    else AddChangedTriangles(before.Slice(was.vertexStart, was.vertexCount), vertices.Slice(now.vertexStart, now.vertexCount), damage);
                    break;
                case DrawCommandKind.Text:
                    if (!string.Equals(was.text, now.text, StringComparison.Ordinal) || was.position != now.position || was.fontSize != now.fontSize
                        || was.fontStyle != now.fontStyle || !was.color.Equals(now.color))
                    {
                        Add(was, before, fonts, damage);
                        Add(now, vertices, fonts, damage);
                    }
                    break;
                case DrawCommandKind.PushClip:
                    if (was.clip != now.clip)
                    {
                        Add(was, before, fonts, damage);
                        Add(now, vertices, fonts, damage);
                    }
                    break;
            }
        }
        for (int i = shared; i < _commandCount; i++) Add(_commands[i], before, fonts, damage);
        for (int i = shared; i < commands.Length; i++) Add(commands[i], vertices, fonts, damage);
    }

    private static bool IsClip(DrawCommandKind kind) => kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip;

    private static int Version(Texture? texture) => texture?.Version ?? 0;

    private static void AddChangedTriangles(ReadOnlySpan<UiVertex> was, ReadOnlySpan<UiVertex> now, DamageRegion damage)
    {
        if (System.Runtime.InteropServices.MemoryMarshal.AsBytes(was).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(now))) return;
        for (int t = 0; t + 2 < now.Length; t += 3)
        {
            if (Same(was[t], now[t]) && Same(was[t + 1], now[t + 1]) && Same(was[t + 2], now[t + 2])) continue;
            AddTriangle(was, t, damage);
            AddTriangle(now, t, damage);
        }
    }

    private static bool Same(in UiVertex a, in UiVertex b) => a.position == b.position && a.uv == b.uv && a.color.Equals(b.color);

    private static void AddTriangle(ReadOnlySpan<UiVertex> v, int t, DamageRegion damage)
    {
        var a = v[t].position;
        var b = v[t + 1].position;
        var c = v[t + 2].position;
        damage.Add(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
    }

    /// <summary>Where a command draws: its triangles' box, its text's line box (with room for glyphs that reach past it), its clip.</summary>
    private static void Add(in DrawCommand cmd, ReadOnlySpan<UiVertex> vertices, ITextMeasurer fonts, DamageRegion damage)
    {
        switch (cmd.kind)
        {
            case DrawCommandKind.Triangles:
                var part = vertices.Slice(cmd.vertexStart, cmd.vertexCount);
                for (int t = 0; t + 2 < part.Length; t += 3) AddTriangle(part, t, damage);
                break;
            case DrawCommandKind.Text:
                if (string.IsNullOrEmpty(cmd.text)) break;
                var (x0, y0, y1) = TextLine(cmd, fonts);
                damage.Add(x0, y0, x0 + TextWidth(cmd, fonts), y1);
                break;
            case DrawCommandKind.PushClip:
                damage.Add(cmd.clip.xMin, cmd.clip.yMin, cmd.clip.xMax, cmd.clip.yMax);
                break;
        }
    }

    /// <summary>
    /// Whether a text's line box, with room for glyphs that reach past it, reaches into the rectangle (bottom-up
    /// pixels); the text is measured only when its line does.
    /// </summary>
    public static bool TextTouches(in DrawCommand cmd, ITextMeasurer fonts, RectInt r)
    {
        if (string.IsNullOrEmpty(cmd.text)) return false;
        var (x0, y0, y1) = TextLine(cmd, fonts);
        if (x0 > r.xMax || y1 < r.y || y0 > r.yMax) return false;
        return x0 + TextWidth(cmd, fonts) >= r.x;
    }

    /// <summary>The box (screen pixels, bottom-up) that a text command's glyphs stay within, margin included; empty for no text.</summary>
    public static Rect TextBox(in DrawCommand cmd, ITextMeasurer fonts)
    {
        if (string.IsNullOrEmpty(cmd.text)) return new Rect(float.MaxValue, float.MaxValue, 0, 0);
        var (x0, y0, y1) = TextLine(cmd, fonts);
        return Rect.MinMaxRect(x0, y0, x0 + TextWidth(cmd, fonts), y1);
    }

    // A glyph may reach half its size past the line box (italics, accents, shadows drawn with the text).
    private static float TextMargin(in DrawCommand cmd) => cmd.fontSize * 0.5f + 2f;

    /// <summary>The line box's left edge, bottom and top, grown by the margin.</summary>
    private static (float X0, float Y0, float Y1) TextLine(in DrawCommand cmd, ITextMeasurer fonts)
    {
        float margin = TextMargin(cmd);
        return (cmd.position.X - margin, cmd.position.Y - fonts.LineHeight(cmd.fontSize) - margin, cmd.position.Y + margin);
    }

    /// <summary>The measured width with the margin on both sides.</summary>
    private static float TextWidth(in DrawCommand cmd, ITextMeasurer fonts) => fonts.MeasureWidth(cmd.text, cmd.fontSize, cmd.fontStyle) + 2 * TextMargin(cmd);

    private void Keep(DrawList2D list)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        if (_commands.Length < commands.Length)
        {
            _commands = new DrawCommand[System.Math.Max(commands.Length, _commands.Length * 2)];
            _versions = new int[_commands.Length];
        }
        else if (_commandCount > commands.Length) Array.Clear(_commands, commands.Length, _commandCount - commands.Length);
        if (_vertices.Length < vertices.Length) _vertices = new UiVertex[System.Math.Max(vertices.Length, _vertices.Length * 2)];
        commands.CopyTo(_commands);
        vertices.CopyTo(_vertices);
        for (int i = 0; i < commands.Length; i++) _versions[i] = commands[i].kind == DrawCommandKind.Triangles ? Version(commands[i].texture) : 0;
        _commandCount = commands.Length;
        _vertexCount = vertices.Length;
        _segments.Clear();
        var segments = list.CameraSegments;
        for (int i = 0; i < segments.Count; i++) _segments.Add(segments[i]);
        _valid = true;
    }
}
