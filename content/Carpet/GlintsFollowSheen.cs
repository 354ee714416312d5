using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Particles;
using Platform.Scene;

namespace Content.Carpet;

/// <summary>
/// Sparkles over the carpet as long as it is wet: the glints' emission follows the sheen's amount, so they
/// come with the first wet stroke and fade out with the sheen.
/// </summary>
public sealed class GlintsFollowSheen : Behaviour
{
    /// <summary>Glints a second at the full sheen.</summary>
    public const float RateAtFullSheen = 14f;
    /// <summary>The sheen's highest amount.</summary>
    public const float FullSheen = 0.75f;

    public ParticleSystem? Glints;
    public RefractionBehaviour? Sheen;
    private bool _playing;

    protected override void Update()
    {
        if (Glints is null || Sheen is null) return;
        float amount = System.Math.Clamp(Sheen.RefractionAmount / FullSheen, 0f, 1f);
        Glints.emission.rateOverTime = RateAtFullSheen * amount;
        if (amount > 0f && !_playing)
        {
            Glints.Play(true);
            _playing = true;
        }
    }
}
