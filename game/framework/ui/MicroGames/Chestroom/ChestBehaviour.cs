using MiniGameSystem.GameData;
using Platform.Core;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>A regular chest: a key opens it and it pays a random amount of primary or secondary money.</summary>
public class ChestBehaviour : BaseChestBehaviour
{
    public bool _isPrimaryScore = true;
    public bool _isOpened;

    public static event Action<ChestBehaviour>? ChestClicked;

    public bool IsOpened => _isOpened;
    public override bool IsRewarded => false;
    public override bool IsPrimaryScore => _isPrimaryScore;

    public override void OnClicked()
    {
        if (_isOpened) return;
        ChestClicked?.Invoke(this);
    }

    public override void ResetChest() => _isOpened = false;

    public void Open()
    {
        _isOpened = true;
        SetMoneyAmount(RandomSource.Current.NextIntInclusive(GameConfig.NormalChestMinScore, GameConfig.NormalChestMaxScore));
        PlayOpenAnimation();
    }

    internal static void ResetStaticsForTests() => ChestClicked = null;
}
