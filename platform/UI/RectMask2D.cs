using Platform.Scene;

namespace Platform.UI;

/// <summary>Clips its children to its rectangle, for drawing and for pointer hits.</summary>
public sealed class RectMask2D : Behaviour;
