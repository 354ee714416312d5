/*
 * Turns a recipe number, a variant and a seed into a finished LevelData with its carpet shape,
 * tools, counted stages and textures. Assignment and Seed supply those inputs for a customer,
 * while Register supplies fixed ones for the demo levels. Build makes its random draws first, lets
 * one switch case fill the level through the helpers Set, Dust, Tools and Stages, and makes the
 * textures last from what the case chose. The helpers change the level passed to them, and Dust
 * has to run before Tools, which reads the flag Dust sets.
 */
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Assets;
using Platform.Math;
using Platform.Scene;
using Stage = MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.LevelData.ChangeCounterStage;

namespace Content.Carpet;

/// <summary>
/// The shop's levels: eight recipes (R1 the tutorial to R8 the gum job), assigned to the customers by the
/// position at which the built-in order serves them: position p gets R(p + 1) for the first eight, then the
/// cycle R2 to R8. Each level has its own seed (pattern, palette, grime, stains); R8 alternates the hand
/// vacuum and the scraper. Textures are made when a level is first loaded.
/// </summary>
public static class CarpetLevels
{
    /// <summary>
    /// RecipeAt's cycle and the loop in Register follow this number, but a ninth recipe also needs
    /// a case in Build and an entry in RecipeNames.
    /// </summary>
    public const int RecipeCount = 8;
    public const string BrickBlownDustAddress = "Carpet/Dust/Blown/Brick";
    public const string FlowerGumAddress = "Carpet/Gum/Flower";
    public const string RecipePrefix = "Carpet/Levels/Recipe";

    /// <summary>
    /// Recipe r has its name at index r - 1, so "Gum", recipe 8, is at index 7.
    /// </summary>
    public static readonly string[] RecipeNames = ["Tutorial", "Rinse", "Round rug", "Dusty", "Auto jet", "Blown", "Burnt", "Gum"];

    /// <summary>The recipe (1 to 8) of serving position <paramref name="position"/>.</summary>
    public static int RecipeAt(int position) => position < RecipeCount ? position + 1 : 2 + (position - RecipeCount) % (RecipeCount - 1);

    /// <summary>Recipe and variant per customer id, from the built-in order; ids the order never serves take R2.</summary>
    public static (int Recipe, int Variant)[] Assignment(int customers)
    {
        var order = GameConfig.ParseAndGetLevels(GameConfig.DefaultCustomerOrder);
        // Ids missing from the order keep this (2, 0). They do not pass through seen, so they
        // share variant 0 with the first customer served recipe 2.
        var result = Enumerable.Repeat((2, 0), customers).ToArray();
        // Recipes count from 1, so index 0 stays unused and seen[8] is valid.
        var seen = new int[RecipeCount + 1];
        var assigned = new bool[customers];
        for (int p = 0; p < order.Count; p++)
        {
            int id = order[p];
            // An id outside the array or already served is skipped, yet p still moves on. In an
            // order of 0, 1, 0, 3 the id 3 sits at position 3 and takes recipe 4, and recipe 3
            // goes to nobody.
            if (id < 0 || id >= customers || assigned[id]) continue;
            // Positions 7, 8, 14 and 15 give recipes 8, 2, 8 and 2: past the first eight, (p - 8)
            // % 7 runs from 0 to 6 and 2 is added.
            int recipe = RecipeAt(p);
            result[id] = (recipe, seen[recipe]++);
            assigned[id] = true;
        }
        return result;
    }

    /// <summary>The seed of a customer's level.</summary>
    public static int Seed(int id) => 14_000 + id * 7_919;

    /// <summary>Registers the dust the shaped carpets need and one demo level per recipe.</summary>
    public static void Register(Transform templates)
    {
        var (bw, bd) = CarpetShapes.Size(CarpetType.Brick);
        CarpetContent.RegisterDust(BrickBlownDustAddress, new DustArea(bw, bd), DustKind.BlownSpecks, templates);
        // The gum lies inside the flower's heart, which the petals' notches do not cut.
        CarpetContent.RegisterDust(FlowerGumAddress, new DustArea(1.5f, 1.5f, Round: true), DustKind.Gum, templates);
        for (int r = 1; r <= RecipeCount; r++)
        {
            // The loader runs later, and the lambdas of a for loop share its one r. Without this
            // copy each loader would see the final value 9, which Build rejects.
            int recipe = r;
            Assets.RegisterLazy(RecipePrefix + recipe, () => Build(recipe, 0, 900 + recipe, DemoInfo()));
        }
        // Variant 1 selects the scraper. Recipe 8 gets seed 908 in the loop too, so both demos
        // draw the same palette, stain and pattern and differ in the first tool and what it
        // collects.
        Assets.RegisterLazy(RecipePrefix + "8b", () => Build(8, 1, 908, DemoInfo()));
    }

    private static LevelData.CharacterInfo DemoInfo() => new() { Name = "Demo customer", GoodComment = "Spotless!", BadComment = "Hmm..." };

    /// <summary>One customer's level of <paramref name="recipe"/>; <paramref name="variant"/> counts the earlier levels of that recipe.</summary>
    public static LevelData Build(int recipe, int variant, int seed, LevelData.CharacterInfo info)
    {
        // The draws come in a fixed order before the recipe is looked at, and each depends on
        // those before it. Adding or removing one changes the look of existing levels from that
        // point on; a new draw belongs after stainSeed.
        var rng = new Random(seed);
        var palette = CarpetPatterns.Palettes[rng.Next(CarpetPatterns.Palettes.Length)];
        var stain = (CarpetPatterns.Stain)rng.Next(4);
        int patternSeed = rng.Next(), dirtSeed = rng.Next(), stainSeed = rng.Next();
        // The seed keeps the texture names of two levels apart. For customer 2, Seed gives 14000 +
        // 2 * 7919 = 29838, and the base texture is named "Carpet/Levels/29838/Base".
        string name = "Carpet/Levels/" + seed + "/";
        var level = new LevelData { CharacterInfoSection = info };
        var grime = CarpetPatterns.Grime.Mud;
        bool spots = true;
        switch (recipe)
        {
            case 1:
                Set(level, CarpetType.Classic, false);
                spots = false;
                Tools(level, ToolType.Detergent, ToolType.Brush, ToolType.Squeegee);
                // Index 1 is the brush; the array it sits in is made by the Tools call above.
                level.ToolConfigs[1].OverrideGroup = true;
                level.ToolConfigs[1].P3dGroup = 1;
                Stages(level, Lay(25), Counter(PaintableTextureType.Dirt, 12), Remove(12));
                break;
            case 2:
                Set(level, CarpetType.Classic, false);
                Dust(level, 40, CarpetContent.DustAddress, false);
                Tools(level, ToolType.Vacuum, ToolType.Hose, ToolType.Detergent, ToolType.Brush, ToolType.Squeegee);
                // The stages follow the tools in order, leaving out the collecting tool in front:
                // hose for Dirt, detergent for Lay, brush for Spot, squeegee for Remove. The other
                // recipes pair up the same way, so moving a tool means moving its stage.
                Stages(level, Counter(PaintableTextureType.Dirt, 10), Lay(25), Counter(PaintableTextureType.Spot, 8), Remove(12));
                break;
            case 3:
                Set(level, CarpetType.Circle, false);
                Tools(level, ToolType.Hose, ToolType.Detergent, ToolType.Brush, ToolType.Squeegee);
                Stages(level, Counter(PaintableTextureType.Dirt, 10), Lay(25), Counter(PaintableTextureType.Spot, 8), Remove(12));
                break;
            case 4:
                Set(level, CarpetType.Classic, false);
                // With no Spot counter among the stages, a painted stain would have no stage to
                // clear it.
                spots = false;
                grime = CarpetPatterns.Grime.Dust;
                Dust(level, 40, CarpetContent.DustAddress, false);
                Tools(level, ToolType.Vacuum, ToolType.JetWater, ToolType.Detergent, ToolType.Squeegee);
                Stages(level, Counter(PaintableTextureType.Dirt, 10), Lay(25), Remove(12));
                break;
            case 5:
                Set(level, CarpetType.Classic, true);
                Tools(level, ToolType.JetWater, ToolType.Rotary, ToolType.OxygenBooster, ToolType.MetalSqueegee);
                Stages(level, Counter(PaintableTextureType.Dirt, 10), Counter(PaintableTextureType.Spot, 6), Lay(20), Remove(10));
                break;
            case 6:
                Set(level, CarpetType.Brick, false);
                spots = false;
                grime = CarpetPatterns.Grime.Dust;
                Dust(level, 30, BrickBlownDustAddress, false);
                Tools(level, ToolType.Blower, ToolType.PowerJet, ToolType.WateringCan, ToolType.Squeegee);
                Stages(level, Counter(PaintableTextureType.Dirt, 10), Lay(25), Remove(12));
                break;
            case 7:
                Set(level, CarpetType.Flower, true);
                grime = CarpetPatterns.Grime.Soot;
                // Replaces the stain drawn above. The draw itself still took place, so the seeds
                // drawn after it do not shift.
                stain = CarpetPatterns.Stain.Burn;
                Dust(level, 25, FlowerGumAddress, true);
                Tools(level, ToolType.FlameThrower, ToolType.Hose, ToolType.Brush, ToolType.WateringCan, ToolType.Squeegee);
                Stages(level, Counter(PaintableTextureType.Dirt, 10), Counter(PaintableTextureType.Spot, 8), Lay(25), Remove(12));
                break;
            case 8:
                Set(level, CarpetType.Classic, false);
                // Even variants collect 30 specks, odd ones 20 pieces of gum. The tool and the
                // collectibles depend on the same flag and have to change together.
                bool scraper = variant % 2 == 1;
                if (scraper) Dust(level, 20, CarpetContent.GumAddress, true);
                else Dust(level, 30, CarpetContent.DustAddress, false);
                Tools(level, scraper ? ToolType.Scraper : ToolType.Tyson, ToolType.PowerJet, ToolType.Rotary, ToolType.OxygenBooster, ToolType.MetalSqueegee);
                Stages(level, Counter(PaintableTextureType.Dirt, 10), Counter(PaintableTextureType.Spot, 6), Lay(20), Remove(10));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(recipe), recipe, "Recipes are numbered 1 to 8.");
        }
        var type = level.CarpetType;
        var pack = level.TexturesPack;
        pack.Base = CarpetPatterns.Base(name + "Base", type, palette, patternSeed);
        pack.Dirt = CarpetPatterns.Dirt(name + "Dirt", type, grime, dirtSeed);
        // Picture and mask come from one call with one seed. The mask goes to the Spot stages, so
        // this has to follow the switch that sets them.
        if (spots)
        {
            var (spot, mask) = CarpetPatterns.Stains(name + "Spot", type, stain, stainSeed);
            pack.Spot = spot;
            foreach (var s in level.ChangeCounterStages)
                if (s.PaintableTextureType == PaintableTextureType.Spot) s.Masks = new LevelData.Masks { UseTextureMask = true, Texture = mask };
        }
        else pack.SpotColor = new Color(1f, 1f, 1f, 0f);
        pack.EmptyColor = new Color(1f, 1f, 1f, 0f);
        level.LabelStages();
        return level;
    }

    private static void Set(LevelData level, CarpetType type, bool autoRoll)
    {
        level.CarpetType = type;
        level.AutoRoll = autoRoll;
    }

    /// <summary>
    /// Sets the flag that makes Tools write the stage's Info, so a recipe calls this before Tools.
    /// </summary>
    private static void Dust(LevelData level, int count, string address, bool gum)
    {
        level.HasVacuumStage = true;
        level.VacuumStages = new LevelData.VacuumStage
        {
            TotalCollectible = count,
            CollectibleSystemAssetReference = address,
            // The gum keeps its own pinks; the specks take the dust colour.
            Color = gum ? Color.white : new Color(0.55f, 0.5f, 0.45f, 1f),
        };
    }

    private static void Tools(LevelData level, params ToolType[] tools)
    {
        level.ToolConfigs = tools.Select(t => new LevelData.ToolConfig { Type = t }).ToArray();
        // The collecting tool has to be first in the list, because its name becomes the text:
        // recipe 2 gets "Vacuum Stage".
        if (level.HasVacuumStage) level.VacuumStages.Info = tools[0] + " Stage";
    }

    private static void Stages(LevelData level, params Stage[] stages) => level.ChangeCounterStages = stages;

    /// <summary>
    /// Each call returns a new Stage, so Lay can turn the trend round and Build can set a mask
    /// without touching another stage.
    /// </summary>
    private static Stage Counter(PaintableTextureType layer, float error) => new()
    {
        PaintableTextureType = layer,
        Trend = Trend.Descending,
        ErrorPercentage = error,
        Refraction = true,
        Color = new Color(0f, 0f, 0f, 0f),
    };

    /// <summary>A film laid on the empty layer (foam, soap, water).</summary>
    private static Stage Lay(float error)
    {
        var s = Counter(PaintableTextureType.Empty, error);
        s.Trend = Trend.Ascending;
        return s;
    }

    /// <summary>The laid film wiped off again (squeegees).</summary>
    private static Stage Remove(float error) => Counter(PaintableTextureType.Empty, error);
}
