/*
 * Draws the UI's sprites from signed distance functions and keeps them for reuse. A property
 * passes its key and a drawing function to Get, which runs the function on first access and
 * afterwards returns the stored sprite. Drawing fills an SdfCanvas with one shape after another,
 * later fills covering earlier ones, and ends in ToSprite; Icon wraps this for the square icons.
 * Coordinates are fractions of the canvas width with y pointing up, and in the distances negative
 * means inside, so subtracting a number grows a shape and adding one shrinks it.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content.FrameworkUi;

/// <summary>
/// The shared UI sprite kit, drawn in code on first use and cached: 9-sliced rounded panels with a soft
/// drop shadow, circles and rings (also for radial fills), a ribbon banner and icons at 2x resolution.
/// White shapes are meant to be tinted by the image colour; icons carry their own colours.
/// </summary>
public static class UiSprites
{
    /// <summary>
    /// Keys have to be unique among the properties: a repeated key would return whichever sprite
    /// was drawn first. Callers share the stored instance, so a change made to one sprite shows
    /// wherever it is used.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Get(string key, Func<Sprite> make)
    {
        // Held while drawing too, so two threads asking for the same sprite cannot draw it twice.
        // The lock can be taken again by its own thread, so a drawing function may read another
        // sprite property.
        lock (Cache)
        {
            // The sprite is stored only after make has returned; if it throws, nothing is cached
            // and the next access tries again.
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = make();
            return s;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A white rounded rectangle (corner 48 px at 2x), 9-sliced.</summary>
    public static Sprite RoundedPanel => Get("panel", () =>
        new SdfCanvas(128, 128).Fill(p => Sdf.Box(p, V(0.5f, 0.5f), V(0.5f, 0.5f) - V(1.5f / 128, 1.5f / 128), 0.375f), Color.white)
            .ToSprite("ui-panel", new Vector4(48, 48, 48, 48), 200f));

    /// <summary>The soft drop shadow that goes under a rounded panel (sliced; place it 12 px lower and larger).</summary>
    public static Sprite PanelShadow => Get("shadow", () =>
        new SdfCanvas(128, 128).Fill(p => Sdf.Box(p, V(0.5f, 0.5f), V(0.34f, 0.34f), 0.26f), new Color(0, 0, 0, 1), blur: 0.12f)
            .ToSprite("ui-panel-shadow", new Vector4(56, 56, 56, 56), 200f));

    /// <summary>A fully round pill end (sliced left and right).</summary>
    public static Sprite Pill => Get("pill", () =>
        new SdfCanvas(128, 128).Fill(p => Sdf.Box(p, V(0.5f, 0.5f), V(0.49f, 0.49f), 0.49f), Color.white)
            .ToSprite("ui-pill", new Vector4(63, 63, 63, 63), 200f));

    /// <summary>
    /// The radius stops 0.01 short of the edge, about 1.3 of 128 pixels, which leaves room for a
    /// smooth outline.
    /// </summary>
    public static Sprite Circle => Get("circle", () =>
        new SdfCanvas(128, 128).Fill(p => Sdf.Circle(p, V(0.5f, 0.5f), 0.49f), Color.white).ToSprite("ui-circle"));

    /// <summary>
    /// Radius 0.22 and blur 0.28 add up to 0.5, the distance from the middle to the canvas edge.
    /// </summary>
    public static Sprite SoftCircle => Get("softcircle", () =>
        new SdfCanvas(128, 128).Fill(p => Sdf.Circle(p, V(0.5f, 0.5f), 0.22f), Color.white, blur: 0.28f).ToSprite("ui-soft-circle"));

    /// <summary>
    /// Drawn on a larger canvas than Circle because its band is thin. The training-day button uses
    /// it as a radial countdown.
    /// </summary>
    public static Sprite Ring => Get("ring", () =>
        new SdfCanvas(160, 160).Fill(p => Sdf.Ring(p, V(0.5f, 0.5f), 0.44f, 0.05f), Color.white).ToSprite("ui-ring"));

    /// <summary>A ribbon banner with notched tails (white, tint it).</summary>
    public static Sprite Ribbon => Get("ribbon", () =>
    {
        var c = new SdfCanvas(256, 96);
        // Canvas units: x 0..1, y 0..0.375.
        Vector2[] tail = [V(0.00f, 0.06f), V(0.16f, 0.06f), V(0.16f, 0.27f), V(0.00f, 0.27f), V(0.05f, 0.165f)];
        // Mirror image of the left tail, with x replaced by 1 - x, so 0.16 becomes 0.84. The fifth
        // point is the notch, halfway between the tail's lower and upper edge; a change to one
        // tail belongs in the other as well.
        Vector2[] tailR = [V(1.00f, 0.06f), V(0.84f, 0.06f), V(0.84f, 0.27f), V(1.00f, 0.27f), V(0.95f, 0.165f)];
        // Light grey rather than white: once tinted, the tails come out as a darker shade of the
        // band's colour and look folded behind it.
        c.Fill(p => Sdf.Union(Sdf.Polygon(p, tail), Sdf.Polygon(p, tailR)), new Color(0.78f, 0.78f, 0.78f, 1f));
        // Filled after the tails so that it covers their inner ends: the band starts at x 0.12 and
        // the left tail reaches to 0.16.
        c.Fill(p => Sdf.Box(p, V(0.5f, 0.2f), V(0.38f, 0.13f), 0.02f), Color.white);
        return c.ToSprite("ui-ribbon", new Vector4(100, 40, 100, 40), 200f);
    });

    // ---- icons (192 px, drawn for 96 design px) ----

    private const int IconSize = 192;

    /// <summary>
    /// Draws on a new canvas at each call and does no caching, so its callers wrap it in Get. The
    /// default border means the icon is not sliced.
    /// </summary>
    private static Sprite Icon(string name, Action<SdfCanvas> draw)
    {
        var c = new SdfCanvas(IconSize, IconSize);
        draw(c);
        return c.ToSprite("icon-" + name, default, 200f);
    }

    public static Sprite Gear => Get("gear", () => Icon("gear", c => c.Fill(p =>
    {
        var centre = V(0.5f, 0.5f);
        float body = Sdf.Circle(p, centre, 0.27f);
        // Adds eight teeth, 45 degrees apart, to the round body.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            var q = p - centre;
            // Turns the point into the tooth's own frame, so one box on the x axis serves all
            // eight directions. For i = 2 the direction is (0, 1), and a point 0.32 above the
            // centre becomes (0.32, 0), the middle of the box. The box starts at 0.24, inside the
            // body's radius of 0.27, so no gap appears.
            var local = V(Vector2.Dot(q, dir), Vector2.Dot(q, V(-dir.Y, dir.X)));
            body = Sdf.Union(body, Sdf.Box(local, V(0.32f, 0f), V(0.08f, 0.065f), 0.03f));
        }
        // The hole is cut last, from the body and teeth together.
        return Sdf.Subtract(body, Sdf.Circle(p, centre, 0.11f));
    }, Color.white)));

    public static Sprite Restart => Get("restart", () => Icon("restart", c =>
    {
        c.Fill(p => Sdf.Arc(p, V(0.5f, 0.5f), 0.27f, MathF.PI * 0.62f, MathF.PI * 0.32f, 0.055f), Color.white);
        // The arrow's base lies between the first and third points, with its middle at (0.63,
        // 0.72), where the arc ends at 0.32 pi. Changing the arc's radius or end angle means
        // moving these points too.
        Vector2[] head = [V(0.62f, 0.86f), V(0.86f, 0.74f), V(0.64f, 0.58f)];
        c.Fill(p => Sdf.Polygon(p, head), Color.white);
    }));

    public static Sprite SoundOn => Get("soundon", () => Icon("sound-on", c =>
    {
        Speaker(c);
        // Two waves around one centre, each reaching 0.8 radians above and below the x axis, so
        // they open to the right, away from the cone.
        c.Fill(p => Sdf.Arc(p, V(0.46f, 0.5f), 0.17f, -0.8f, 0.8f, 0.035f), Color.white);
        c.Fill(p => Sdf.Arc(p, V(0.46f, 0.5f), 0.30f, -0.8f, 0.8f, 0.035f), Color.white);
    }));

    public static Sprite SoundOff => Get("soundoff", () => Icon("sound-off", c =>
    {
        Speaker(c);
        c.Fill(p => Sdf.Union(Sdf.Segment(p, V(0.62f, 0.38f), V(0.84f, 0.62f), 0.035f), Sdf.Segment(p, V(0.62f, 0.62f), V(0.84f, 0.38f), 0.035f)), Color.white);
    }));

    /// <summary>
    /// Shared by both sound icons, so the speaker does not move when one replaces the other.
    /// </summary>
    private static void Speaker(SdfCanvas c)
    {
        Vector2[] cone = [V(0.16f, 0.40f), V(0.30f, 0.40f), V(0.50f, 0.22f), V(0.50f, 0.78f), V(0.30f, 0.60f), V(0.16f, 0.60f)];
        // Subtracting 0.015 moves the outline outwards and rounds the polygon's corners.
        c.Fill(p => Sdf.Polygon(p, cone) - 0.015f, Color.white);
    }

    public static Sprite VibrationOn => Get("vibon", () => Icon("vibration-on", c =>
    {
        Phone(c);
        // Draws the waves once for each side: the right ones are centred on angle 0 and the left
        // ones on pi.
        foreach (float s in new[] { -1f, 1f })
        {
            c.Fill(p => Sdf.Arc(p, V(0.5f, 0.5f), 0.30f, s > 0 ? -0.55f : MathF.PI - 0.55f, s > 0 ? 0.55f : MathF.PI + 0.55f, 0.03f), Color.white);
            c.Fill(p => Sdf.Arc(p, V(0.5f, 0.5f), 0.40f, s > 0 ? -0.45f : MathF.PI - 0.45f, s > 0 ? 0.45f : MathF.PI + 0.45f, 0.03f), Color.white);
        }
    }));

    public static Sprite VibrationOff => Get("viboff", () => Icon("vibration-off", c =>
    {
        Phone(c);
        c.Fill(p => Sdf.Segment(p, V(0.18f, 0.18f), V(0.82f, 0.82f), 0.075f), new Color(0, 0, 0, 0.001f));
        // Erases a strip twice as wide as the line that follows, so the white line stands clear of
        // the white phone. It has to come before that fill, or it would erase the line as well.
        c.Cut(p => Sdf.Segment(p, V(0.18f, 0.18f), V(0.82f, 0.82f), 0.07f));
        c.Fill(p => Sdf.Segment(p, V(0.2f, 0.2f), V(0.8f, 0.8f), 0.035f), Color.white);
    }));

    /// <summary>
    /// Common body of both vibration icons. The screen is cut out slightly above the middle, which
    /// leaves a deeper strip at the bottom, from y 0.24 to 0.34, for the button at 0.295.
    /// </summary>
    private static void Phone(SdfCanvas c)
    {
        c.Fill(p => Sdf.Subtract(Sdf.Box(p, V(0.5f, 0.5f), V(0.15f, 0.26f), 0.05f), Sdf.Box(p, V(0.5f, 0.52f), V(0.10f, 0.18f), 0.015f)), Color.white);
        c.Fill(p => Sdf.Circle(p, V(0.5f, 0.295f), 0.022f), Color.white);
    }

    public static Sprite Banknote => Get("banknote", () => Icon("banknote", c =>
    {
        var dark = new Color(0.13f, 0.55f, 0.27f, 1f);
        var light = new Color(0.36f, 0.82f, 0.45f, 1f);
        // The rear note, shifted right and down and darker, goes first so that the front one
        // covers most of it.
        c.Fill(p => Sdf.Box(p, V(0.53f, 0.45f), V(0.40f, 0.22f), 0.05f), new Color(0.09f, 0.40f, 0.20f, 1f));
        c.Fill(p => Sdf.Box(p, V(0.47f, 0.55f), V(0.40f, 0.22f), 0.05f), dark);
        // Smaller than the note by 0.05 on each side, which leaves a dark border.
        c.Fill(p => Sdf.Box(p, V(0.47f, 0.55f), V(0.35f, 0.17f), 0.03f), light);
        c.Fill(p => Sdf.Circle(p, V(0.47f, 0.55f), 0.11f), dark);
        c.Fill(p => Sdf.Box(p, V(0.47f, 0.55f), V(0.02f, 0.07f)), light);
        c.Fill(p => Sdf.Circle(p, V(0.20f, 0.55f), 0.03f), dark);
        c.Fill(p => Sdf.Circle(p, V(0.74f, 0.55f), 0.03f), dark);
    }));

    public static Sprite Customer => Get("customer", () => Icon("customer", c =>
    {
        c.Fill(p => Sdf.Circle(p, V(0.5f, 0.64f), 0.16f), Color.white);
        // The shoulders are the top of a large circle; the subtracted box removes what lies below
        // y 0.1. They reach up to 0.46 and the head down to 0.48, so a narrow gap separates the
        // two.
        c.Fill(p => Sdf.Subtract(Sdf.Circle(p, V(0.5f, 0.14f), 0.32f), Sdf.Box(p, V(0.5f, -0.2f), V(0.5f, 0.3f))), Color.white);
    }));

    public static Sprite WatchAd => Get("watchad", () => Icon("watch-ad", c =>
    {
        c.Fill(p => Sdf.Box(p, V(0.5f, 0.5f), V(0.46f, 0.34f), 0.12f), UiPalette.Coral);
        c.Fill(p => Sdf.Box(p, V(0.42f, 0.5f), V(0.20f, 0.15f), 0.04f), Color.white);
        // The tip at x 0.60 reaches into the camera body, which ends at 0.62, so the two white
        // shapes join.
        Vector2[] lens = [V(0.60f, 0.5f), V(0.78f, 0.63f), V(0.78f, 0.37f)];
        c.Fill(p => Sdf.Polygon(p, lens) - 0.01f, Color.white);
    }));

    /// <summary>
    /// The two strokes share the point (0.42, 0.30), so they meet in a closed corner.
    /// </summary>
    public static Sprite Check => Get("check", () => Icon("check", c =>
        c.Fill(p => Sdf.Union(Sdf.Segment(p, V(0.22f, 0.52f), V(0.42f, 0.30f), 0.075f), Sdf.Segment(p, V(0.42f, 0.30f), V(0.80f, 0.72f), 0.075f)), Color.white)));

    public static Sprite Cross => Get("cross", () => Icon("cross", c =>
        c.Fill(p => Sdf.Union(Sdf.Segment(p, V(0.26f, 0.26f), V(0.74f, 0.74f), 0.075f), Sdf.Segment(p, V(0.26f, 0.74f), V(0.74f, 0.26f), 0.075f)), Color.white)));

    public static Sprite Brain => Get("brain", () => Icon("brain", c =>
    {
        var pink = new Color(1f, 0.60f, 0.72f, 1f);
        var fold = new Color(0.82f, 0.33f, 0.50f, 1f);
        // The five circles are joined into one distance and filled once, so no seams show where
        // they overlap; the folds are drawn on top.
        c.Fill(p =>
        {
            float d = Sdf.Circle(p, V(0.36f, 0.58f), 0.19f);
            d = Sdf.Union(d, Sdf.Circle(p, V(0.64f, 0.58f), 0.19f));
            d = Sdf.Union(d, Sdf.Circle(p, V(0.30f, 0.40f), 0.15f));
            d = Sdf.Union(d, Sdf.Circle(p, V(0.70f, 0.40f), 0.15f));
            return Sdf.Union(d, Sdf.Circle(p, V(0.5f, 0.42f), 0.17f));
        }, pink);
        c.Fill(p => Sdf.Segment(p, V(0.5f, 0.78f), V(0.5f, 0.28f), 0.018f), fold);
        c.Fill(p => Sdf.Arc(p, V(0.34f, 0.56f), 0.09f, 0.3f, 2.6f, 0.018f), fold);
        c.Fill(p => Sdf.Arc(p, V(0.66f, 0.56f), 0.09f, 0.5f, 2.8f, 0.018f), fold);
        c.Fill(p => Sdf.Arc(p, V(0.35f, 0.38f), 0.08f, 3.5f, 5.8f, 0.018f), fold);
        c.Fill(p => Sdf.Arc(p, V(0.65f, 0.38f), 0.08f, 3.6f, 5.9f, 0.018f), fold);
    }));

    public static Sprite Muscle => Get("muscle", () => Icon("muscle", c =>
    {
        var steel = new Color(0.36f, 0.40f, 0.50f, 1f);
        var plate = UiPalette.Sky;
        // The bar goes first, so the plates cover it where they cross.
        c.Fill(p => Sdf.Box(p, V(0.5f, 0.5f), V(0.34f, 0.035f), 0.02f), steel);
        foreach (float x in new[] { 0.22f, 0.78f })
        {
            float xx = x;
            c.Fill(p => Sdf.Box(p, V(xx, 0.5f), V(0.06f, 0.22f), 0.04f), plate);
            // The smaller plate sits on the outer side of the large one: x 0.13 on the left and
            // 0.87 on the right.
            c.Fill(p => Sdf.Box(p, V(xx + (xx < 0.5f ? -0.09f : 0.09f), 0.5f), V(0.035f, 0.14f), 0.025f), plate);
        }
    }));

    public static Sprite Charisma => Get("charisma", () => Icon("charisma", c =>
    {
        // Computed once outside the fill, because the fill's function is evaluated point by point.
        var star = Sdf.Star(V(0.5f, 0.47f), 0.44f, 0.22f, 5);
        c.Fill(p => Sdf.Polygon(p, star) + 0.01f, UiPalette.Sun);
        c.Fill(p => Sdf.Circle(p, V(0.43f, 0.52f), 0.035f), UiPalette.Ink);
        c.Fill(p => Sdf.Circle(p, V(0.57f, 0.52f), 0.035f), UiPalette.Ink);
        // The angles span the lower part of the circle, from 207 to 333 degrees, which makes the
        // arc a smile.
        c.Fill(p => Sdf.Arc(p, V(0.5f, 0.44f), 0.08f, MathF.PI * 1.15f, MathF.PI * 1.85f, 0.018f), UiPalette.Ink);
    }));

    /// <summary>A pointing hand in a white glove with a dark outline (200x240 design px at 2x: 400x480).</summary>
    public static Sprite Hand => Get("hand", () =>
    {
        var c = new SdfCanvas(200, 240);
        // Canvas units: x 0..1, y 0..1.2. The fingertip is at the top left.
        float Glove(Vector2 p)
        {
            float d = Sdf.Segment(p, V(0.36f, 1.05f), V(0.36f, 0.62f), 0.085f);          // index finger
            d = Sdf.Union(d, Sdf.Box(p, V(0.52f, 0.46f), V(0.24f, 0.22f), 0.12f));      // palm
            d = Sdf.Union(d, Sdf.Segment(p, V(0.50f, 0.66f), V(0.50f, 0.58f), 0.075f)); // middle knuckle
            d = Sdf.Union(d, Sdf.Segment(p, V(0.64f, 0.64f), V(0.64f, 0.56f), 0.07f));  // ring knuckle
            d = Sdf.Union(d, Sdf.Segment(p, V(0.76f, 0.58f), V(0.76f, 0.50f), 0.06f));  // little knuckle
            d = Sdf.Union(d, Sdf.Segment(p, V(0.22f, 0.48f), V(0.12f, 0.62f), 0.07f));  // thumb
            return d;
        }
        // Subtracting the offset from the point moves the shape right and down; it is also grown a
        // little and blurred.
        c.Fill(p => Glove(p - V(0.03f, -0.03f)) - 0.02f, new Color(0, 0, 0, 0.28f), blur: 0.03f);
        // The glove grown by 0.022, about 4 of the canvas's 200 pixels. The white fill after it
        // covers all but that rim, which remains as the outline.
        c.Fill(p => Glove(p) - 0.022f, UiPalette.Ink);
        c.Fill(p => Glove(p), Color.white);
        // The cuff is painted over the glove's lower end, the dark box first and a smaller light
        // one inside it as its border.
        c.Fill(p => Sdf.Box(p, V(0.54f, 0.20f), V(0.22f, 0.07f), 0.04f), UiPalette.Ink);
        c.Fill(p => Sdf.Box(p, V(0.54f, 0.20f), V(0.19f, 0.045f), 0.03f), UiPalette.CardShade);
        return c.ToSprite("ui-hand", default, 200f);
    });

    /// <summary>
    /// White like the other confetti shapes, because the emitter gives the pieces their colours.
    /// </summary>
    public static Sprite ConfettiRect => Get("confrect", () =>
        new SdfCanvas(32, 32).Fill(p => Sdf.Box(p, V(0.5f, 0.5f), V(0.42f, 0.22f), 0.04f), Color.white).ToSprite("confetti-rect"));

    public static Sprite ConfettiStar => Get("confstar", () =>
        new SdfCanvas(40, 40).Fill(p => Sdf.Polygon(p, Sdf.Star(V(0.5f, 0.5f), 0.48f, 0.22f, 5)), Color.white).ToSprite("confetti-star"));

    public static Sprite ConfettiCircle => Get("confcircle", () =>
        new SdfCanvas(32, 32).Fill(p => Sdf.Circle(p, V(0.5f, 0.5f), 0.44f), Color.white).ToSprite("confetti-circle"));

    /// <summary>
    /// The inner radius of 0.10 against an outer 0.49 makes the four points long and thin.
    /// </summary>
    public static Sprite Sparkle => Get("sparkle", () =>
        new SdfCanvas(64, 64).Fill(p => Sdf.Polygon(p, Sdf.Star(V(0.5f, 0.5f), 0.49f, 0.10f, 4)), Color.white).ToSprite("sparkle"));

    public static Sprite EmojiSmile => Get("smile", () => Icon("emoji-smile", c =>
    {
        Face(c);
        c.Fill(p => Sdf.Arc(p, V(0.5f, 0.46f), 0.20f, MathF.PI * 1.15f, MathF.PI * 1.85f, 0.035f), UiPalette.Ink);
    }));

    public static Sprite EmojiSad => Get("sad", () => Icon("emoji-sad", c =>
    {
        Face(c);
        // The circle's centre is low and only its top is drawn, so the mouth arches upwards to y
        // 0.40, the reverse of the smile's lower arc.
        c.Fill(p => Sdf.Arc(p, V(0.5f, 0.22f), 0.18f, MathF.PI * 0.22f, MathF.PI * 0.78f, 0.035f), UiPalette.Ink);
        c.Fill(p => Sdf.Circle(p, V(0.69f, 0.47f), 0.035f), UiPalette.Sky);
    }));

    /// <summary>
    /// Both emojis start with this and then add their mouths. The darker disc is lower and slightly
    /// larger than the yellow one: they meet at the top, at y 0.92, and 0.04 of it shows at the
    /// bottom as shading.
    /// </summary>
    private static void Face(SdfCanvas c)
    {
        c.Fill(p => Sdf.Circle(p, V(0.5f, 0.48f), 0.44f), new Color(0.85f, 0.55f, 0.10f, 1f));
        c.Fill(p => Sdf.Circle(p, V(0.5f, 0.5f), 0.42f), UiPalette.Sun);
        c.Fill(p => Sdf.Box(p, V(0.37f, 0.60f), V(0.04f, 0.07f), 0.04f), UiPalette.Ink);
        c.Fill(p => Sdf.Box(p, V(0.63f, 0.60f), V(0.04f, 0.07f), 0.04f), UiPalette.Ink);
    }

    /// <summary>A stack of gold coins for the x3 reward picture.</summary>
    public static Sprite CoinStack => Get("coins", () => Icon("coin-stack", c =>
    {
        var rim = new Color(0.85f, 0.55f, 0.10f, 1f);
        // Stacks from the bottom, at y 0.22, 0.34, 0.46 and 0.58. A coin is 0.14 high and the step
        // is 0.12, so each new coin overlaps the one below.
        for (int i = 0; i < 4; i++)
        {
            float y = 0.22f + i * 0.12f;
            c.Fill(p => Sdf.Box(p, V(0.5f, y), V(0.30f, 0.07f), 0.07f), rim);
            // Raised by 0.02 and thinner than the rim, so the darker colour shows mostly along the
            // coin's lower edge.
            c.Fill(p => Sdf.Box(p, V(0.5f, y + 0.02f), V(0.28f, 0.055f), 0.055f), UiPalette.Sun);
        }
    }));
}
