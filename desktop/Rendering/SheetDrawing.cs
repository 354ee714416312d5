namespace Desktop.Rendering;

/// <summary>
/// How a sheet drawn in parts round a bend (see <see cref="SheetParts"/>) was drawn in a frame: the rectangle it lies
/// flat in, whether it was lit as flat, and the box on the screen of its triangles round the bend and of the tiles
/// they replace. Outside those boxes, two frames that draw the same sheet in parts draw the same tiles the same way.
/// The default is a mesh drawn otherwise.
/// </summary>
public readonly struct SheetDrawing
{
    public SheetDrawing(in FlatOutline sheet, bool flat, in DamageBox box)
    {
        Parted = true;
        Sheet = sheet;
        Flat = flat;
        Box = box;
    }

    public bool Parted { get; }

    public FlatOutline Sheet { get; }

    public bool Flat { get; }

    public DamageBox Box { get; }

    /// <summary>Whether both were drawn in parts of the same rectangle, lit the same way.</summary>
    public bool SameSheetAs(in SheetDrawing other) => Parted && other.Parted && Flat == other.Flat && FlatOutline.Same(Sheet, other.Sheet);
}
