/*
 * Drives the alpha of the carpet's sheen colour. ActivateByProgress raises it with the stage,
 * while Deactivate and DeActivateByProgress bring it down and set a shared flag, after which
 * further calls to these three do nothing.
 */
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The wet sheen of the carpet, rising with the stage's progress; once switched off it stays off.</summary>
public sealed class RefractionBehaviour : Behaviour
{
    public Camera? RenderCamera;
    internal PaintableObject? _carpetMesh;
    /// <summary>The sheen colour property of the carpet's first material.</summary>
    public static readonly string RefractionColor = PaintableObject.RefractionColorProperty;
    private bool _disabled;
    private float _refractionAmount;

    public float RefractionAmount => _refractionAmount;
    public bool IsDisabled => _disabled;

    public void SetCarpet(PaintableObject paintable) => _carpetMesh = paintable;

    public void ActivateByProgress(float ratio)
    {
        if (_disabled) return;
        // The fifth power keeps the sheen faint at first: a ratio of 0.25 gives about 0.03 and 0.4
        // about 0.33. The 0.75 cap is reached near 0.47.
        _refractionAmount = MathF.Min(MathF.Pow(2f * ratio, 5f), 0.75f);
        Write(_refractionAmount);
    }

    public void Deactivate()
    {
        if (_disabled) return;
        // Set before the fade so that progress updates cannot write over it during its 7 seconds.
        // The camera's object goes off only when the fade is complete.
        _disabled = true;
        Tweens.To(() => _refractionAmount, v => { _refractionAmount = v; Write(v); }, 0f, 7f)
            .SetLink(this)
            .OnComplete(() => RenderCamera?.sceneObject.SetActive(false));
    }

    public void DeActivateByProgress(float ratio)
    {
        if (_disabled) return;
        // Reaching 0 writes a last clear value and locks the sheen off.
        if (ratio <= 0f)
        {
            _disabled = true;
            ratio = 0f;
        }
        Write(2f * ratio);
    }

    public static float EaseInExpo(float x) => x * x * x * x * x;

    private void Write(float amount)
    {
        if (_carpetMesh is null) return;
        var materials = _carpetMesh.Materials;
        if (materials.Length > 0) materials[0].SetColor(RefractionColor, new Color(1f, 1f, 1f, amount));
    }
}
