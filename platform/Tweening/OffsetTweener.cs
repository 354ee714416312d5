using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Punch and shake: an offset added to the value the tween found at its start, which returns to that
/// value at the end.
/// </summary>
public sealed class OffsetTweener : Tweener<Vector3>
{
    internal bool shake;
    internal Vector3 strength;
    internal int vibrato;
    internal float elasticity;
    internal bool fadeOut;
    internal float randomness;
    // Sized for the default vibrato, so that a shake from a reserved pool makes none.
    private Vector3[] _points = new Vector3[11];

    internal void SetupPunch(Vector3 punch, int vibrato, float elasticity)
    {
        shake = false;
        strength = punch;
        this.vibrato = System.Math.Max(1, vibrato);
        this.elasticity = System.Math.Clamp(elasticity, 0f, 1f);
        ease = Ease.Linear;
    }

    internal void SetupShake(Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        shake = true;
        this.strength = strength;
        this.vibrato = System.Math.Max(1, vibrato);
        this.randomness = randomness;
        this.fadeOut = fadeOut;
        ease = Ease.Linear;
    }

    internal override void OnValuesCaptured()
    {
        endValue = startValue;
        if (!shake) return;
        // Shake points are chosen once, so ticking stays allocation-free and repeatable.
        int n = vibrato + 1;
        if (_points.Length != n) _points = new Vector3[n];
        var random = engine?.Random ?? new Random(1);
        float spread = randomness / 180f;
        for (int i = 0; i < n - 1; i++)
        {
            float sx = (i & 1) == 0 ? 1f : -1f;
            float jx = (float)(random.NextDouble() * 2 - 1) * spread;
            float jy = (float)(random.NextDouble() * 2 - 1);
            float jz = (float)(random.NextDouble() * 2 - 1);
            _points[i] = new Vector3(strength.X * (sx * (1f - MathF.Abs(jx)) + jx), strength.Y * jy, strength.Z * jz);
        }
        _points[n - 1] = Vector3.Zero;
    }

    internal override void ResetValues()
    {
        base.ResetValues();
        strength = Vector3.Zero;
        vibrato = 10;
        elasticity = 1f;
        fadeOut = true;
        randomness = 90f;
    }

    internal override Vector3 Evaluate(float t, int increments)
    {
        if (t >= 1f) return startValue;
        if (t <= 0f) return startValue;
        if (!shake)
        {
            // A decaying oscillation; backward swings are scaled by elasticity.
            float s = MathF.Sin(t * vibrato * MathF.PI);
            if (s < 0) s *= elasticity;
            return startValue + strength * (s * (1f - t));
        }
        float f = t * (_points.Length - 1);
        int i = (int)f;
        if (i >= _points.Length - 1) return startValue;
        var p = Vector3.Lerp(i == 0 ? Vector3.Zero : _points[i - 1], _points[i], f - i);
        return startValue + p * (fadeOut ? 1f - t : 1f);
    }
}
