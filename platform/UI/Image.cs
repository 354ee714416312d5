/*
 * Turns a sprite or a plain colour into quads and fans for the canvas. OnPopulate picks the path
 * by type: one quad, nine quads with fixed borders, or a partial shape from DrawFilled. Linear
 * fills crop the rectangle and its texture area alike, while radial fills reduce to a centre and
 * two angles that RadialFan turns into a polygon, with Edge finding where its sides end. Angles
 * are in degrees, counter-clockwise from +x, with y pointing up. The layout properties report the
 * sprite's size.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A sprite (or plain colour) drawn simple, 9-sliced or partly filled.</summary>
public class Image : Graphic, ILayoutElement, Tweening.IFillTweenable
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>The start side or corner; its meaning depends on <see cref="fillMethod"/> (see the Origin enums).</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    private float _fillAmount = 1f;
    /// <summary>Scales sliced borders.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Clamping here lets DrawFilled treat 0 as nothing and 1 as the full rectangle.
    /// </summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = System.Math.Clamp(value, 0f, 1f); }

    public Texture? mainTexture => sprite?.texture;

    /// <summary>
    /// True only with a sprite present, which DrawSliced relies on when it uses the sprite without
    /// a null check.
    /// </summary>
    public bool hasBorder => sprite is { } s && s.border != Vector4.Zero;

    protected internal override void OnPopulate(UiDrawContext ctx)
    {
        var r = rectTransform.rect;
        var col = DrawColor(ctx);
        // A fully transparent image adds no geometry at all.
        if (col.a == 0) return;
        var uv = sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        var tex = sprite?.texture;
        switch (type)
        {
            // A sliced image without a border falls through to the plain quad below. Slicing works
            // on the whole rectangle and does not look at preserveAspect.
            case Type.Sliced when hasBorder:
                DrawSliced(ctx, r, col);
                break;
            case Type.Filled:
                DrawFilled(ctx, preserveAspect ? Fit(r) : r, uv, col, tex);
                break;
            default:
                ctx.Quad(preserveAspect ? Fit(r) : r, uv, col, tex);
                break;
        }
    }

    private Rect Fit(Rect r)
    {
        if (sprite is null || sprite.rect.height <= 0 || r.height <= 0) return r;
        float aspect = sprite.rect.width / sprite.rect.height;
        // When the rectangle is too wide, the height is kept and the spare width is split by the
        // pivot: a square sprite in 200 x 100 becomes 100 wide, shifted by 50 at pivot 0.5. The
        // code after it does the same for spare height.
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * rectTransform.pivot.X, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * rectTransform.pivot.Y, r.width, h);
    }

    private void DrawSliced(UiDrawContext ctx, Rect r, Color32 col)
    {
        var s = sprite!;
        var b = s.border * pixelsPerUnitMultiplier;
        // borders shrink together when the rectangle is smaller than they are
        float sx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1f;
        // Each axis has its own factor: borders of 20 + 20 in a height of 30 give 0.75, so each
        // becomes 15 and the middle row has no height.
        float sy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.xMin, r.xMin + b.X * sx, r.xMax - b.Z * sx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.Y * sy, r.yMax - b.W * sy, r.yMax];
        var sr = s.rect;
        float tw = s.texture.width, th = s.texture.height;
        // Texture cuts use the unscaled border, so a shrunken or enlarged border still shows its
        // whole part of the sprite.
        Span<float> us = [sr.xMin / tw, (sr.xMin + s.border.X) / tw, (sr.xMax - s.border.Z) / tw, sr.xMax / tw];
        Span<float> vs = [sr.yMin / th, (sr.yMin + s.border.Y) / th, (sr.yMax - s.border.W) / th, sr.yMax / th];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                // The middle of the nine cells is the only one that may be left out, which leaves
                // a frame.
                if (x == 1 && y == 1 && !fillCenter) continue;
                ctx.Quad(Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]), col, s.texture);
            }
    }

    private void DrawFilled(UiDrawContext ctx, Rect r, Rect uv, Color32 col, Texture? tex)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.width * f;
                    var part = fillOrigin == (int)OriginHorizontal.Right ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                    // The texture area is cropped along with the rectangle, so a partial fill
                    // reveals the sprite instead of squeezing it.
                    ctx.Quad(part, SubUv(r, part, uv), col, tex);
                    return;
                }
            case FillMethod.Vertical:
                {
                    float h = r.height * f;
                    var part = fillOrigin == (int)OriginVertical.Top ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                    ctx.Quad(part, SubUv(r, part, uv), col, tex);
                    return;
                }
        }
        // A complete radial fill is just the rectangle, so no polygon is needed. Linear fills have
        // already returned above.
        if (f >= 1) { ctx.Quad(r, uv, col, tex); return; }
        Vector2 center;
        float a0, a1, amount;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                {
                    // The mask keeps the origin within 0 to 3, so 5 is read as 1.
                    var o = (Origin90)(fillOrigin & 3);
                    center = o switch
                    {
                        Origin90.BottomLeft => new(r.xMin, r.yMin),
                        Origin90.TopLeft => new(r.xMin, r.yMax),
                        Origin90.TopRight => new(r.xMax, r.yMax),
                        _ => new(r.xMax, r.yMin),
                    };
                    // The smaller end of the quarter turn that the rectangle covers as seen from
                    // this corner. Counter-clockwise fills start here, clockwise ones at from +
                    // 90: BottomLeft at half fill covers 0 to 45 or, clockwise, 45 to 90.
                    float from = o switch { Origin90.BottomLeft => 0f, Origin90.TopLeft => 270f, Origin90.TopRight => 180f, _ => 90f };
                    amount = 90f * f;
                    (a0, a1) = fillClockwise ? (from + 90f - amount, from + 90f) : (from, from + amount);
                    break;
                }
            case FillMethod.Radial180:
                {
                    var o = (Origin180)(fillOrigin & 3);
                    center = o switch
                    {
                        Origin180.Bottom => new(r.center.X, r.yMin),
                        Origin180.Left => new(r.xMin, r.center.Y),
                        Origin180.Top => new(r.center.X, r.yMax),
                        _ => new(r.xMax, r.center.Y),
                    };
                    // The half turn starts at this angle and faces into the rectangle. Left runs
                    // from 270 to 450, past a full turn, which RadialFan allows for.
                    float from = o switch { Origin180.Bottom => 0f, Origin180.Left => 270f, Origin180.Top => 180f, _ => 90f };
                    amount = 180f * f;
                    (a0, a1) = fillClockwise ? (from + 180f - amount, from + 180f) : (from, from + amount);
                    break;
                }
            default:
                {
                    center = r.center;
                    // angles counter-clockwise from +x; clockwise runs towards smaller angles
                    float from = (Origin360)(fillOrigin & 3) switch { Origin360.Bottom => 270f, Origin360.Right => 0f, Origin360.Top => 90f, _ => 180f };
                    // A clockwise fill can start below zero: origin Right at a quarter gives -90
                    // to 0.
                    amount = 360f * f;
                    (a0, a1) = fillClockwise ? (from - amount, from) : (from, from + amount);
                    break;
                }
        }
        RadialFan(ctx, r, uv, col, tex, center, a0, a1);
    }

    private static Rect SubUv(Rect full, Rect part, Rect uv) => new(
        uv.x + (part.x - full.x) / full.width * uv.width,
        uv.y + (part.y - full.y) / full.height * uv.height,
        part.width / full.width * uv.width,
        part.height / full.height * uv.height);

    /// <summary>The part of the rectangle seen from <paramref name="c"/> between two angles (degrees, a0 &lt; a1).</summary>
    private static void RadialFan(UiDrawContext ctx, Rect r, Rect uv, Color32 col, Texture? tex, Vector2 c, float a0, float a1)
    {
        // Room for the centre, two edge points and the corners between them. The n < 7 test
        // further down keeps the last place for the closing edge point.
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = 0;
        pts[n++] = c;
        pts[n++] = Edge(r, c, a0);
        // rectangle corners strictly between the two angles, in increasing angle
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = [new(r.xMax, r.yMax), new(r.xMin, r.yMax), new(r.xMin, r.yMin), new(r.xMax, r.yMin)];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - c;
            // A corner that coincides with the centre has no direction, as in a 90 degree fill, so
            // it is marked NaN and skipped.
            cornerAngles[i] = d.LengthSquared() < 1e-8f ? float.NaN : MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        }
        Span<float> sorted = stackalloc float[4];
        Span<int> idx = stackalloc int[4];
        // Walks whole turns from the one that holds a0, because the range may start below 0 or end
        // above 360. For 270 to 450 the bases are 0 and 360.
        for (float baseAngle = MathF.Floor(a0 / 360f) * 360f; baseAngle < a1; baseAngle += 360f)
        {
            // collect corners in this turn, sorted by angle
            int m = 0;
            for (int i = 0; i < 4; i++)
            {
                if (float.IsNaN(cornerAngles[i])) continue;
                // Atan2 gives -180 to 180, so the angle is moved into 0 to 360 before the turn is
                // added: -135 becomes 225.
                float a = (cornerAngles[i] % 360f + 360f) % 360f + baseAngle;
                // Corners exactly on a limit are left out because Edge already yields that point.
                // In a square, a range of 0 to 90 from the centre keeps only the corner at 45.
                if (a <= a0 || a >= a1) continue;
                int k = m++;
                // Insertion sort that moves the corner indices with their angles; the polygon's
                // outline must follow increasing angle.
                while (k > 0 && sorted[k - 1] > a) { sorted[k] = sorted[k - 1]; idx[k] = idx[k - 1]; k--; }
                sorted[k] = a; idx[k] = i;
            }
            for (int i = 0; i < m && n < 7; i++) pts[n++] = corners[idx[i]];
        }
        pts[n++] = Edge(r, c, a1);
        ctx.Fan(pts[..n], r, uv, col, tex);
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="deg"/> leaves the rectangle.</summary>
    private static Vector2 Edge(Rect r, Vector2 c, float deg)
    {
        float rad = deg * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.PositiveInfinity;
        // The nearest side along the ray wins. Tiny components are ignored: at 90 degrees the
        // cosine comes out slightly negative, and from a point on the left side that would give a
        // distance of 0 and collapse the ray.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / d.Y);
        // With no side ahead of the ray, the point falls back to c itself.
        if (float.IsInfinity(t) || t < 0) t = 0;
        return c + d * t;
    }

    // ---- layout: the sprite's size ----
    public virtual void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing to prepare in either pass, since the sizes below are read from the sprite on demand.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }
    public float minWidth => 0;
    /// <summary>
    /// The size of the sprite's own rectangle; without a sprite the image asks for no room.
    /// </summary>
    public float preferredWidth => sprite is null ? 0 : sprite.rect.width;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float preferredHeight => sprite is null ? 0 : sprite.rect.height;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
