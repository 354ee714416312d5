namespace Platform.Painting;

/// <summary>How a painter combines its colour with a paint layer (written by name in level files).</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(System.Text.Json.Serialization.JsonStringEnumConverter<PaintBlendKind>))]
public enum PaintBlendKind
{
    /// <summary>Paint over: the colour covers the layer by its alpha times the stroke weight.</summary>
    AlphaBlend,
    /// <summary>Move the texel towards the colour by the stroke weight.</summary>
    Replace,
    /// <summary>Move the texel back towards the layer's original (its state after <c>Replace()</c>).</summary>
    ReplaceOriginal,
    /// <summary>Erase: lower the texel's alpha by the colour's alpha times the stroke weight.</summary>
    Subtract,
    /// <summary>Add the colour (premultiplied) times the stroke weight.</summary>
    Additive,
    /// <summary>Move the texel towards itself times the colour by the stroke weight.</summary>
    Multiply,
}
