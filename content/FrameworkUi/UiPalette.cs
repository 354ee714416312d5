/*
 * Holds the shared colours as static fields with channels from 0 to 1, read by the builders and by
 * the sprite drawing code. The Confetti array copies fields declared above it and has to stay
 * below them, because static initialisers run in text order.
 */
using Platform.Math;

namespace Content.FrameworkUi;

/// <summary>The colours of the framework screens: warm cream cards, teal accents and bright rewards.</summary>
public static class UiPalette
{
    public static readonly Color Card = new(1f, 0.984f, 0.953f, 1f);
    public static readonly Color CardShade = new(0.93f, 0.89f, 0.83f, 1f);
    /// <summary>
    /// Text colour on the light cards, and also the outline and face details in the drawn sprites.
    /// </summary>
    public static readonly Color Ink = new(0.239f, 0.200f, 0.318f, 1f);
    public static readonly Color InkSoft = new(0.470f, 0.430f, 0.560f, 1f);
    public static readonly Color Teal = new(0.157f, 0.698f, 0.690f, 1f);
    public static readonly Color TealDark = new(0.090f, 0.510f, 0.520f, 1f);
    public static readonly Color Coral = new(0.984f, 0.447f, 0.392f, 1f);
    public static readonly Color Sun = new(1f, 0.788f, 0.243f, 1f);
    public static readonly Color Grass = new(0.318f, 0.800f, 0.388f, 1f);
    public static readonly Color GainGreen = new(0.196f, 0.780f, 0.318f, 1f);
    public static readonly Color LossRed = new(0.925f, 0.267f, 0.267f, 1f);
    public static readonly Color Purple = new(0.576f, 0.420f, 0.878f, 1f);
    public static readonly Color Sky = new(0.337f, 0.639f, 0.953f, 1f);
    public static readonly Color Navy = new(0.078f, 0.106f, 0.235f, 1f);
    /// <summary>
    /// Its alpha of 0.62 lets what lies behind a popup show through darkened.
    /// </summary>
    public static readonly Color Backdrop = new(0.059f, 0.071f, 0.141f, 0.62f);
    public static readonly Color Shadow = new(0.10f, 0.08f, 0.16f, 0.35f);
    public static readonly Color Off = new(0.720f, 0.730f, 0.760f, 1f);

    /// <summary>The six confetti colours.</summary>
    public static readonly Color[] Confetti = [Coral, Sun, Teal, Sky, Purple, Grass];
}
