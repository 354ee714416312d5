/*
 * Lets a job replace the blend mode and group of its sphere painter, while energy use and disposal
 * stay with ToolBase.
 */
using Platform.Painting;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;

public sealed class JetWater : ToolBase
{
    internal SpherePainter? _overridableCleaner;

    public override void OverrideBlendMode(PaintBlendMode blendMode)
    {
        if (_overridableCleaner is not null) _overridableCleaner.BlendMode = blendMode;
    }

    public override void OverrideP3dGroup(int group)
    {
        if (_overridableCleaner is not null) _overridableCleaner.Group = group;
    }
}
