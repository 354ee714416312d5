/*
 * Computes a smooth value at any time from a private array of keys. The constructor, the keys
 * setter and AddKey all sort that array, because Evaluate finds the surrounding pair by binary
 * search. A time outside the keys first goes through Wrap with the mode of that side, and the pair
 * found is blended by Hermite.
 */
namespace Platform.Animation;

/// <summary>
/// A float curve through keys, cubic Hermite between neighbours using each key's tangents. An infinite
/// tangent holds the value until the next key (a step). Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Sort();
    }

    /// <summary>A copy of the keys in time order; assigning replaces them.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set { _keys = (Keyframe[])(value ?? []).Clone(); Sort(); }
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // With both inner tangents equal to the slope between the keys, the cubic becomes a
        // straight line: from (0, 0) to (2, 4) the slope is 2 and time 1 gives 2. Equal times
        // would divide by zero, so they get slope 0.
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key and returns its index; a key already at that time is kept and -1 returned.</summary>
    public int AddKey(Keyframe key)
    {
        foreach (var k in _keys)
            if (k.time == key.time) return -1;
        _keys = [.. _keys, key];
        Sort();
        // Sorting may have moved the new key, so its index is looked up by time, which the check
        // above made unique to it.
        return Array.FindIndex(_keys, k => k.time == key.time);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        var list = _keys.ToList();
        list.RemoveAt(index);
        _keys = list.ToArray();
    }

    /// <summary>
    /// Array.Sort is not stable, so keys given with equal times may end up in either order.
    /// </summary>
    private void Sort() => Array.Sort(_keys, (a, b) => a.time.CompareTo(b.time));

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1) return keys[0].value;
        float first = keys[0].time, last = keys[n - 1].time, span = last - first;
        if (time < first) time = Wrap(time, first, span, preWrapMode);
        else if (time > last) time = Wrap(time, first, span, postWrapMode);
        // Clamp leaves the time outside the range, and these two checks then turn it into the end
        // values.
        if (time <= first) return keys[0].value;
        if (time >= last) return keys[n - 1].value;

        // Throughout the search keys[lo].time <= time < keys[hi].time. With keys at 0, 1, 2, 3 and
        // time 1.5 it ends on the keys at 1 and 2.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float first, float span, WrapMode mode)
    {
        if (span <= 0f || mode == WrapMode.Clamp) return time;
        float local = time - first;
        // Floor rounds down for negative times too, so r is measured from the start of a lap: with
        // span 2, local -0.5 gives 1.5.
        float r = local - MathF.Floor(local / span) * span;
        // Odd laps run backwards: with span 2, local 2.5 is in lap 1, so r goes from 0.5 to 1.5.
        if (mode == WrapMode.PingPong && ((int)MathF.Floor(local / span) & 1) != 0) r = span - r;
        return first + r;
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // Returning early also keeps infinity out of the sum below, where multiplying it by a zero
        // weight would give NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        // Tangents are slopes per unit of time while s runs from 0 to 1, hence the factor dt.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
