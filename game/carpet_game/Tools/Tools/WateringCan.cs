/*
 * Sends a job's paint overrides to a decal painter and ties a particle system to the tool's
 * retirement.
 */
using Platform.Painting;
using Platform.Particles;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;

public sealed class WateringCan : ToolBase
{
    internal DecalPainter? _customizableDecal;
    internal ParticleSystem? _detergentParticle;

    public override void OverrideBlendMode(PaintBlendMode blendMode)
    {
        if (_customizableDecal is not null) _customizableDecal.BlendMode = blendMode;
    }

    public override void OverrideP3dGroup(int group)
    {
        if (_customizableDecal is not null) _customizableDecal.Group = group;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Stopped as the slide-out begins, because the controller hides the object only seconds
        // later.
        _detergentParticle?.Stop();
    }
}
