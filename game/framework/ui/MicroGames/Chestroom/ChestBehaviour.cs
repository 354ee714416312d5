/*
 * Splits opening a chest into a request and an action: a tap only raises the static ChestClicked,
 * and a listener that accepts it calls Open, which draws the amount and starts the animation. The
 * base class raises ChestOpened once that animation reports back.
 */
using MiniGameSystem.GameData;
using Platform.Core;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>A regular chest: a key opens it and it pays a random amount of primary or secondary money.</summary>
public class ChestBehaviour : BaseChestBehaviour
{
    internal bool _isPrimaryScore = true;
    internal bool _isOpened;

    private sealed class State
    {
        public Action<ChestBehaviour>? ChestClicked;
    }

    private static State S => EngineLocal<State>.Value;

    public static event Action<ChestBehaviour>? ChestClicked { add => S.ChestClicked += value; remove => S.ChestClicked -= value; }

    public bool IsOpened => _isOpened;
    public override bool IsRewarded => false;
    public override bool IsPrimaryScore => _isPrimaryScore;

    public override void OnClicked()
    {
        if (_isOpened) return;
        S.ChestClicked?.Invoke(this);
    }

    public override void ResetChest() => _isOpened = false;

    public void Open()
    {
        _isOpened = true;
        // Set before the animation starts, because its "Opened" event pays whatever
        // _containingMoney holds at that moment.
        SetMoneyAmount(RandomSource.Current.NextIntInclusive(GameConfig.NormalChestMinScore, GameConfig.NormalChestMaxScore));
        PlayOpenAnimation();
    }
}
