/*
 * Holds one template reference per tool kind and maps a ToolType to it. ToolManager loads this
 * catalogue, calls Get for each configured tool and instantiates what comes back, so the objects
 * here serve as sources for copies and are not the tools in play.
 */
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>The tool catalogue: one inactive template per kind.</summary>
public sealed class ToolData
{
    /// <summary>
    /// Also the fallback for an unlisted kind. Any of these references may be null, and Get then
    /// returns null, which ToolManager logs before skipping that entry.
    /// </summary>
    public Hose? Hose;
    public Brush? Brush;
    public Detergent? Detergent;
    public JetWater? JetWater;
    public Squeegee? Squeegee;
    public Rotary? Rotary;
    public Vacuum? Vacuum;
    public FlameThrower? FlameThrower;
    public Blower? Blower;
    public Scraper? Scraper;
    public WateringCan? WateringCan;
    public Tyson? Tyson;
    public OxygenBooster? OxygenBooster;
    public MetalSqueegee? MetalSqueegee;
    public PowerJet? PowerJet;

    /// <summary>The template of a kind; a kind outside the list is a hose.</summary>
    public ToolBase? Get(ToolType type) => type switch
    {
        ToolType.Hose => Hose,
        ToolType.Detergent => Detergent,
        ToolType.Rotary => Rotary,
        ToolType.Squeegee => Squeegee,
        ToolType.JetWater => JetWater,
        ToolType.Brush => Brush,
        ToolType.Vacuum => Vacuum,
        ToolType.FlameThrower => FlameThrower,
        ToolType.Blower => Blower,
        ToolType.WateringCan => WateringCan,
        ToolType.Tyson => Tyson,
        ToolType.Scraper => Scraper,
        ToolType.OxygenBooster => OxygenBooster,
        ToolType.MetalSqueegee => MetalSqueegee,
        ToolType.PowerJet => PowerJet,
        _ => Hose,
    };
}
