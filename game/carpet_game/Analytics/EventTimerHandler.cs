using Platform.Scene;
using Platform.Tweening;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Measures a stage's or a level's duration on a carrier object of its own.</summary>
public sealed class EventTimerHandler
{
    private readonly int _stageIndex;
    private float _duration;
    private SceneObject? _tweenObject;

    public EventTimerHandler(int stageIndex)
    {
        _stageIndex = stageIndex;
        _tweenObject = new SceneObject("EventTimer " + stageIndex);
    }

    public int StageIndex => _stageIndex;

    /// <summary>Seconds since <see cref="Tick"/>, up to 999.</summary>
    public float Duration => _duration;

    public bool HasCarrier => _tweenObject is { IsAlive: true };

    public void Tick()
    {
        if (_tweenObject is not { IsAlive: true } carrier) return;
        // From 0 to 999 whatever the value holds (the getter is never read), through delegates that capture nothing.
        Tweens.To(this, static o => ((EventTimerHandler)o)._duration, static (o, v) => ((EventTimerHandler)o)._duration = v, 999f, 999f)
            .ChangeStartValue(0f).SetEase(Ease.Linear).SetTarget(carrier).SetLink(carrier);
    }

    public void Stop()
    {
        if (_tweenObject is not { IsAlive: true } carrier) return;
        Tweens.Kill(carrier);
        carrier.world.Destroy(carrier);
        _tweenObject = null;
    }

    public void Finish(bool isStage) => Stop();
}
