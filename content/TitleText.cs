using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content;

/// <summary>Draws one centred line of text near the top of the screen through the frame's 2D draw list.</summary>
public sealed class TitleText : DrawListOverlay
{
    public string text = "";
    /// <summary>Size and distance from the top in design pixels (1080x1920).</summary>
    public float fontSize = 120f;
    public float top = 220f;
    public Color color = new(0.36f, 0.16f, 0.12f, 1f);

    protected override void Draw(DrawList2D list)
    {
        if (text.Length == 0) return;
        var presentation = Presentation.Current;
        float scale = Screen.height / (float)Screen.designHeight;
        float size = fontSize * scale;
        float width = presentation.TextMeasurer.MeasureWidth(text, size, FontStyle.Bold);
        var topLeft = new Vector2((Screen.width - width) * 0.5f, Screen.height - top * scale);
        list.AddText(text, topLeft, size, FontStyle.Bold, color);
    }
}
