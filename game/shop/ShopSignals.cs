using Platform.Core;
using Zar.Tamblo.Systems.MainMenu;

namespace Game.Shop;

/// <summary>
/// The signals between the shop room's game and its menu, one set per engine: which part of the room has the
/// screen, the day that opens the decoration, the decoration opened and closed, and the request to check the
/// daily reward. Each listener runs under its own guard.
/// </summary>
public sealed class ShopSignals
{
    private Action<GameStatus>? _gameStatusChanged;
    private Action? _requiredLevelReached;
    private Action? _checkDeservedReward;
    private Action? _decorationOpened;
    private Action? _decorationClosed;

    private static ShopSignals S => EngineLocal<ShopSignals>.Value;

    public static event Action<GameStatus>? GameStatusChanged { add => S._gameStatusChanged += value; remove => S._gameStatusChanged -= value; }
    public static event Action? RequiredLevelReached { add => S._requiredLevelReached += value; remove => S._requiredLevelReached -= value; }
    public static event Action? CheckDeservedReward { add => S._checkDeservedReward += value; remove => S._checkDeservedReward -= value; }
    public static event Action? DecorationOpened { add => S._decorationOpened += value; remove => S._decorationOpened -= value; }
    public static event Action? DecorationClosed { add => S._decorationClosed += value; remove => S._decorationClosed -= value; }

    public static void RaiseGameStatusChanged(GameStatus status) => EventGuard.Raise(S._gameStatusChanged, status, "OnGameStatusChanged");
    public static void RaiseRequiredLevelReached() => EventGuard.Raise(S._requiredLevelReached, "OnRequiredLevelReached");
    public static void RaiseCheckDeservedReward() => EventGuard.Raise(S._checkDeservedReward, "CheckDeservedReward");
    public static void RaiseDecorationOpened() => EventGuard.Raise(S._decorationOpened, "DecorationMetaOpened");
    public static void RaiseDecorationClosed() => EventGuard.Raise(S._decorationClosed, "DecorationMetaClosed");
}
