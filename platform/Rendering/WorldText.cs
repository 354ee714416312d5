using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

public enum TextAnchor3D { Left, Center, Right }

/// <summary>
/// A line of text placed in the world: drawn facing the screen at the object's position, with letters
/// <see cref="characterSize"/> world units high, on top of the 3D scene of each camera that sees its layer.
/// </summary>
public sealed class WorldText : Renderer
{
    public string text = "";
    public Color color = Color.white;
    public float characterSize = 0.5f;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor3D anchor = TextAnchor3D.Center;

    public override Bounds bounds => new(transform.position, Vector3.Zero);
}
