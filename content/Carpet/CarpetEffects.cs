using System.Numerics;
using Content.Framework;
using UiParticles = Content.FrameworkUi.UiParticles;
using UiIcons = Content.FrameworkUi.UiSprites;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Math;
using Platform.Particles;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

namespace Content.Carpet;

/// <summary>
/// The carpet job's celebration pieces: the before photo that slides aside over the clean carpet after Done,
/// the post's floating emojis and like burst, and the receipt's star bursts. All particles are canvas particles.
/// </summary>
public static class CarpetEffects
{
    public const string BeforeAfterState = "BeforeAfter";
    /// <summary>Seconds from the post's opening to the like burst.</summary>
    public const float LikeBurstDelay = 0.9f;

    private static Sprite? _heart;

    /// <summary>A plump heart, white so a particle's colour tints it.</summary>
    public static Sprite Heart => _heart ??= Sprite.Create(HeartTexture(64));

    private static Sprite? _drop;

    /// <summary>A water drop, white so an image's colour tints it.</summary>
    public static Sprite Drop => _drop ??= Sprite.Create(DropTexture(64));

    private static Texture DropTexture(int size) => SoftMask("Carpet/Drop", size, (u, v) =>
    {
        // A circle at the bottom, narrowing to a point at the top (u centred, v from the bottom edge).
        u -= 0.5f;
        const float r = 0.3f, cy = 0.34f;
        bool round = u * u + (v - cy) * (v - cy) <= r * r;
        float half = v > cy && v < 0.95f ? r * (0.95f - v) / (0.95f - cy) : 0f;
        return round || MathF.Abs(u) <= half;
    });

    private static Texture HeartTexture(int size) => SoftMask("Carpet/Heart", size, (u, v) =>
    {
        // (x^2 + y^2 - 1)^3 - x^2 y^3 <= 0
        u = (u - 0.5f) * 2.6f;
        v = (v - 0.45f) * 2.6f;
        float a = u * u + v * v - 1f;
        return a * a * a - u * u * v * v * v <= 0f;
    });

    /// <summary>A white shape whose alpha is the share of 4x4 samples per pixel inside it, for a soft edge.</summary>
    private static Texture SoftMask(string name, int size, Func<float, float, bool> inside)
    {
        var t = new Texture(size, size) { name = name };
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int count = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (inside((x + (sx + 0.5f) / 4f) / size, (y + (sy + 0.5f) / 4f) / size)) count++;
                px[y * size + x] = new Color(1f, 1f, 1f, count / 16f);
            }
        t.MarkAllDirty();
        return t;
    }

    /// <summary>
    /// The before photo: a framed card, hidden until its animator is enabled after Done; then it pops up over
    /// the clean carpet with "BEFORE" under it and slides aside to the lower left beside the carpet, where it stays.
    /// </summary>
    public static Animator BeforeAfter(RectTransform root, ScreenCaptureBehaviour capture)
    {
        var card = Ui.Rect("Before After", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(560f, 900f));
        var frame = Ui.Image("Frame", card, Color.white);
        frame.sprite = UiSprites.Rounded;
        frame.type = Image.Type.Sliced;
        Ui.Stretch(frame.rectTransform);
        var photo = Ui.Image("Before Photo", card, new Color(0.3f, 0.25f, 0.2f));
        Ui.Stretch(photo.rectTransform, 24f, 120f, 24f, 24f);
        photo.preserveAspect = true;
        var label = Ui.Text("Before Label", card, "BEFORE", 64, new Color(0.85f, 0.3f, 0.3f));
        label.bold = true;
        label.rectTransform.anchorMin = new Vector2(0f, 0f);
        label.rectTransform.anchorMax = new Vector2(1f, 0f);
        label.rectTransform.pivot = new Vector2(0.5f, 0f);
        label.rectTransform.anchoredPosition = new Vector2(0f, 20f);
        label.rectTransform.sizeDelta = new Vector2(0f, 90f);
        foreach (var g in card.sceneObject.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        capture._beforePhoto = photo;
        card.localScale = Vector3.Zero;

        var corner = new Vector2(-330f, -560f);
        var clip = new AnimationClip(BeforeAfterState)
            .AddLocalScale("", new TrackKey<Vector3>(0f, Vector3.Zero), new TrackKey<Vector3>(0.45f, Vector3.One * 0.8f, Ease.OutBack),
                new TrackKey<Vector3>(1.45f, Vector3.One * 0.8f), new TrackKey<Vector3>(2.2f, Vector3.One * 0.36f, Ease.InOutCubic))
            .AddVector2("", AnimationBindings.AnchoredPosition, new TrackKey<Vector2>(0f, new Vector2(0f, 80f)),
                new TrackKey<Vector2>(1.45f, new Vector2(0f, 80f)), new TrackKey<Vector2>(2.2f, corner, Ease.InOutCubic))
            .AddLocalEulerAngles("", new TrackKey<Vector3>(0f, new Vector3(0f, 0f, 6f)), new TrackKey<Vector3>(0.45f, Vector3.Zero, Ease.OutBack),
                new TrackKey<Vector3>(1.45f, Vector3.Zero), new TrackKey<Vector3>(2.2f, new Vector3(0f, 0f, -8f), Ease.InOutCubic));
        var controller = new AnimatorController("BeforeAfter");
        controller.AddLayer("Base").AddState(BeforeAfterState, clip);
        var animator = card.sceneObject.AddComponent<Animator>();
        animator.controller = controller;
        animator.enabled = false;
        return animator;
    }

    /// <summary>Emojis floating up from the post's bottom corner while the comments scroll.</summary>
    /// <summary>Width of the post's right-hand column that the smileys float up in, beside the comments.</summary>
    public const float EmojiColumn = 190f;

    private static Sprite? _fadeDown;
    /// <summary>White, opaque at the top and clear at the bottom (tinted to fade out what scrolls under it).</summary>
    public static Sprite FadeDown => _fadeDown ??= Sprite.Create(FadeDownTexture());

    private static Texture FadeDownTexture()
    {
        var tex = new Texture(4, 32) { name = "Carpet/FadeDown" };
        var pixels = new Color32[4 * 32];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 4; x++) pixels[y * 4 + x] = new Color(1f, 1f, 1f, y / 31f);
        tex.SetPixels32(pixels);
        tex.MarkAllDirty();
        return tex;
    }

    public static ParticleSystem FloatingEmojis(RectTransform card, string name, Sprite face, Color a, Color b)
    {
        var holder = Ui.Rect(name + " Holder", card, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-EmojiColumn * 0.5f - 20f, 120f), Vector2.Zero);
        var ps = UiParticles.Emitter(name, holder, face, a, b, 24, 4f, new MinMaxFloat(2.2f, 3.2f), new MinMaxFloat(220f, 380f),
            new MinMaxFloat(52f, 84f), -8f, ParticleShapeType.Cone, angle: 2f, radius: 12f);
        Quiet(ps);
        ps.emission.rateOverTime = 5f;
        ps.emission.SetBursts(new ParticleBurst(0f, 4));
        ps.colorOverLifetime.gradient = new ParticleGradient([0f, 0.15f, 0.7f, 1f], [new Color(1f, 1f, 1f, 0f), Color.white, Color.white, new Color(1f, 1f, 1f, 0f)]);
        return ps;
    }

    /// <summary>A burst of hearts out of the post's heart when the likes start counting.</summary>
    public static ParticleSystem LikeBurst(RectTransform heart)
    {
        var ps = UiParticles.Emitter("Like Burst", heart, Heart, new Color(0.95f, 0.25f, 0.35f), new Color(1f, 0.5f, 0.6f), 26, 1.2f,
            new MinMaxFloat(0.6f, 1.1f), new MinMaxFloat(260f, 640f), new MinMaxFloat(26f, 54f), 30f, ParticleShapeType.Circle, radius: 20f);
        Quiet(ps);
        // The post opens with a white flash: the hearts burst as it fades, with the likes counting up.
        ps.emission.SetBursts(new ParticleBurst(LikeBurstDelay, 26));
        return ps;
    }

    /// <summary>Waits for its owner's Play (an emitter starts on its first enable otherwise).</summary>
    private static void Quiet(ParticleSystem ps)
    {
        ps.playOnAwake = false;
        ps.Stop(true, clear: true);
    }

    /// <summary>A sparkle burst that plays each time the receipt's star particle is switched on.</summary>
    public static void StarBurst(RectTransform star)
    {
        var ps = UiParticles.Emitter("Star Burst", star, UiIcons.Sparkle, new Color(1f, 0.85f, 0.3f), Color.white, 22, 0.2f,
            new MinMaxFloat(0.4f, 0.8f), new MinMaxFloat(240f, 620f), new MinMaxFloat(24f, 48f), 40f, ParticleShapeType.Circle, radius: 30f);
        ps.Stop(true, clear: true); // it plays on each later enable
    }
}
