/*
 * Four mutable side widths that LayoutGroup adds to its content's size and start offset.
 */
namespace Platform.UI;

/// <summary>Padding on the four sides, in canvas units.</summary>
public sealed class RectOffset
{
    public float left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public float horizontal => left + right;
    public float vertical => top + bottom;

    /// <summary>
    /// Gives an independent instance; assigning the reference would share later edits.
    /// </summary>
    public RectOffset Copy() => new(left, right, top, bottom);
}
