/*
 * Verifies the carpet game's content templates after CarpetContent.Register has made their
 * addresses resolvable. Problems is the central rule set: it returns one line per fault and uses
 * References, a reflection walk, to find the scene references it must check. One theory expects no
 * faults from the registered tools, and another breaks a hand-built hose in one way at a time to
 * prove that the rules can fail. The remaining tests check the paint settings of particular tools
 * and the pieces of the collectible templates.
 */
using System.Collections;
using System.Reflection;
using Content.Carpet;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;
using Platform.Assets;
using Platform.Painting;
using Platform.Particles;
using Platform.Scene;

namespace Content.Tests;

/// <summary>
/// The tool catalogue as the carpet game loads it: one template per kind, carrying its tool class and its
/// controller (the controller first), stored inactive, with every reference that the controller and the
/// tool touch set and pointing inside the template.
/// </summary>
[Collection("engine")]
public class ToolTemplateTests
{
    /// <summary>
    /// Each row is one test case: kind, tool class, controller class, what the tool consumes, and
    /// whether it has a deformer. The vacuum, for instance, consumes electricity and has one. A new
    /// kind is tested only once it has a row here.
    /// </summary>
    public static TheoryData<ToolType, Type, Type, ConsumeType, bool> Kinds => new()
    {
        { ToolType.Hose, typeof(Hose), typeof(HoseController), ConsumeType.Water, false },
        { ToolType.Detergent, typeof(Detergent), typeof(DetergentController), ConsumeType.Detergent, false },
        { ToolType.Rotary, typeof(Rotary), typeof(RotaryController), ConsumeType.Electricity, false },
        { ToolType.Squeegee, typeof(Squeegee), typeof(SqueegeController), ConsumeType.None, true },
        { ToolType.JetWater, typeof(JetWater), typeof(WaterJetController), ConsumeType.Water, false },
        { ToolType.Brush, typeof(Brush), typeof(BrushController), ConsumeType.None, true },
        { ToolType.Vacuum, typeof(Vacuum), typeof(VacuumController), ConsumeType.Electricity, true },
        { ToolType.FlameThrower, typeof(FlameThrower), typeof(FlameThrowerController), ConsumeType.Electricity, false },
        { ToolType.Blower, typeof(Blower), typeof(BlowerController), ConsumeType.Electricity, false },
        { ToolType.WateringCan, typeof(WateringCan), typeof(WateringCanController), ConsumeType.Water, false },
        { ToolType.Tyson, typeof(Tyson), typeof(TysonController), ConsumeType.Electricity, true },
        { ToolType.Scraper, typeof(Scraper), typeof(ScraperController), ConsumeType.None, false },
        { ToolType.OxygenBooster, typeof(OxygenBooster), typeof(OxygenBoosterController), ConsumeType.Detergent, false },
        { ToolType.MetalSqueegee, typeof(MetalSqueegee), typeof(MetalSqueegeeController), ConsumeType.None, true },
        { ToolType.PowerJet, typeof(PowerJet), typeof(PowerJetController), ConsumeType.Water, false },
    };

    /// <summary>Set by the controller itself when the tool arrives, or plain state: not content.</summary>
    private static readonly HashSet<string> RuntimeFields = ["_inputManager"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindHasACompleteInactiveTemplate(ToolType kind, Type toolClass, Type controllerClass, ConsumeType consumes, bool magnet)
    {
        using var f = new ContentFixture(initialise: false);
        CarpetContent.Register();
        // Registration has to come first, since both lookups go through the asset addresses. The
        // catalogue and the tool's own address must lead to the same instance, not to two equal
        // templates, so that a change to one is seen through the other.
        Assert.True(Assets.TryGet<ToolData>(CarpetContent.ToolDataAddress, out var catalogue));
        var tool = catalogue.Get(kind);
        Assert.NotNull(tool);
        Assert.IsType(toolClass, tool);
        Assert.True(Assets.TryGet<ToolBase>(CarpetContent.ToolAddress(kind), out var byAddress), $"{CarpetContent.ToolAddress(kind)} does not resolve");
        Assert.Same(tool, byAddress);

        Assert.Equal(consumes, tool.ConsumeType);
        Assert.Equal(50, tool.Efficiency);
        Assert.Equal(magnet, tool.HasDeformer);
        // Comparing against an empty list instead of a flag makes a failure print the faults
        // themselves.
        Assert.Empty(Problems(tool, controllerClass));
    }

    /// <summary>What is wrong with a tool template, one line per fault.</summary>
    internal static List<string> Problems(ToolBase tool, Type controllerClass)
    {
        var problems = new List<string>();
        var root = tool.sceneObject;
        if (root.activeSelf) problems.Add("stored active");
        // Positions in this array stand for the order of components on the root, which the
        // ordering rule below depends on. Only the root is searched, so a controller placed on a
        // child counts as missing.
        var components = root.GetComponents<Component>();
        int controllerAt = Array.FindIndex(components, c => c is ToolControllerBase);
        int toolAt = Array.IndexOf(components, tool);
        // The remaining rules read the controller, so this fault ends the check early. Other
        // faults are gathered together, which lets one run report them all.
        if (controllerAt < 0) { problems.Add("no controller"); return problems; }
        var controller = components[controllerAt];
        if (controller.GetType() != controllerClass) problems.Add($"controller {controller.GetType().Name}, not {controllerClass.Name}");
        // With the tool at index 1 and the controller at index 2, 2 > 1 reports the fault; the
        // reverse order passes.
        if (controllerAt > toolAt) problems.Add("controller after the tool");
        if (components.Count(c => c is ToolControllerBase) > 1) problems.Add("several controllers");
        // Compared by reference: a controller of the right class on some other object would not
        // do.
        if (!ReferenceEquals(tool.ToolControllerBase, controller)) problems.Add("ToolControllerBase is not the controller");
        // The flag must be true exactly when the tool consumes something. A brush consumes None,
        // so its flag has to be false; a hose consumes Water, so it has to be true.
        if (tool.HasGreenEnergy != (tool.ConsumeType != ConsumeType.None)) problems.Add("HasGreenEnergy out of step");
        if (tool.Efficiency <= 0) problems.Add("Efficiency not positive");
        // A missing deformer is a fault only for tools that claim one. It is checked here because
        // References stops before the fields of ToolBase.
        if (tool.HasDeformer && tool.Deformer is null) problems.Add("deformer missing");
        foreach (var (owner, field, value) in References(controller).Concat(References(tool)))
        {
            // Nothing further can be said about an unset field, so the loop moves on and reports
            // it just once.
            if (value is null) { problems.Add($"{owner.Name}.{field} not set"); continue; }
            if (value is Array { Length: 0 }) problems.Add($"{owner.Name}.{field} empty");
            // Arrays are checked entry by entry, and a single reference is wrapped in a
            // one-element list so that both take the same path. An empty array is reported above
            // and then gives this loop nothing to do.
            foreach (var item in value is IEnumerable list ? list.Cast<object?>() : [value])
            {
                // Components and scene objects are both reduced to the scene object that has a
                // transform. An entry of another type gives null here and skips the containment
                // rule, which is why the null test below looks at the item itself and not at this
                // result.
                var o = item switch { Component c => c.sceneObject, SceneObject so => so, _ => null };
                if (item is null) problems.Add($"{owner.Name}.{field} holds an empty entry");
                else if (o is not null && !o.transform.IsChildOf(root.transform)) problems.Add($"{owner.Name}.{field} outside the template");
            }
        }
        return problems;
    }

    /// <summary>A hose template as the content builds one, then broken by <paramref name="fault"/>.</summary>
    [Theory]
    [InlineData("active", "stored active")]
    [InlineData("tool first", "controller after the tool")]
    [InlineData("no particle", "HoseController._waterfallParticle not set")]
    [InlineData("outside", "HoseController._painter outside the template")]
    [InlineData("no target", "ToolControllerBase._targetPosWithoutLerp not set")]
    [InlineData("wrong controller", "controller DetergentController, not HoseController")]
    public void EachRuleFailsOnABrokenTemplate(string fault, string problem)
    {
        using var f = new ContentFixture(initialise: false);
        // Inactive from the start, because a template stored active is itself a fault. The
        // \"active\" case switches it on again at the end.
        var root = new SceneObject("Hose");
        root.SetActive(false);
        var body = new SceneObject("Body");
        body.transform.SetParent(root.transform, false);
        Hose tool;
        ToolControllerBase controller;
        // The order of the AddComponent calls decides the order of components on the root, so this
        // fault is made by adding the tool before its controller.
        if (fault == "tool first")
        {
            tool = root.AddComponent<Hose>();
            controller = root.AddComponent<HoseController>();
        }
        else
        {
            // The wrong controller is still a ToolControllerBase, so it passes the presence rule
            // and fails on its exact class, since Problems is told below to expect HoseController.
            controller = fault == "wrong controller" ? root.AddComponent<DetergentController>() : root.AddComponent<HoseController>();
            tool = root.AddComponent<Hose>();
        }
        // Set before Validate runs, so that validation sees a tool that consumes water.
        tool.ConsumeType = ConsumeType.Water;
        tool.Validate();
        controller._movingObject = body;
        // The target starts outside the template and is moved under the root on the next line,
        // otherwise each case would also report it as outside.
        controller._targetPosWithoutLerp = fault == "no target" ? null : new SceneObject("Target") { }.transform;
        if (fault != "no target") controller._targetPosWithoutLerp!.SetParent(root.transform, false);
        // Each controller class has references of its own to fill. The detergent branch serves the
        // wrong-controller case and keeps an unset particle from adding a second fault.
        if (controller is HoseController hose)
        {
            hose._waterfallParticle = fault == "no particle" ? null : body.AddComponent<ParticleSystem>();
            // The \"Elsewhere\" object is never parented to the root, so the painter is set and
            // yet fails the containment rule.
            hose._painter = fault == "outside" ? new SceneObject("Elsewhere").AddComponent<HitNearby>() : body.AddComponent<HitNearby>();
        }
        else if (controller is DetergentController detergent) detergent._detergentParticle = body.AddComponent<ParticleSystem>();
        if (fault == "active") root.SetActive(true);
        // Only the expected line has to be present; the test does not demand that it is the sole
        // fault.
        Assert.Contains(problem, Problems(tool, typeof(HoseController)));
    }

    /// <summary>
    /// The scene references (components, objects and arrays of them) declared on the controller and tool
    /// classes; those of <see cref="ToolBase"/> itself are checked above (the deformer only with a magnet).
    /// </summary>
    private static IEnumerable<(Type Owner, string Field, object? Value)> References(Component component)
    {
        // Walks from the concrete class up through its bases and stops at Behaviour or ToolBase.
        // DeclaredOnly makes each field appear once, under the class that declares it: for a
        // HoseController the target field is reported as ToolControllerBase._targetPosWithoutLerp,
        // the text that the broken-template cases expect.
        for (var type = component.GetType(); type is not null && type != typeof(Behaviour) && type != typeof(ToolBase); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The fields content sets: public or internal ones.
                if (!(field.IsPublic || field.IsAssembly) || RuntimeFields.Contains(field.Name)) continue;
                // An array is judged by its element type, so a ParticleSystem[] field counts as a
                // reference. A generic list is not an array and falls out at the next test, as do
                // numbers and strings.
                var t = field.FieldType.IsArray ? field.FieldType.GetElementType()! : field.FieldType;
                if (!typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject)) continue;
                // Yields unset fields as well, with a null value, because reporting those is the
                // caller's job.
                yield return (type, field.Name, field.GetValue(component));
            }
    }

    [Theory]
    [InlineData(ToolType.Rotary, SpotGroupIndex, PaintBlendKind.Subtract, 0.3f)]
    [InlineData(ToolType.JetWater, DirtGroupIndex, PaintBlendKind.Subtract, 0.12f)]
    [InlineData(ToolType.PowerJet, DirtGroupIndex, PaintBlendKind.Subtract, 0.15f)]
    [InlineData(ToolType.OxygenBooster, EmptyGroupIndex, PaintBlendKind.Replace, 0.25f)]
    [InlineData(ToolType.MetalSqueegee, EmptyGroupIndex, PaintBlendKind.Subtract, 0.22f)]
    public void EachSpherePainterReachesItsLayer(ToolType kind, int group, PaintBlendKind blend, float radius)
    {
        using var f = new ContentFixture(initialise: false);
        CarpetContent.Register();
        Assert.True(Assets.TryGet<ToolBase>(CarpetContent.ToolAddress(kind), out var tool));
        // The cleaning painters are those on hit-nearby triggers: the group-4 wet trail painters ride along.
        var painters = tool.GetComponentsInChildren<HitNearby>(true)
            .SelectMany(h => h.sceneObject.GetComponents<SpherePainter>())
            .Where(p => p.Group != CarpetContent.FadeGroup)
            .ToArray();
        // Assert.All passes on an empty sequence, so without this line a tool that had lost its
        // painters would pass. The search includes inactive objects because templates are stored
        // inactive.
        Assert.NotEmpty(painters);
        Assert.All(painters, p =>
        {
            Assert.Equal(group, p.Group);
            Assert.Equal(blend, p.BlendMode.Kind);
            Assert.Equal(radius, p.Radius);
        });
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants. These short names keep the rows above
    /// readable while still following the values in CarpetContent.
    /// </summary>
    private const int DirtGroupIndex = CarpetContent.DirtGroup, SpotGroupIndex = CarpetContent.SpotGroup, EmptyGroupIndex = CarpetContent.EmptyGroup;

    [Fact]
    public void TheWateringCanLaysHalfClearWaterOnTheEmptyLayerWhereItsDropsLand()
    {
        using var f = new ContentFixture(initialise: false);
        CarpetContent.Register();
        Assert.True(Assets.TryGet<ToolBase>(CarpetContent.ToolAddress(ToolType.WateringCan), out var tool));
        var can = Assert.IsType<WateringCan>(tool);
        var decal = can._customizableDecal!;
        Assert.Equal(CarpetContent.EmptyGroup, decal.Group);
        // Replace together with an alpha of 0.5 is what makes the water half clear; either value
        // alone would not show that.
        Assert.Equal(PaintBlendKind.Replace, decal.BlendMode.Kind);
        Assert.Equal(0.5f, decal.Color.a);
        // The particle system and the hit painter are both looked up on the decal's own scene
        // object, so moving either to a child fails the test. Collision must be enabled as well,
        // because the painter works from particle hits.
        var water = decal.sceneObject.GetComponent<ParticleSystem>()!;
        Assert.True(water.collision.enabled);
        Assert.NotNull(decal.sceneObject.GetComponent<ParticleHitPainter>());
    }

    [Theory]
    [InlineData(CarpetContent.DustAddress, false)]
    [InlineData(CarpetContent.BlownDustAddress, true)]
    [InlineData(CarpetContent.GumAddress, false)]
    public void TheCollectibleTemplatesResolveInactiveWithTheirPieces(string address, bool edged)
    {
        using var f = new ContentFixture(initialise: false);
        CarpetContent.Register();
        Assert.True(Assets.TryGet<CollectibleCounterBehaviour>(address, out var dust), $"{address} does not resolve");
        // Templates must be stored inactive, which is also why the kill-zone search below has to
        // include inactive objects.
        Assert.False(dust.sceneObject.activeSelf);
        Assert.NotNull(dust._dusts);
        Assert.NotNull(dust._dustMaterial);
        // The same material instance is required, so a change made through _dustMaterial also
        // reaches the dust particles.
        Assert.Same(dust._dustMaterial, dust._dusts!.material);
        // Blown dust needs exactly four kill zones, and the other two templates must have none.
        Assert.Equal(edged ? 4 : 0, dust.GetComponentsInChildren<ParticleKillZone>(true).Length);
    }
}
