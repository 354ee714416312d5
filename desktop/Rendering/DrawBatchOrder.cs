using Platform.Math;
using Platform.Rendering;

namespace Desktop.Rendering;

/// <summary>What a 2D command draws with: commands of one key go to the GPU in one draw when they come together.</summary>
public interface IDrawKeys
{
    /// <summary>The texture (or program) the command draws with; 0 for the untextured colour program.</summary>
    uint KeyOf(in DrawCommand command);
}

/// <summary>
/// The order in which a range of 2D commands is drawn, so that commands of one texture come together: a software
/// renderer pays for every change of texture with a draw of its own. Commands are put in layers, each one above
/// every earlier command it overlaps that draws with another texture, and in the same layer as an earlier one of its
/// own texture that it overlaps; layers are drawn in turn, each texture's commands of a layer together and in their
/// order. Commands that overlap on the screen are thus drawn in their order, so the picture is the one drawn in
/// order. Clips keep their place: what lies between two clip commands is ordered on its own (and so is each part
/// of <see cref="MaxRun"/> commands of a longer run).
/// Allocates nothing once its buffers have grown.
/// </summary>
public sealed class DrawBatchOrder
{
    /// <summary>The most commands ordered together: a longer run is ordered in parts, one after another.</summary>
    public const int MaxRun = 128;

    private int[] _order = new int[64];
    private int[] _layers = new int[64];
    private uint[] _keys = new uint[64];
    private Rect[] _boxes = new Rect[64];
    private bool[] _placed = new bool[64];

    /// <summary>The commands of [<paramref name="start"/>, <paramref name="end"/>) in the order to draw them, until the next call.</summary>
    public ReadOnlySpan<int> Order(DrawList2D list, int start, int end, ITextMeasurer fonts, IDrawKeys keys)
    {
        int n = end - start;
        if (n <= 0) return [];
        Ensure(n);
        var commands = list.Commands;
        var vertices = list.Vertices;
        int count = 0;
        int runStart = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var cmd = ref commands[start + i];
            if (cmd.kind is DrawCommandKind.PushClip or DrawCommandKind.PopClip)
            {
                count = Emit(start, runStart, i, count);
                _order[count++] = start + i;
                runStart = i + 1;
                continue;
            }
            // A long run is ordered in parts, so that the overlap tests stay linear in the list's length.
            if (i - runStart == MaxRun)
            {
                count = Emit(start, runStart, i, count);
                runStart = i;
            }
            _keys[i] = keys.KeyOf(cmd);
            _boxes[i] = cmd.kind == DrawCommandKind.Text ? DrawListDiff.TextBox(cmd, fonts) : Box(vertices.Slice(cmd.vertexStart, cmd.vertexCount));
            int layer = 0;
            for (int j = runStart; j < i; j++)
            {
                if (!Overlap(_boxes[j], _boxes[i])) continue;
                int above = _keys[j] == _keys[i] ? _layers[j] : _layers[j] + 1;
                if (above > layer) layer = above;
            }
            _layers[i] = layer;
        }
        count = Emit(start, runStart, n, count);
        return _order.AsSpan(0, count);
    }

    /// <summary>Appends the commands of [<paramref name="from"/>, <paramref name="to"/>) layer by layer, each texture's together.</summary>
    private int Emit(int start, int from, int to, int count)
    {
        if (from >= to) return count;
        int top = 0;
        for (int i = from; i < to; i++)
        {
            _placed[i] = false;
            if (_layers[i] > top) top = _layers[i];
        }
        for (int layer = 0; layer <= top; layer++)
            for (int i = from; i < to; i++)
            {
                if (_placed[i] || _layers[i] != layer) continue;
                uint key = _keys[i];
                for (int j = i; j < to; j++)
                {
                    if (_placed[j] || _layers[j] != layer || _keys[j] != key) continue;
                    _placed[j] = true;
                    _order[count++] = start + j;
                }
            }
        return count;
    }

    // Boxes that only touch count as overlapping: the pixels on a shared edge are left to the order drawn.
    private static bool Overlap(in Rect a, in Rect b) => a.xMin <= b.xMax && b.xMin <= a.xMax && a.yMin <= b.yMax && b.yMin <= a.yMax;

    private static Rect Box(ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.Length == 0) return new Rect(float.MaxValue, float.MaxValue, 0, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i].position;
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private void Ensure(int n)
    {
        if (_layers.Length >= n) return;
        int size = System.Math.Max(n, _layers.Length * 2);
        Array.Resize(ref _order, size);
        Array.Resize(ref _layers, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _boxes, size);
        Array.Resize(ref _placed, size);
    }
}
