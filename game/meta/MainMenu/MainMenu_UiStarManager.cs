using Game.Shop;
using Platform.Core;
using Platform.UI;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>The star wallet and its area on the overlay; stars are earned from receipts and never spent.</summary>
public class MainMenu_UiStarManager : MainMenu_UiArea
{
    public const string StarKey = ShopState.StarKey;

    public static event Action<int>? OngGetStar { add => Wallets.Stars.Credited += value; remove => Wallets.Stars.Credited -= value; }

    private Action<WalletChange>? _show;
    private Action? _setLabel;

    internal Text? _starTmp;

    public static int CurrentStarAmount
    {
        get => ShopState.Stars;
        set
        {
            using var change = ShopState.Change();
            change.Stars = value;
            change.Commit();
        }
    }

    /// <summary>Credits stars; 0 or less changes nothing.</summary>
    public static void RaiseGetStar(int count) => Wallets.Stars.Credit(count);

    public override void Init()
    {
        base.Init();
        SetLabel();
        _setLabel ??= SetLabel;
        _show ??= _ => ShakeContainer(_setLabel);
        // A second Init must not show every credit twice.
        Wallets.Stars.Changed -= _show;
        Wallets.Stars.Changed += _show;
    }

    protected override void OnDestroy()
    {
        if (_show is not null && Engine.Current is not null) Wallets.Stars.Changed -= _show;
        base.OnDestroy();
    }

    public void GetStar(int count) => Wallets.Stars.Credit(count);

    private void SetLabel()
    {
        if (_starTmp is not null) _starTmp.text = NumberText.Of(CurrentStarAmount);
    }
}
