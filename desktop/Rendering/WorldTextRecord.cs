using Platform.Math;
using Platform.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// The labels a camera drew in its last two frames, in order, each with its text, colour, style and box on the
/// screen: the boxes of those that changed (where they were and where they are) are what the labels draw anew.
/// Allocates nothing once its buffers have grown.
/// </summary>
internal sealed class WorldTextRecord
{
    private struct Entry
    {
        public WorldText label;
        public string text;
        public Color32 color;
        public FontStyle style;
        public DamageBox box;
    }

    private Entry[] _current = new Entry[16], _previous = new Entry[16];
    private int _currentCount, _previousCount;

    public void Begin() => _currentCount = 0;

    public void Add(WorldText label, in DamageBox box)
    {
        if (_currentCount == _current.Length) Array.Resize(ref _current, _current.Length * 2);
        _current[_currentCount++] = new Entry { label = label, text = label.text, color = label.color, style = label.fontStyle, box = box };
    }

    /// <summary>Adds the boxes of the labels that changed since the frame before to <paramref name="damage"/>, and keeps this frame's.</summary>
    public void End(DamageRegion damage)
    {
        int shared = System.Math.Min(_currentCount, _previousCount);
        for (int i = 0; i < shared; i++)
        {
            ref readonly var a = ref _previous[i];
            ref readonly var b = ref _current[i];
            if (ReferenceEquals(a.label, b.label) && string.Equals(a.text, b.text, StringComparison.Ordinal) && a.color.Equals(b.color) && a.style == b.style
                && Same(a.box, b.box)) continue;
            damage.Add(a.box);
            damage.Add(b.box);
        }
        for (int i = shared; i < _previousCount; i++) damage.Add(_previous[i].box);
        for (int i = shared; i < _currentCount; i++) damage.Add(_current[i].box);
        Array.Clear(_previous, 0, _previousCount);
        (_current, _previous) = (_previous, _current);
        _previousCount = _currentCount;
        _currentCount = 0;
    }

    private static bool Same(in DamageBox a, in DamageBox b) => a.IsEmpty ? b.IsEmpty : a.x0 == b.x0 && a.y0 == b.y0 && a.x1 == b.x1 && a.y1 == b.y1;
}
