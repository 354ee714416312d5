/*
 * Draws small pictures in code, by computing a colour for each point of a square, and keeps the
 * finished sprites in static storage. Get looks up an item and style pair and on a miss has Make
 * draw it through Pixel, which stacks background, silhouette, detail and emblem in the colours
 * from RoomStyles.Palette. The three marks have their own drawing functions and fields.
 * Coordinates run from 0 to 1 with y upwards, and shapes are numbers that are negative inside, so
 * Min joins two shapes and Max with a negated one cuts a shape out.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Zar.Tamblo.Systems.DecorationMenu.Scripts;
using static Content.Meta.MetaSprites;

namespace Content.Meta;

/// <summary>
/// The style buttons' pictures: each item's silhouette in the style's palette with the style's emblem
/// (25 in all), plus the film, calendar and crown marks. Drawn on first use.
/// </summary>
public static class StyleThumbnails
{
    public const int Size = 96;
    private static readonly Dictionary<(ItemType, ItemOrder), Sprite> Cache = new();
    private static Sprite? _film, _calendar, _crown;

    /// <summary>
    /// Counts only the item and style pictures drawn so far; the three marks are not in the cache.
    /// </summary>
    public static int Count => Cache.Count;

    /// <summary>
    /// Repeated calls for a pair return the same sprite, so callers share it.
    /// </summary>
    public static Sprite Get(ItemType type, ItemOrder order)
    {
        if (!Cache.TryGetValue((type, order), out var sprite))
            Cache[(type, order)] = sprite = Make(type + "_" + order, Size, (x, y) => Pixel(type, order, x, y));
        return sprite;
    }

    public static Sprite Film => _film ??= Make("Film", 64, (x, y) =>
    {
        var c = Fill(new Color(0.15f, 0.12f, 0.18f, 1f), Box(x, y, 0.5f, 0.5f, 0.42f, 0.32f, 0.06f));
        for (int i = 0; i < 4; i++)
        {
            c = Over(c, Fill(Color.white, Box(x, y, 0.2f + i * 0.2f, 0.74f, 0.05f, 0.04f)));
            c = Over(c, Fill(Color.white, Box(x, y, 0.2f + i * 0.2f, 0.26f, 0.05f, 0.04f)));
        }
        // The whole "or" is evaluated before the choice of -1 or 1: the thick line forms the play
        // sign's left edge and Tri fills the rest.
        return Over(c, Fill(new Color(1f, 0.85f, 0.25f, 1f), Segment(x, y, new Vector2(0.43f, 0.40f), new Vector2(0.43f, 0.60f), 0.03f) < 0 || Tri(x, y) ? -1 : 1));
    });

    /// <summary>
    /// A triangle pointing right: its half height shrinks from about 0.1 at x 0.43 to 0 at x 0.62.
    /// </summary>
    private static bool Tri(float x, float y) => x > 0.43f && x < 0.62f && MathF.Abs(y - 0.5f) < (0.62f - x) * 0.55f;

    public static Sprite Calendar => _calendar ??= Make("Calendar", 64, (x, y) =>
    {
        var c = Fill(Color.white, Box(x, y, 0.5f, 0.45f, 0.38f, 0.34f, 0.06f));
        c = Over(c, Fill(new Color(0.88f, 0.22f, 0.22f, 1f), Box(x, y, 0.5f, 0.74f, 0.38f, 0.1f, 0.04f)));
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
                c = Over(c, Fill(Ink, Box(x, y, 0.3f + i * 0.2f, 0.48f - j * 0.2f, 0.05f, 0.05f)));
        return c;
    });

    public static Sprite Crown => _crown ??= Make("Crown", 64, (x, y) =>
    {
        bool body = y > 0.25f && y < 0.5f && x > 0.15f && x < 0.85f;
        // Three spikes with their tips at y 0.8 that widen downwards. They start at exactly y 0.5,
        // where the body ends, so no gap shows between them.
        bool points = y >= 0.5f && y < 0.8f && (MathF.Abs(x - 0.2f) < (0.8f - y) * 0.3f || MathF.Abs(x - 0.5f) < (0.8f - y) * 0.35f || MathF.Abs(x - 0.8f) < (0.8f - y) * 0.3f);
        var c = Fill(Gold, body || points ? -1 : 1);
        return Over(c, Fill(CarpetRed, Disc(x, y, 0.5f, 0.37f, 0.06f)));
    });

    /// <summary>
    /// Later layers cover earlier ones, so the order of the Over calls matters.
    /// </summary>
    private static Color Pixel(ItemType type, ItemOrder order, float x, float y)
    {
        var (light, dark, accent) = RoomStyles.Palette(order);
        var c = Fill(Color.Lerp(light, Color.white, 0.55f), Box(x, y, 0.5f, 0.5f, 0.47f, 0.47f, 0.12f));
        // The table joins a slab and two legs with Min, and the lounge joins seat and back.
        float body = type switch
        {
            ItemType.Table => MathF.Min(Box(x, y, 0.5f, 0.56f, 0.38f, 0.07f), MathF.Min(Box(x, y, 0.22f, 0.34f, 0.05f, 0.18f), Box(x, y, 0.78f, 0.34f, 0.05f, 0.18f))),
            ItemType.Wall => Box(x, y, 0.5f, 0.5f, 0.36f, 0.34f, 0.02f),
            ItemType.Floor => MathF.Max(Box(x, y, 0.5f, 0.3f, 0.42f, 0.14f), -1f),
            ItemType.Door => Box(x, y, 0.5f, 0.46f, 0.2f, 0.34f, 0.04f),
            _ => MathF.Min(Box(x, y, 0.5f, 0.36f, 0.36f, 0.1f, 0.04f), Box(x, y, 0.5f, 0.56f, 0.32f, 0.1f, 0.04f)),
        };
        c = Over(c, Fill(dark, body));
        // Light detail inside the silhouette: a top, panels, boards.
        float detail = type switch
        {
            ItemType.Table => Box(x, y, 0.5f, 0.6f, 0.36f, 0.025f),
            ItemType.Wall => Box(x, y, 0.5f, 0.56f, 0.12f, 0.14f),
            ItemType.Floor => MathF.Abs(((x * 5f) % 1f) - 0.5f) < 0.42f && y > 0.17f && y < 0.43f ? -1 : 1,
            ItemType.Door => Box(x, y, 0.5f, 0.56f, 0.13f, 0.12f),
            _ => Box(x, y, 0.5f, 0.58f, 0.28f, 0.06f, 0.03f),
        };
        // Floor boards come from the repeating part of x * 5: at x 0.3 it is 0.5, which is light,
        // and at x 0.2 it is 0, which leaves the dark seam.
        c = Over(c, Fill(light, detail));
        // Barbie's heart is two discs over a triangle. Halloween's crescent is a disc with a
        // second, shifted disc cut out. The default of 1 is outside everywhere, so the plain look
        // gets no emblem.
        float emblem = order switch
        {
            ItemOrder.Barbie => MathF.Min(MathF.Min(Disc(x, y, 0.72f, 0.82f, 0.06f), Disc(x, y, 0.82f, 0.82f, 0.06f)), Tri2(x, y)),
            ItemOrder.HighTech => Box(x, y, 0.5f, 0.86f, 0.34f, 0.025f),
            ItemOrder.Royal => MathF.Min(Box(x, y, 0.5f, 0.84f, 0.14f, 0.04f), Disc(x, y, 0.5f, 0.9f, 0.04f)),
            ItemOrder.Halloween => MathF.Max(Disc(x, y, 0.78f, 0.84f, 0.09f), -Disc(x, y, 0.74f, 0.87f, 0.08f)),
            _ => 1f,
        };
        // The crack uses the green accent, while the crescent below is orange.
        if (order == ItemOrder.Halloween && type == ItemType.Floor)
            c = Over(c, Fill(accent, Segment(x, y, new Vector2(0.2f, 0.2f), new Vector2(0.6f, 0.4f), 0.015f)));
        return Over(c, Fill(order == ItemOrder.Halloween ? new Color(1f, 0.55f, 0.1f, 1f) : accent, emblem));
    }

    /// <summary>
    /// A triangle standing on its tip at (0.77, 0.68), widening upwards to the discs' centres at y
    /// 0.82.
    /// </summary>
    private static float Tri2(float x, float y) => y < 0.82f && y > 0.68f && MathF.Abs(x - 0.77f) < (y - 0.68f) * 0.9f ? -1 : 1;
}
