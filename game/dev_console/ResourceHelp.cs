/*
 * Connects the coin and star buttons to the grant methods of a subclass. Init attaches the click
 * handlers and shows the container, and DeInit reverses both. A click parses the typed text,
 * passes a valid number on and empties the field.
 */
using System.Globalization;
using Platform.Scene;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.LiveOps;

/// <summary>The resource buttons of the live-operations strip: grant a typed number of coins or stars.</summary>
public abstract class ResourceHelp : Behaviour
{
    public SceneObject? ButtonContainer;
    public Button? BtnGetCoin;
    public Button? BtnGetStar;
    public InputField? InputCoinAmount;
    public InputField? InputStarAmount;

    private Action? _onCoin, _onStar;

    protected abstract void OnGetCoin(int coinAmount);
    protected abstract void OnGetStar(int starAmount);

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

    private void AddEvents()
    {
        // Removing first lets Init run repeatedly without one click granting twice.
        RemoveEvents();
        _onCoin ??= OnBtnGetCoinClicked;
        _onStar ??= OnBtnGetStarClicked;
        BtnGetCoin?.onClick.AddListener(_onCoin);
        BtnGetStar?.onClick.AddListener(_onStar);
    }

    private void RemoveEvents()
    {
        // The delegate is null until the first Init, so an earlier DeInit has nothing to remove.
        if (_onCoin is not null) BtnGetCoin?.onClick.RemoveListener(_onCoin);
        if (_onStar is not null) BtnGetStar?.onClick.RemoveListener(_onStar);
    }

    private void OnBtnGetCoinClicked()
    {
        var field = InputCoinAmount;
        // "12" or "-5" is passed on as typed, while empty text, "1.5" or a number beyond the int
        // range grants nothing. The field is cleared either way.
        if (int.TryParse(field?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount)) OnGetCoin(amount);
        if (field is not null) field.text = "";
    }

    private void OnBtnGetStarClicked()
    {
        var field = InputStarAmount;
        if (int.TryParse(field?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount)) OnGetStar(amount);
        if (field is not null) field.text = "";
    }
}
