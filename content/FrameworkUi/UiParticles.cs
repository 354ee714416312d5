using System.Numerics;
using Platform.Math;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Content.FrameworkUi;

/// <summary>Canvas particle effects of the framework screens: confetti, a gold sparkle burst and a grey puff.</summary>
public static class UiParticles
{
    private static int _seed = 100;

    /// <summary>One canvas particle emitter with a single burst at its start.</summary>
    public static ParticleSystem Emitter(string name, Transform parent, Sprite sprite, Color a, Color b, int count, float duration,
        MinMaxFloat lifetime, MinMaxFloat speed, MinMaxFloat size, float gravity, ParticleShapeType shape, float angle = 25f, float radius = 10f)
    {
        var rt = Ui.Rect(name, parent);
        rt.sizeDelta = Vector2.Zero;
        var ps = rt.sceneObject.AddComponent<ParticleSystem>();
        // Emitters side by side must not share their random sequence, or they draw on top of each other.
        ps.randomSeed = ++_seed;
        ps.renderSpace = ParticleRenderSpace.Canvas;
        ps.simulationSpace = ParticleSimulationSpace.Local;
        ps.useUnscaledTime = true;
        ps.loop = false;
        ps.playOnAwake = true;
        ps.duration = duration;
        ps.startLifetime = lifetime;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.startColor = new MinMaxColor(a, b);
        ps.gravityModifier = gravity;
        ps.maxParticles = count;
        ps.particleTexture = sprite.texture;
        ps.shape.shapeType = shape;
        ps.shape.angle = angle;
        ps.shape.radius = radius;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new ParticleBurst(0f, count));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.gradient = new ParticleGradient([0f, 0.75f, 1f], [Color.white, Color.white, new Color(1, 1, 1, 0)]);
        rt.sceneObject.AddComponent<ParticleGraphic>();
        return ps;
    }

    /// <summary>
    /// A full-screen confetti burst from both bottom corners: 120 pieces (rectangles, stars and circles in the
    /// six confetti colours) with gravity, lasting 1 s with a start lifetime of 0.8 to 1.6 s. Returns one of the
    /// emitters (they share their timing).
    /// </summary>
    public static ParticleSystem Confetti(Transform parent)
    {
        ParticleSystem? first = null;
        Sprite[] shapes = [UiSprites.ConfettiRect, UiSprites.ConfettiStar, UiSprites.ConfettiCircle];
        foreach (var (corner, tilt) in new[] { (new Vector2(0, 0), -28f), (new Vector2(1, 0), 28f) })
        {
            var holder = UiKit.Rect(corner.X == 0 ? "Left" : "Right", parent, corner, new Vector2(corner.X == 0 ? 40 : -40, 20), Vector2.Zero);
            holder.localEulerAngles = new Vector3(0, 0, tilt);
            for (int i = 0; i < shapes.Length; i++)
            {
                var a = UiPalette.Confetti[(2 * i) % 6];
                var b = UiPalette.Confetti[(2 * i + 1) % 6];
                var ps = Emitter("Confetti" + i, holder, shapes[i], a, b, 20, 1.0f, new MinMaxFloat(0.8f, 1.6f),
                    new MinMaxFloat(1700, 3000), new MinMaxFloat(34, 58), 160f, ParticleShapeType.Cone, angle: 26f, radius: 30f);
                first ??= ps;
            }
        }
        return first!;
    }

    /// <summary>A short gold sparkle burst (a template instantiated by the score counter).</summary>
    public static SceneObject SparkleBurst()
    {
        var root = new SceneObject("SparkleBurst", typeof(RectTransform));
        var rt = (RectTransform)root.transform;
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -620), Vector2.Zero);
        Emitter("Sparkles", rt, UiSprites.Sparkle, UiPalette.Sun, Color.white, 36, 0.4f, new MinMaxFloat(0.5f, 1.0f),
            new MinMaxFloat(300, 900), new MinMaxFloat(30, 70), 20f, ParticleShapeType.Circle, radius: 40f);
        return root;
    }

    /// <summary>A soft grey puff (the negative particle feedback).</summary>
    public static SceneObject GreyPuff()
    {
        var root = new SceneObject("GreyPuff", typeof(RectTransform));
        var rt = (RectTransform)root.transform;
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -620), Vector2.Zero);
        Emitter("Puff", rt, UiSprites.SoftCircle, new Color(0.55f, 0.56f, 0.60f, 0.9f), new Color(0.75f, 0.76f, 0.80f, 0.8f), 18, 0.3f,
            new MinMaxFloat(0.6f, 1.1f), new MinMaxFloat(120, 360), new MinMaxFloat(90, 170), -15f, ParticleShapeType.Circle, radius: 50f);
        return root;
    }
}
