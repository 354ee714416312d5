using com.orvane.sdk;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>
/// The game panel. This part holds what the framework relies on: the button events, the hideable group and the
/// feedback length; the panel's content and its feedback handlers are the other part of this class.
/// </summary>
public partial class GamePanelUI : PanelUI, ISaltScripts
{
    public SceneObject? _mainObject;
    public SceneObject? _hideableObjects;

    /// <summary>The player pressed the panel's restart button.</summary>
    public static event Action? RestartLevelClicked;
    public static event Action? VibrationButtonClicked;
    public static event Action? SoundButtonClicked;

    public GamePanelUI() => _type = PanelTypes.GamePanel;

    public SceneObject? ParentGameObject => transform.parent?.sceneObject;
    public SceneObject? MainGameObject => _mainObject;

    public void Enable()
    {
        _mainObject?.SetActive(true);
        ParentGameObject?.SetActive(true);
    }

    public void Disable()
    {
        _mainObject?.SetActive(false);
        ParentGameObject?.SetActive(false);
    }

    /// <summary>Shows the no-ads icon and the panel's hideable group, and re-enables the in-game feedback handlers.</summary>
    public void OpenHideableObjects()
    {
        OrvaneSDK.ShowNoAdsIcon();
        _hideableObjects?.SetActive(true);
        ReenableFeedbackHandlers();
    }

    /// <summary>Seconds of the positive image-particle feedback of the primary feedback handler; 0 while it is disabled.</summary>
    public float GetPositiveImageParticleFeedbackAnimationLength() => PositiveImageParticleFeedbackLength();

    partial void ReenableFeedbackHandlers();

    private float PositiveImageParticleFeedbackLength()
    {
        float length = 0f;
        PrimaryFeedbackLength(ref length);
        return length;
    }

    partial void PrimaryFeedbackLength(ref float length);

    // The four hooks reach the panel's content through partial methods (none yet).
    protected override void OnBeforeOpen(object? parameters) => BeforeOpen(parameters);
    protected override void OnAfterOpen(object? parameters) => AfterOpen(parameters);
    protected override void OnBeforeClose() => BeforeClose();
    protected override void OnAfterClose() => AfterClose();

    partial void BeforeOpen(object? parameters);
    partial void AfterOpen(object? parameters);
    partial void BeforeClose();
    partial void AfterClose();

    internal static void RaiseRestartLevelClicked() => RestartLevelClicked?.Invoke();
    internal static void RaiseVibrationButtonClicked() => VibrationButtonClicked?.Invoke();
    internal static void RaiseSoundButtonClicked() => SoundButtonClicked?.Invoke();

    internal static void ResetStaticsForTests()
    {
        RestartLevelClicked = null;
        VibrationButtonClicked = null;
        SoundButtonClicked = null;
    }
}
