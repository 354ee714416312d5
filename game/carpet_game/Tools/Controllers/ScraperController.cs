/*
 * Plays a looping scrape while pressed and briefly holds the tool when its particles collide.
 * Start subscribes to the collision detector; OnParticleCollide sets the step size to 0, and a
 * delayed EndStall sets it back to a working value and clears _stall, which allows the next stall.
 */
using Game.Carpet;
using MiniGameSystem.GameData;
using Platform.Core;
using Platform.Tweening;
using Platform.UI.Events;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The scraper stalls and jitters when its particles hit something.</summary>
public sealed class ScraperController : ToolControllerBase
{
    internal ScraperCollisionDetector? _scraperCollisionDetector;
    internal int _tweenID;
    private Tween? _stall;

    protected override void Start()
    {
        base.Start();
        if (_scraperCollisionDetector is not null) _scraperCollisionDetector.OnParticleCollide += OnParticleCollide;
    }

    public override void OnObjectSelected(PointerEventData e) => ControllerEffects.Play(SoundTypes.Scrapper, true, 1f);
    public override void OnFingerTouchingAtInitialize() => ControllerEffects.Play(SoundTypes.Scrapper, true, 1f);
    public override void OnObjectRelease(PointerEventData e) => ControllerEffects.Stop(SoundTypes.Scrapper);

    public override void Dispose()
    {
        base.Dispose();
        ControllerEffects.Stop(SoundTypes.Scrapper);
    }

    public bool IsStalling => _stall is not null;

    private void EndStall()
    {
        // Writes the fixed value 0.01, not the step size from before the stall.
        _stepSize = 0.01f;
        _stall = null;
    }

    public void OnParticleCollide()
    {
        // Hits during a stall are dropped, so a stream of particles cannot prolong it beyond its
        // 0.025 to 0.065 s.
        if (IsStalling) return;
        _stepSize = 0f;
        var random = RandomSource.Current;
        _tweenID++;
        _stall = Tweens.DelayedCall(random.NextFloatInclusive(0.025f, 0.065f), EndStall).SetId(_tweenID).SetLink(this);
        if (Moving is null) return;
        // One offset serves both axes, so the jolt is diagonal: r = 0.03 moves X and Z by 0.03.
        float r = random.NextFloatInclusive(-0.05f, 0.05f);
        Moving.localPosition += new System.Numerics.Vector3(r, 0f, r);
    }
}
