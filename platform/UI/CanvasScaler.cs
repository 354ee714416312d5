/*
 * Turns a screen size into a scale factor: a fixed one, or the screen-to-reference ratios of the
 * two axes reduced to one number.
 */
using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Sets its canvas's scale factor from the screen size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(1080, 1920);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height; in between blends them logarithmically.</summary>
    public float matchWidthOrHeight;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        // Keeps zero and negative sizes out of the divisions and logarithms below; 1 leaves the
        // canvas unscaled.
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float sx = screenWidth / referenceResolution.X, sy = screenHeight / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sx, sy);
            case ScreenMatchMode.Shrink: return MathF.Max(sx, sy);
            default:
                float m = System.Math.Clamp(matchWidthOrHeight, 0f, 1f);
                // Averaging logarithms makes opposite ratios cancel: with sx = 2, sy = 0.5 and m =
                // 0.5 the sum is 0 and the scale 1, where a plain average gives 1.25.
                float log = MathF.Log2(sx) * (1 - m) + MathF.Log2(sy) * m;
                return MathF.Pow(2, log);
        }
    }
}
