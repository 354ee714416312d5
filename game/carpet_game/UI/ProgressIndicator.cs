/*
 * Shows one stage's state through the colour and scale of its inner image.
 */
using System.Numerics;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>One stage dot.</summary>
public sealed class ProgressIndicator : Behaviour
{
    public RectTransform? RectTransform;
    internal Image? _inside;

    public void Activate(Color color)
    {
        if (_inside is null) return;
        _inside.color = color;
        // Lighting a dot sets 0.63 scale, and completion raises it to 0.83 without touching the
        // colour.
        _inside.transform.localScale = new Vector3(0.63f);
    }

    public void OnCompleted()
    {
        if (_inside is not null) _inside.transform.localScale = new Vector3(0.83f);
    }

    public void Deactivate(Color color)
    {
        if (_inside is not null) _inside.color = color;
    }
}
