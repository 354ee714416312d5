using MiniGameSystem.GameData;
using MiniGameSystem.Managers;

namespace MiniGameSystem.MicroGames;

/// <summary>
/// The rule of one micro-game type: whether it may open for the current level, whether it is a 2D screen
/// over the running mini game (otherwise a 3D scene shown instead of it), whether it stays open during play
/// and whether it closes only at the mini game's delayed finish. Stateless.
/// </summary>
public abstract class MicroGameOpenCondition
{
    public bool CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize) =>
        _CheckMicrogameCanBeOpened(miniGameType, restarted, gameType, miniGameHasRewardedObjects, rewardedObjectPrize);

    public bool CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects) =>
        _CheckMicrogameShouldBeOpenDuringGame(miniGameType, microType, restarted, gameType, miniGameHasRewardedObjects);

    protected abstract bool _CheckMicrogameCanBeOpened(MiniGameTypes miniGameType, bool restarted, string gameType, bool miniGameHasRewardedObjects, int rewardedObjectPrize);

    protected abstract bool _CheckMicrogameShouldBeOpenDuringGame(MiniGameTypes miniGameType, MicroGameTypes microType, bool restarted, string gameType, bool miniGameHasRewardedObjects);

    public abstract bool Is2D { get; }

    public abstract bool CloseOnMiniGameDelayedFinish { get; }
}
