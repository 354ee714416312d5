using System.Numerics;
using Platform.Math;

namespace Platform.Tweening;

// Small seams so that UI types written elsewhere (graphics, sprite renderers, canvas groups, filled
// images, texts, rect transforms) get the tween shortcuts by implementing one of these.

/// <summary>Something with a colour: graphics, sprite renderers.</summary>
public interface IColorTweenable
{
    Color color { get; set; }
}

/// <summary>Something with its own alpha: canvas groups.</summary>
public interface IAlphaTweenable
{
    float alpha { get; set; }
}

/// <summary>A filled image.</summary>
public interface IFillTweenable
{
    float fillAmount { get; set; }
}

/// <summary>A text label.</summary>
public interface ITextTweenable
{
    string text { get; set; }
}

/// <summary>A rect transform: anchored position and size.</summary>
public interface IRectTweenable
{
    Vector2 anchoredPosition { get; set; }
    Vector2 sizeDelta { get; set; }
}
