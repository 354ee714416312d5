namespace Platform.Rendering;

/// <summary>
/// Measures text for layout. The desktop measures with its TrueType font; headless uses
/// <see cref="FixedTextMeasurer"/> so that layout tests are stable.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);
    float LineHeight(float fontSize);
}

/// <summary>Fixed metrics: every character is 0.5 em wide (bold 0.55 em), a line is 1.2 em high.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) =>
        text.Length * fontSize * ((style & FontStyle.Bold) != 0 ? 0.55f : 0.5f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
