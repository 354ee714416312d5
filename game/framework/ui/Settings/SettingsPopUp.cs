using com.orvane.sdk;
using MiniGameSystem.Managers;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.UI;

/// <summary>
/// The game panel's settings popup: vibration and sound switches, restore purchases and close. It stores
/// nothing itself; each switch raises its event and the game data flips the stored setting. "Enter" and
/// "Exit" on its animator move it on and off screen.
/// </summary>
public sealed class SettingsPopUp : Behaviour
{
    internal Button? _restoreButton, _closeButton, _vibrationButton, _soundButton;
    internal Slider? _vibrationSlider, _soundSlider;
    internal Image? _vibrationImage, _soundImage;
    internal SceneObject? _vibrateOff, _vibrateOn, _soundOff, _soundOn;
    internal Color32 _onColor = new(64, 201, 110, 255);
    internal Color32 _offColor = new(184, 187, 196, 255);
    internal Animator? _animator;

    public event Action? OnVibrationButtonClicked;
    public event Action? OnSoundButtonClicked;

    public void Initialize()
    {
        ShowCurrentStates();
        _restoreButton?.onClick.AddListener(OnRestoreButtonClicked);
        _closeButton?.onClick.AddListener(OnCloseButtonClicked);
        _vibrationButton?.onClick.AddListener(OnVibrationClicked);
        _soundButton?.onClick.AddListener(OnSoundClicked);
    }

    /// <summary>Slides the popup in showing the stored states (the top bar's buttons may have changed them since).</summary>
    public void OpenSettingsPanel()
    {
        ShowCurrentStates();
        _animator?.Play("Enter");
    }

    private void ShowCurrentStates()
    {
        ShowSwitch(GameDataManager.IsVibrateEnabled, _vibrateOn, _vibrateOff, _vibrationImage, _vibrationSlider);
        ShowSwitch(GameDataManager.IsSoundEnabled, _soundOn, _soundOff, _soundImage, _soundSlider);
    }

    public void OnCloseButtonClicked() => _animator?.Play("Exit");

    public void OnRestoreButtonClicked() => OrvaneSDK.RestorePurchases();

    public void OnVibrationClicked()
    {
        bool before = GameDataManager.IsVibrateEnabled;
        _vibrateOn?.SetActive(!before);
        _vibrateOff?.SetActive(before);
        OnVibrationButtonClicked?.Invoke();
        Tint(GameDataManager.IsVibrateEnabled, _vibrationImage, _vibrationSlider);
    }

    public void OnSoundClicked()
    {
        bool before = GameDataManager.IsSoundEnabled;
        _soundOn?.SetActive(!before);
        _soundOff?.SetActive(before);
        OnSoundButtonClicked?.Invoke();
        Tint(GameDataManager.IsSoundEnabled, _soundImage, _soundSlider);
    }

    private void ShowSwitch(bool on, SceneObject? onLook, SceneObject? offLook, Image? image, Slider? slider)
    {
        onLook?.SetActive(on);
        offLook?.SetActive(!on);
        Tint(on, image, slider);
    }

    private void Tint(bool on, Image? image, Slider? slider)
    {
        if (image is not null) image.color = on ? _onColor : _offColor;
        if (slider is not null) slider.value = on ? 1f : 0f;
    }
}
