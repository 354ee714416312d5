using System.Numerics;
using Platform.Math;

namespace Platform.Particles;

public enum ParticleSimulationSpace { Local, World }

/// <summary>World: a 3D effect drawn as billboards. Canvas: simulated flat in the object's local x-y plane (a UI canvas).</summary>
public enum ParticleRenderSpace { World, Canvas }

public enum ParticleShapeType { Cone, Sphere, Box, Circle, Edge }

public enum ParticleCollisionMode { Kill, Bounce }

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public Color startColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
}

/// <summary>What a renderer draws for one particle: position (world, or the object's local space on a canvas), size and colour.</summary>
public struct ParticleBillboard
{
    public Vector3 position;
    public float size;
    public Color32 color;
}

/// <summary>A constant, or a value drawn uniformly between two constants for each particle.</summary>
public struct MinMaxFloat
{
    public float min, max;

    public MinMaxFloat(float constant) { min = constant; max = constant; }
    public MinMaxFloat(float min, float max) { this.min = min; this.max = max; }

    public readonly float Evaluate(Random random) => min == max ? min : min + (max - min) * random.NextSingle();

    public static implicit operator MinMaxFloat(float constant) => new(constant);
}

/// <summary>A constant colour, or one drawn between two colours for each particle.</summary>
public struct MinMaxColor
{
    public Color min, max;

    public MinMaxColor(Color constant) { min = constant; max = constant; }
    public MinMaxColor(Color min, Color max) { this.min = min; this.max = max; }

    public readonly Color Evaluate(Random random) => min == max ? min : Color.LerpUnclamped(min, max, random.NextSingle());

    public static implicit operator MinMaxColor(Color constant) => new(constant);
}

/// <summary>Emit <see cref="count"/> particles when the system's time passes <see cref="time"/> (each cycle).</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>A colour over normalised age from keys (linear between them).</summary>
public sealed class ParticleGradient
{
    public ParticleGradient(Color start, Color end) : this([0f, 1f], [start, end]) { }

    public ParticleGradient(float[] times, Color[] colors)
    {
        if (times.Length == 0 || times.Length != colors.Length) throw new ArgumentException("A gradient needs as many times as colours, at least one.");
        Times = times;
        Colors = colors;
    }

    public float[] Times { get; }
    public Color[] Colors { get; }

    public Color Evaluate(float t)
    {
        if (t <= Times[0]) return Colors[0];
        for (int i = 1; i < Times.Length; i++)
            if (t <= Times[i])
            {
                float span = Times[i] - Times[i - 1];
                return Color.LerpUnclamped(Colors[i - 1], Colors[i], span > 0 ? (t - Times[i - 1]) / span : 1f);
            }
        return Colors[^1];
    }
}

/// <summary>A number over normalised age from keys (linear between them).</summary>
public sealed class ParticleCurve
{
    public ParticleCurve(float start, float end) : this([0f, 1f], [start, end]) { }

    public ParticleCurve(float[] times, float[] values)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("A curve needs as many times as values, at least one.");
        Times = times;
        Values = values;
    }

    public float[] Times { get; }
    public float[] Values { get; }

    public float Evaluate(float t)
    {
        if (t <= Times[0]) return Values[0];
        for (int i = 1; i < Times.Length; i++)
            if (t <= Times[i])
            {
                float span = Times[i] - Times[i - 1];
                return Values[i - 1] + (Values[i] - Values[i - 1]) * (span > 0 ? (t - Times[i - 1]) / span : 1f);
            }
        return Values[^1];
    }
}
