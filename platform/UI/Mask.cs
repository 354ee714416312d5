using Platform.Scene;

namespace Platform.UI;

/// <summary>Clips its children to its rectangle (rectangular clipping; the graphic's shape is not used).</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}
