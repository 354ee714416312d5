namespace MiniGameSystem.Utilities;

/// <summary>A screen size in pixels, height first.</summary>
public readonly record struct Resolution(int H, int W);
