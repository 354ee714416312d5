using Game.Shop;
using Platform.UI;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>The star wallet and its area on the overlay; stars are earned from receipts and never spent.</summary>
public class MainMenu_UiStarManager : MainMenu_UiArea
{
    public const string StarKey = ShopState.StarKey;

    public static event Action<int>? OngGetStar;

    public Text? _starTmp;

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

    public static void RaiseGetStar(int count) => OngGetStar?.Invoke(count);

    public override void Init()
    {
        base.Init();
        SetLabel();
        OngGetStar += GetStar;
    }

    public void GetStar(int count)
    {
        if (count <= 0) return;
        using (var change = ShopState.Change())
        {
            change.AddStars(count);
            change.Commit();
        }
        ShakeContainer(SetLabel);
    }

    private void SetLabel()
    {
        if (_starTmp is not null) _starTmp.text = NumberText.Of(CurrentStarAmount);
    }

    internal static void ResetStaticsForTests() => OngGetStar = null;
}
