/*
 * Checks carpet levels, carpet templates, tools, text assets, customer orders and animators, and
 * returns each broken rule as a sentence in a list. The public rules keep no shared state, and a
 * rule goes on collecting after a problem unless a missing object leaves nothing to inspect.
 * StartStates does the most: it pairs tool k with stage k, asks PaintGroups what each tool
 * reaches, then paints a copy of the carpet with the level's textures and measures it through
 * Covered. Copies and the counter live in the caller's world and are destroyed in finally blocks.
 * StartStates expects a carpet that already passes CarpetTemplate.
 */
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Assets;
using Platform.Deformers;
using Platform.Painting;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using CarpetTemplate = MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Carpet;

namespace Content.Tests;

/// <summary>
/// The rules the carpet content must keep for the game to run every job to its end. Each rule returns the
/// problems it finds (empty when the content keeps it), so that the real content and small broken fixtures
/// go through the same checks.
/// </summary>
public static class CarpetRules
{
    /// <summary>How far above its target a descending stage must start (fraction of the counted texels).</summary>
    public const float StartMargin = 0.3f;
    /// <summary>The most an ascending stage may already count at its start.</summary>
    public const float AscendingStartLimit = 0.05f;

    /// <summary>
    /// Fills the Group slot of the vacuum stage. GroupOf yields only 0 to 3, so it cannot match a
    /// counted layer, and the null Stage beside it makes both loops skip the entry before any layer
    /// is looked up.
    /// </summary>
    private const int DustFirst = -1;

    /// <summary>
    /// Works on the level's own data and needs no world; the one outside lookup is the dust
    /// template in Assets.
    /// </summary>
    public static List<string> Structure(LevelData level)
    {
        var p = new List<string>();
        // The vacuum stage is a flag, not an entry of the array, so it is added here: a vacuum
        // flag with two change-counter stages makes 3 stages and needs 3 tools. A level with only
        // the vacuum stage gets two problems, one for the count and one for the missing
        // change-counter stage.
        int stages = (level.HasVacuumStage ? 1 : 0) + level.ChangeCounterStages.Length;
        if (stages < 2) p.Add($"has {stages} stage(s); at least two stages are needed");
        if (level.ChangeCounterStages.Length == 0) p.Add("has no change-counter stage");
        if (level.ToolConfigs.Length != stages) p.Add($"has {level.ToolConfigs.Length} tools for {stages} stages: one tool per stage");
        if (level.HasVacuumStage)
        {
            var v = level.VacuumStages;
            if (v.StageType != StageType.Vacuum) p.Add("the vacuum stage has StageType " + v.StageType);
            if (v.TotalCollectible <= 0) p.Add("the vacuum stage has TotalCollectible " + v.TotalCollectible);
            if (!Assets.TryGet<CollectibleCounterBehaviour>(v.CollectibleSystemAssetReference, out _))
                p.Add($"the vacuum stage's dust '{v.CollectibleSystemAssetReference}' does not resolve to a dust template with a collectible counter");
        }
        for (int i = 0; i < level.ChangeCounterStages.Length; i++)
        {
            var s = level.ChangeCounterStages[i];
            if (s.StageType != StageType.ChangeCounter) p.Add($"stage '{s.Info}' has StageType {s.StageType}");
            // A Trend cast from a number that names no member would match neither Ascending nor
            // Descending, so StartStates would not test its start at all. The number is printed
            // because such a value has no name.
            if (!Enum.IsDefined(s.Trend)) p.Add($"stage '{s.Info}' has Trend {(int)s.Trend}");
            // The negated range also reports NaN, for which both comparisons are false. The bounds
            // 0 and 100 themselves are rejected.
            if (!(s.ErrorPercentage > 0f && s.ErrorPercentage < 100f)) p.Add($"stage '{s.Info}' has ErrorPercentage {s.ErrorPercentage}");
            if (s.Masks.UseTextureMask && s.Masks.Texture is null) p.Add($"stage '{s.Info}' uses a mask texture but has none");
        }
        var t = level.TexturesPack;
        // Without a texture the colour alone describes the layer, so any alpha above 0 would put
        // something on a layer that is meant to hold nothing. EmptyColor is held to alpha 0 even
        // when an Empty texture exists.
        if (t.Dirt is null && t.DirtColor.a > 0f) p.Add("has no Dirt texture but a DirtColor alpha of " + t.DirtColor.a + " (must be alpha 0)");
        if (t.Spot is null && t.SpotColor.a > 0f) p.Add("has no Spot texture but a SpotColor alpha of " + t.SpotColor.a + " (must be alpha 0)");
        if (t.EmptyColor.a > 0f) p.Add("has an EmptyColor alpha of " + t.EmptyColor.a + " (must be alpha 0)");
        return p;
    }

    /// <summary>Exactly one paint layer per group 0 to 4, a paintable object, a deformable and a collider.</summary>
    public static List<string> CarpetTemplate(CarpetTemplate? carpet, CarpetType type)
    {
        var p = new List<string>();
        // Returns at once, since every later check reads the carpet's scene object.
        if (carpet is null) return [$"no carpet template for {type}"];
        var o = carpet.sceneObject;
        var layers = o.GetComponents<PaintableTextureLayer>();
        for (int g = 0; g <= 4; g++)
        {
            // Both a missing layer and a duplicate are problems: StartStates picks a layer with
            // First, which throws when there is none and silently takes one of several when there
            // are more.
            int n = layers.Count(l => l.Group == g);
            if (n != 1) p.Add($"the {type} carpet has {n} paint layers of group {g}: exactly one layer per group is needed");
        }
        // The carpet's own reference and the component on its object are separate things, and both
        // must be there; the deformable is checked in the same way.
        if (carpet.Paintable is null || o.GetComponent<PaintableObject>() is null) p.Add($"the {type} carpet has no paintable object");
        if (carpet.Deformable is null || o.GetComponent<Deformable>() is null) p.Add($"the {type} carpet has no deformable");
        if (o.GetComponent<Collider>() is null) p.Add($"the {type} carpet has no collider");
        if (o.GetComponent<MeshFilter>()?.sharedMesh is null) p.Add($"the {type} carpet has no mesh");
        if (carpet.CarpetType != type) p.Add($"the {type} template says {carpet.CarpetType}");
        return p;
    }

    /// <summary>
    /// The state each stage starts in, from the level's textures and the tools' paint groups (with the level's
    /// overrides): a descending stage starts well above its target, an ascending one near empty, and no tool
    /// paints a layer a later stage counts, except the film laid on Empty and wiped off again.
    /// </summary>
    public static List<string> StartStates(LevelData level, CarpetData carpets, ToolData tools, World world)
    {
        var p = new List<string>();
        CarpetTemplate template;
        // Only the exception for an absent carpet type becomes a problem; any other exception
        // still reaches the caller. Nothing below can run without a template, so this returns.
        try { template = carpets.GetCarpet(level.CarpetType); }
        catch (InvalidOperationException) { return [$"no carpet template for {level.CarpetType}"]; }

        // Stage k: (tool index k) its kind, and the layer group it counts (DustFirst for the vacuum stage).
        var stages = new List<(int Group, LevelData.ChangeCounterStage? Stage)>();
        // The vacuum stage goes in first, so that an index into this list is also the index of the
        // stage's tool.
        if (level.HasVacuumStage) stages.Add((DustFirst, null));
        foreach (var s in level.ChangeCounterStages) stages.Add((GroupOf(s.PaintableTextureType), s));

        // Bounded by both lengths, so a level with too few or too many tools does not throw here;
        // Structure reports the mismatch.
        for (int i = 0; i < stages.Count && i < level.ToolConfigs.Length; i++)
        {
            var config = level.ToolConfigs[i];
            var groups = PaintGroups(tools, config, world, out string? missing);
            if (missing is not null) { p.Add(missing); continue; }
            // Looks at later stages only. A tool has to paint the group of its own stage, and
            // paint on a group whose stage is already over changes no count to come.
            for (int j = i + 1; j < stages.Count; j++)
            {
                var (group, later) = stages[j];
                if (later is null || !groups.Contains(group)) continue;
                // The allowed pair is an ascending Empty stage followed by a descending one: the
                // first tool paints group 3 although a later stage counts it, because that paint
                // is what the later stage wipes off. A tool of any other stage that reaches group
                // 3 before the wipe is still reported.
                bool layThenRemove = group == 3 && stages[i].Stage is { Trend: Trend.Ascending, PaintableTextureType: PaintableTextureType.Empty }
                    && later.Trend == Trend.Descending;
                if (!layThenRemove) p.Add($"the {config.Type} of stage {i + 1} paints group {group}, which stage {j + 1} ('{later.Info}') counts");
            }
        }

        // Painting happens on a copy, so the shared template keeps its own textures for the next
        // level that uses it.
        var copy = world.Instantiate(template);
        try
        {
            copy.sceneObject.SetActive(true);
            var layers = copy.sceneObject.GetComponents<PaintableTextureLayer>();
            PaintableTextureLayer Layer(int g) => layers.First(l => l.Group == g);
            var t = level.TexturesPack;
            // Groups 0 to 3 are filled in the order GroupOf maps them. Group 4 is left as it is,
            // since GroupOf never returns it and so no stage counts it.
            Fill(Layer(0), t.Base, t.BaseColor);
            Fill(Layer(1), t.Dirt, t.DirtColor);
            Fill(Layer(2), t.Spot, t.SpotColor);
            Fill(Layer(3), t.Empty, t.EmptyColor);
            // The counter sits on its own object outside the carpet copy, which is why it has its
            // own finally block.
            var counterObject = new SceneObject("Start State Counter");
            var counter = counterObject.AddComponent<ChangeCounter>();
            try
            {
                for (int k = 0; k < stages.Count; k++)
                {
                    var s = stages[k].Stage;
                    if (s is null) continue;
                    float target = s.ErrorPercentage / 100f;
                    if (s.Trend == Trend.Descending && s.PaintableTextureType == PaintableTextureType.Empty)
                    {
                        // The film is not on the carpet yet when the textures are filled in, so
                        // counting the layer would say nothing about this stage's start. The start
                        // is worked out from the nearest ascending Empty stage before it.
                        var lay = stages.Take(k).Select(x => x.Stage).LastOrDefault(x => x is { Trend: Trend.Ascending, PaintableTextureType: PaintableTextureType.Empty });
                        if (lay is null) { p.Add($"stage {k + 1} ('{s.Info}') wipes Empty without an ascending Empty stage before it"); continue; }
                        // The laying stage may end with its ErrorPercentage still uncovered, so
                        // the wipe starts with the rest. With 10 for laying and 20 for wiping, the
                        // start is 0.90 against a needed 0.20 + 0.30 = 0.50, which passes; with 60
                        // for laying it is 0.40 and is reported.
                        float start = 1f - lay.ErrorPercentage / 100f;
                        if (start < target + StartMargin) p.Add($"stage {k + 1} ('{s.Info}') starts at {start:0.00}, too close to its target {target:0.00}");
                        continue;
                    }
                    // Measured on the level's initial textures, not after the earlier stages have
                    // run. The tool loop above backs this up by reporting tools that would change
                    // the layer beforehand. A descending stage with ErrorPercentage 15 needs at
                    // least 0.45 covered.
                    float covered = Covered(counter, Layer(stages[k].Group), s);
                    if (s.Trend == Trend.Descending && covered < target + StartMargin)
                        p.Add($"stage {k + 1} ('{s.Info}') starts with {covered:0.00} of its layer covered, not well above its target {target:0.00}");
                    if (s.Trend == Trend.Ascending && covered > AscendingStartLimit)
                        p.Add($"stage {k + 1} ('{s.Info}') starts with {covered:0.00} of its layer already covered");
                }
            }
            finally { world.Destroy(counterObject); }
        }
        finally { world.Destroy(copy.sceneObject); }
        return p;
    }

    /// <summary>
    /// Any type other than Base, Dirt and Spot falls to group 3. The Fill calls and the group == 3
    /// test in StartStates rely on the same numbers, so they must change together.
    /// </summary>
    private static int GroupOf(PaintableTextureType type) => type switch
    {
        PaintableTextureType.Base => 0,
        PaintableTextureType.Dirt => 1,
        PaintableTextureType.Spot => 2,
        _ => 3,
    };

    private static void Fill(PaintableTextureLayer layer, Texture? texture, Platform.Math.Color color)
    {
        // Texture and colour are set first because Replace takes no arguments and can only work
        // from what the layer already holds.
        layer.Texture = texture;
        layer.Color = color;
        layer.Replace();
    }

    private static float Covered(ChangeCounter counter, PaintableTextureLayer layer, LevelData.ChangeCounterStage s)
    {
        // One counter serves all stages, so every input is assigned on each call, nulls included;
        // otherwise the mask or texture of the previous stage would leak into this count. A
        // texture mask takes precedence when both mask flags are set.
        counter.PaintableTexture = layer;
        counter.MaskTexture = s.Masks.UseTextureMask ? s.Masks.Texture : null;
        counter.MaskMesh = !s.Masks.UseTextureMask && s.Masks.UseMeshMask ? s.Masks.Mesh : null;
        counter.Color = s.Color;
        counter.Texture = s.Texture;
        counter.MaskReaderDirty = true;
        // Recount is called directly so that Count and Total can be read on the next line without
        // stepping a frame.
        counter.Recount();
        // An empty total gives 0 instead of a division by zero. A descending stage is then
        // reported as starting too low, while an ascending one passes.
        return counter.Total == 0 ? 0f : counter.Count / (float)counter.Total;
    }

    /// <summary>The paint groups a tool's painters reach, after the level's overrides.</summary>
    public static HashSet<int> PaintGroups(ToolData tools, LevelData.ToolConfig config, World world, out string? missing)
    {
        missing = null;
        var template = tools.Get(config.Type);
        // The class name of the template must equal the enum name, so a catalogue entry holding a
        // different kind of tool counts as missing too. The caller must look at missing before
        // trusting the empty set.
        if (template is null || template.GetType().Name != config.Type.ToString())
        {
            missing = $"the tool catalogue has no {config.Type} template";
            return [];
        }
        var copy = world.Instantiate(template);
        try
        {
            // The overrides go onto the copy before the groups are read, because a group override
            // changes the answer and must not stay on the shared template.
            if (config.OverrideBlendMode) copy.OverrideBlendMode(config.BlendMode);
            if (config.OverrideGroup) copy.OverrideP3dGroup(config.P3dGroup);
            var groups = new HashSet<int>();
            // Passing true includes inactive children, so a painter that is switched off at first
            // still counts.
            foreach (var s in copy.sceneObject.GetComponentsInChildren<SpherePainter>(true)) groups.Add(s.Group);
            foreach (var d in copy.sceneObject.GetComponentsInChildren<DecalPainter>(true)) groups.Add(d.Group);
            return groups;
        }
        finally { world.Destroy(copy.sceneObject); }
    }

    /// <summary>Text assets: enough lines, none empty, no line feed at the end.</summary>
    public static List<string> Lines(string name, string text, int minimum)
    {
        var p = new List<string>();
        if (text.EndsWith('\n') || text.EndsWith('\r')) p.Add($"{name} ends with a line feed");
        // A final line feed adds an empty last part: "a\nb\n" splits into three, so it is reported
        // twice and counts as 3 lines towards the minimum. Trim makes a lone carriage return count
        // as an empty line.
        var lines = text.Split('\n');
        if (lines.Any(l => l.Trim().Length == 0)) p.Add($"{name} has an empty line");
        if (lines.Length < minimum) p.Add($"{name} has {lines.Length} lines, fewer than {minimum}");
        return p;
    }

    /// <summary>Every id of the order indexes the models, the configurations and the portraits; every model's id a portrait.</summary>
    public static List<string> Order(IReadOnlyList<int> order, int models, int configs, int portraits, IEnumerable<int> modelIds)
    {
        var p = new List<string>();
        foreach (int id in order)
        {
            // The three collections are checked separately since their lengths may differ. Valid
            // ids run from 0 to length - 1, so id 30 fails against 30 models. Repeated ids are
            // accepted.
            if (id < 0 || id >= models) p.Add($"order id {id} has no customer model");
            if (id < 0 || id >= configs) p.Add($"order id {id} has no customer configuration");
            if (id < 0 || id >= portraits) p.Add($"order id {id} has no portrait");
        }
        foreach (int id in modelIds)
            if (id < 0 || id >= portraits) p.Add($"customer ID {id} has no portrait");
        return p;
    }

    /// <summary>An animator has each trigger (declared and used by a transition), each state on its layer and each clip event.</summary>
    public static List<string> Animator(string name, AnimatorController? controller, string[]? triggers = null,
        (int Layer, string State)[]? states = null, string[]? events = null)
    {
        if (controller is null) return [$"{name} has no animator controller"];
        var p = new List<string>();
        foreach (var trigger in triggers ?? [])
        {
            // A parameter of the same name but another type does not count as declared. Use is
            // looked for in the transitions of the states on every layer.
            bool declared = controller.parameters.Any(x => x.name == trigger && x.type == AnimatorControllerParameterType.Trigger);
            bool used = controller.layers.SelectMany(l => l.states).SelectMany(s => s.transitions).SelectMany(t => t.conditions).Any(c => c.parameter == trigger);
            if (!declared || !used) p.Add($"{name} does not answer the trigger '{trigger}'");
        }
        // The layer index is compared first, so Find is not reached for a layer beyond the last.
        foreach (var (layer, state) in states ?? [])
            if (layer >= controller.layers.Count || controller.layers[layer].Find(state) is null) p.Add($"{name} has no state '{state}' on layer {layer}");
        // OfType drops states without a clip and motions that are not an AnimationClip, so only
        // events on clips held directly by a state count as fired.
        var fired = controller.layers.SelectMany(l => l.states).Select(s => s.clip).OfType<AnimationClip>().SelectMany(c => c.events).Select(e => e.functionName).ToHashSet();
        foreach (var e in events ?? [])
            if (!fired.Contains(e)) p.Add($"{name} never fires the event '{e}'");
        return p;
    }
}
