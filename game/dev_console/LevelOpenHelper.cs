using System.Globalization;
using Platform.Scene;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.LiveOps;

/// <summary>The level-jump buttons of the live-operations strip: jump to a typed level, next, back.</summary>
public abstract class LevelOpenHelper : Behaviour
{
    public SceneObject? ButtonContainer;
    public Button? BtnLastLevel;
    public Button? BtnNextLevel;
    public Button? BtnSetLevel;
    public InputField? InputLevel;

    private Action? _onNext, _onLast, _onSet;

    protected abstract void OnOpenLevel(int level);
    protected abstract void OnOpenNextLevel();
    protected abstract void OnOpenLastLevel();

    public void Init()
    {
        AddEvents();
        ButtonContainer?.SetActive(true);
    }

    public void DeInit()
    {
        RemoveEvents();
        ButtonContainer?.SetActive(false);
    }

    /// <summary>Adds this helper's handlers once, however often it is switched on.</summary>
    private void AddEvents()
    {
        RemoveEvents();
        _onNext ??= OnBtnNextLevelClicked;
        _onLast ??= OnBtnLastLevelClicked;
        _onSet ??= OnBtnSetLevelClicked;
        BtnNextLevel?.onClick.AddListener(_onNext);
        BtnLastLevel?.onClick.AddListener(_onLast);
        BtnSetLevel?.onClick.AddListener(_onSet);
    }

    /// <summary>Removes only this helper's handlers; listeners the content put on the buttons stay.</summary>
    private void RemoveEvents()
    {
        if (_onNext is not null) BtnNextLevel?.onClick.RemoveListener(_onNext);
        if (_onLast is not null) BtnLastLevel?.onClick.RemoveListener(_onLast);
        if (_onSet is not null) BtnSetLevel?.onClick.RemoveListener(_onSet);
    }

    private void OnBtnNextLevelClicked() => OnOpenNextLevel();

    private void OnBtnLastLevelClicked() => OnOpenLastLevel();

    private void OnBtnSetLevelClicked()
    {
        if (int.TryParse(InputLevel?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) OnOpenLevel(level);
    }
}
