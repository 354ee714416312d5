using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>What a graphic draws with: the frame's draw list, the text measurer and its placement.</summary>
public sealed class UiDrawContext
{
    private Matrix4x4 _m;

    internal UiDrawContext(DrawList2D list, ITextMeasurer measurer)
    {
        DrawList = list;
        Measurer = measurer;
    }

    public DrawList2D DrawList { get; internal set; }
    public ITextMeasurer Measurer { get; internal set; }

    /// <summary>The product of the canvas groups' alpha above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    internal void SetMatrix(in Matrix4x4 m) => _m = m;

    /// <summary>The current local-to-screen scale along y (for font sizes).</summary>
    public float ScaleY => MathF.Sqrt(_m.M21 * _m.M21 + _m.M22 * _m.M22);

    /// <summary>Local point to screen pixels.</summary>
    public Vector2 ToScreen(float x, float y) => new(x * _m.M11 + y * _m.M21 + _m.M41, x * _m.M12 + y * _m.M22 + _m.M42);

    public Color32 Tinted(Color c) => new Color(c.r, c.g, c.b, c.a * Alpha);

    /// <summary>A quad given in local space, with its texture area.</summary>
    public void Quad(Rect local, Rect uv, Color32 color, Texture? texture)
    {
        if (local.width <= 0 || local.height <= 0) return;
        Span<UiVertex> v = stackalloc UiVertex[6];
        var bl = new UiVertex(ToScreen(local.xMin, local.yMin), new Vector2(uv.xMin, uv.yMin), color);
        var tl = new UiVertex(ToScreen(local.xMin, local.yMax), new Vector2(uv.xMin, uv.yMax), color);
        var tr = new UiVertex(ToScreen(local.xMax, local.yMax), new Vector2(uv.xMax, uv.yMax), color);
        var br = new UiVertex(ToScreen(local.xMax, local.yMin), new Vector2(uv.xMax, uv.yMin), color);
        v[0] = bl; v[1] = tl; v[2] = tr; v[3] = bl; v[4] = tr; v[5] = br;
        DrawList.AddTriangles(v, texture);
    }

    /// <summary>A triangle fan in local space; texture coordinates follow the positions inside <paramref name="local"/>.</summary>
    public void Fan(ReadOnlySpan<Vector2> points, Rect local, Rect uv, Color32 color, Texture? texture)
    {
        if (points.Length < 3) return;
        Span<UiVertex> v = stackalloc UiVertex[(points.Length - 2) * 3];
        int n = 0;
        for (int i = 1; i < points.Length - 1; i++)
        {
            v[n++] = Vertex(points[0], local, uv, color);
            v[n++] = Vertex(points[i], local, uv, color);
            v[n++] = Vertex(points[i + 1], local, uv, color);
        }
        DrawList.AddTriangles(v, texture);
    }

    private UiVertex Vertex(Vector2 p, Rect local, Rect uv, Color32 color)
    {
        float u = uv.x + (local.width == 0 ? 0 : (p.X - local.x) / local.width) * uv.width;
        float w = uv.y + (local.height == 0 ? 0 : (p.Y - local.y) / local.height) * uv.height;
        return new UiVertex(ToScreen(p.X, p.Y), new Vector2(u, w), color);
    }

    /// <summary>A text run whose line box has its top-left corner at a local point.</summary>
    public void Text(string text, float localX, float localTop, float fontSize, FontStyle style, Color32 color) =>
        DrawList.AddText(text, ToScreen(localX, localTop), fontSize * ScaleY, style, color);
}
