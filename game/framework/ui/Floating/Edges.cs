namespace MiniGameSystem.UI;

/// <summary>The edges of the floating items' rectangle.</summary>
public enum Edges
{
    Left = 1,
    Top = 2,
    Right = 4,
    Bottom = 8,
}
