/*
 * Forwards a job's blend mode and paint group to one sphere painter; without a painter, both
 * overrides are ignored without an error.
 */
using Platform.Painting;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;

public sealed class Brush : ToolBase
{
    internal SpherePainter? _paintSphere;

    public override void OverrideBlendMode(PaintBlendMode blendMode)
    {
        if (_paintSphere is not null) _paintSphere.BlendMode = blendMode;
    }

    public override void OverrideP3dGroup(int group)
    {
        if (_paintSphere is not null) _paintSphere.Group = group;
    }
}
