/*
 * Applies a job's paint overrides to its sphere painter, which keeps its own values when
 * ToolManager finds the matching config flag unset.
 */
using Platform.Painting;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;

public sealed class Squeegee : ToolBase
{
    internal SpherePainter? _customizablePainter;

    public override void OverrideBlendMode(PaintBlendMode blendMode)
    {
        if (_customizablePainter is not null) _customizablePainter.BlendMode = blendMode;
    }

    public override void OverrideP3dGroup(int group)
    {
        if (_customizablePainter is not null) _customizablePainter.Group = group;
    }
}
