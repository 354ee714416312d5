using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

public enum DrawCommandKind { Triangles, Text, PushClip, PopClip }

[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = Bold | Italic }

/// <summary>A vertex of 2D geometry in screen pixels (origin bottom-left, y up).</summary>
public struct UiVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 position = position;
    public Vector2 uv = uv;
    public Color32 color = color;
}

/// <summary>One command of a <see cref="DrawList2D"/>.</summary>
public struct DrawCommand
{
    public DrawCommandKind kind;
    /// <summary>Triangles: range in <see cref="DrawList2D.Vertices"/>, three vertices per triangle.</summary>
    public int vertexStart, vertexCount;
    public Texture? texture;
    /// <summary>Text: the run, the top-left corner of its line box, size, style and colour.</summary>
    public string? text;
    public Vector2 position;
    public float fontSize;
    public FontStyle fontStyle;
    public Color32 color;
    /// <summary>PushClip: the clip rectangle in screen pixels.</summary>
    public Rect clip;
}

/// <summary>
/// The 2D drawing of one frame (canvases, modal layer, diagnostics GUI) in back-to-front order, in
/// screen pixels. Filled headless and in the window alike; the desktop renderer draws it. Reused every
/// frame without allocating once its buffers have grown.
/// </summary>
public sealed class DrawList2D
{
    private UiVertex[] _vertices = new UiVertex[1024];
    private DrawCommand[] _commands = new DrawCommand[256];

    public int VertexCount { get; private set; }
    public int CommandCount { get; private set; }
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, CommandCount);

    private readonly List<CameraSegment> _segments = new(4);
    private int _mergeFloor;

    /// <summary>
    /// Commands drawn right after a camera's 3D (the canvases of that camera, in camera order), each a
    /// range of <see cref="Commands"/>. Everything from <see cref="OverlayStart"/> on is drawn over all cameras.
    /// </summary>
    public IReadOnlyList<CameraSegment> CameraSegments => _segments;

    /// <summary>The first command drawn over every camera.</summary>
    public int OverlayStart => _segments.Count == 0 ? 0 : _segments[^1].commandEnd;

    /// <summary>Starts the commands drawn after <paramref name="camera"/>'s 3D; segments come before the overlay commands.</summary>
    public void BeginCameraSegment(Camera camera)
    {
        _mergeFloor = CommandCount;
        _segments.Add(new CameraSegment(camera, CommandCount, CommandCount));
    }

    public void EndCameraSegment()
    {
        if (_segments.Count == 0) return;
        _segments[^1] = _segments[^1] with { commandEnd = CommandCount };
        _mergeFloor = CommandCount;
    }

    public void Clear()
    {
        _segments.Clear();
        _mergeFloor = 0;
        VertexCount = 0;
        Array.Clear(_commands, 0, CommandCount);
        CommandCount = 0;
    }

    /// <summary>Adds triangles (three vertices each); consecutive triangles with the same texture share a command.</summary>
    public void AddTriangles(ReadOnlySpan<UiVertex> vertices, Texture? texture)
    {
        if (vertices.Length == 0) return;
        EnsureVertices(VertexCount + vertices.Length);
        vertices.CopyTo(_vertices.AsSpan(VertexCount));
        if (CommandCount > _mergeFloor)
        {
            ref var last = ref _commands[CommandCount - 1];
            if (last.kind == DrawCommandKind.Triangles && ReferenceEquals(last.texture, texture) && last.vertexStart + last.vertexCount == VertexCount)
            {
                last.vertexCount += vertices.Length;
                VertexCount += vertices.Length;
                return;
            }
        }
        ref var cmd = ref NextCommand();
        cmd.kind = DrawCommandKind.Triangles;
        cmd.vertexStart = VertexCount;
        cmd.vertexCount = vertices.Length;
        cmd.texture = texture;
        VertexCount += vertices.Length;
    }

    /// <summary>An axis-aligned quad; <paramref name="uv"/> is the texture area (full texture when default).</summary>
    public void AddQuad(Rect rect, Color32 color, Texture? texture = null, Rect? uv = null)
    {
        var u = uv ?? new Rect(0, 0, 1, 1);
        Span<UiVertex> v = stackalloc UiVertex[6];
        var bl = new UiVertex(new Vector2(rect.xMin, rect.yMin), new Vector2(u.xMin, u.yMin), color);
        var tl = new UiVertex(new Vector2(rect.xMin, rect.yMax), new Vector2(u.xMin, u.yMax), color);
        var tr = new UiVertex(new Vector2(rect.xMax, rect.yMax), new Vector2(u.xMax, u.yMax), color);
        var br = new UiVertex(new Vector2(rect.xMax, rect.yMin), new Vector2(u.xMax, u.yMin), color);
        v[0] = bl; v[1] = tl; v[2] = tr; v[3] = bl; v[4] = tr; v[5] = br;
        AddTriangles(v, texture);
    }

    /// <summary>One line of text; <paramref name="topLeft"/> is the top-left corner of its line box.</summary>
    public void AddText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color32 color)
    {
        if (string.IsNullOrEmpty(text)) return;
        ref var cmd = ref NextCommand();
        cmd.kind = DrawCommandKind.Text;
        cmd.text = text;
        cmd.position = topLeft;
        cmd.fontSize = fontSize;
        cmd.fontStyle = style;
        cmd.color = color;
    }

    /// <summary>Clips what follows to the rectangle, intersected with any clip already pushed.</summary>
    public void PushClip(Rect clip)
    {
        ref var cmd = ref NextCommand();
        cmd.kind = DrawCommandKind.PushClip;
        cmd.clip = clip;
    }

    public void PopClip()
    {
        ref var cmd = ref NextCommand();
        cmd.kind = DrawCommandKind.PopClip;
    }

    private ref DrawCommand NextCommand()
    {
        if (CommandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        return ref _commands[CommandCount++];
    }

    private void EnsureVertices(int needed)
    {
        if (needed <= _vertices.Length) return;
        Array.Resize(ref _vertices, System.Math.Max(needed, _vertices.Length * 2));
    }
}

/// <summary>A range of draw commands that belongs to one camera.</summary>
public readonly record struct CameraSegment(Camera camera, int commandStart, int commandEnd);
