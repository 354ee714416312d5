using System.Globalization;
using MiniGameSystem.Managers;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.UI.Popups;

/// <summary>The plain level-complete card: a won level opens the particle transition; the label gets the level number.</summary>
public sealed class LevelCompletePopupUIVariant : LevelEndPopupVariantUI
{
    internal Text? _levelText;
    /// <summary>What the card shows for a won level and for a failed one (either may be absent).</summary>
    internal SceneObject? _wonLook, _failedLook;

    public override void Initialize(object? parameters)
    {
        base.Initialize(parameters);
        bool success = (bool)ResultElement(parameters, 0)!;
        if (success) GameManager.UIManager?.ShowTransition(TransitionParticleTypes.PrimarySetParticles);
        _wonLook?.SetActive(success);
        _failedLook?.SetActive(!success);
        if (_levelText is not null)
            _levelText.text += " " + (LevelManager.Session!.CurrentLevelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }
}
