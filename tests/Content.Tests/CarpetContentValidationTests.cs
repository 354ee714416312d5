/*
 * Builds the whole carpet mini game once per test class in a headless engine and checks its
 * content against the rules in CarpetRules. The fixture constructor starts the host, builds the
 * scene and resolves the levels; the tests then read that shared content.
 * CarpetContentValidationTests expects the real content to give no problems, while
 * CarpetRuleFixtureTests breaks small copies and expects each rule to report them. Both classes
 * sit in the "engine" collection, so xUnit does not run them in parallel with each other. Tests
 * must not change the shared fixture.
 */
using Game.Carpet;
using Content.Carpet;
using General.Customer.Scripts;
using General.Gallery;
using MiniGameSystem.GameData;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Animation;
using Platform.Assets;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Content.Tests;

/// <summary>The carpet mini game's template built once, with every level made.</summary>
public sealed class CarpetShopContent : IDisposable
{
    public CarpetShopContent()
    {
        // The host comes first and the build second, as the lookups below read what these two put
        // in place. Start-up is switched off, so a test that needs more assets registers them
        // itself.
        Host = new HeadlessHost(new HeadlessOptions { RunStartup = false, LogToFile = false, Assemblies = [] });
        Root = CarpetMiniGame.Build();
        Gameplay = Root.GetComponentInChildren<CarpetCleaningGameplayManager>(true)!;
        Room = Root.GetComponentInChildren<CustomerRoomManager>(true)!;
        Order = Root.GetComponentInChildren<CustomerOrderManager>(true)!;
        Gallery = Root.GetComponentInChildren<GalleryManager>(true)!;
        Assets.TryGet<CarpetData>(CarpetContent.CarpetDataAddress, out var carpets);
        Assets.TryGet<ToolData>(CarpetContent.ToolDataAddress, out var tools);
        Carpets = carpets;
        Tools = tools;
        // An address that does not resolve becomes null instead of being left out, so index i here
        // still matches index i of the address list. The null is reported by the address test.
        Levels = Gameplay._assetReferenceTLevelData.Select(a => Assets.TryGet<LevelData>(a, out var l) ? l : null!).ToArray();
    }

    public HeadlessHost Host { get; }
    public SceneObject Root { get; }
    public CarpetCleaningGameplayManager Gameplay { get; }
    public CustomerRoomManager Room { get; }
    public CustomerOrderManager Order { get; }
    public GalleryManager Gallery { get; }
    public CarpetData Carpets { get; }
    public ToolData Tools { get; }
    public LevelData[] Levels { get; }

    /// <summary>The shop's levels and the demo level of each recipe, by name.</summary>
    public IEnumerable<(string Name, LevelData Level)> AllLevels()
    {
        // Levels may be null here, so each caller has to test for that before using one.
        for (int i = 0; i < Levels.Length; i++) yield return (Gameplay._assetReferenceTLevelData[i], Levels[i]);
        foreach (var r in new[] { "1", "2", "3", "4", "5", "6", "7", "8", "8b" })
            yield return (CarpetLevels.RecipePrefix + r, Assets.TryGet<LevelData>(CarpetLevels.RecipePrefix + r, out var l) ? l : null!);
        yield return (CarpetContent.LevelAddress, Assets.TryGet<LevelData>(CarpetContent.LevelAddress, out var demo) ? demo : null!);
    }

    public void Dispose()
    {
        // xUnit disposes the fixture after the last test of the class, which ends the host that
        // all its tests shared.
        Host.Dispose();
    }
}

/// <summary>The real carpet content keeps every rule the game relies on; each rule is shown to catch a broken fixture.</summary>
[Collection("engine")]
public class CarpetContentValidationTests : IClassFixture<CarpetShopContent>
{
    private readonly CarpetShopContent _c;

    public CarpetContentValidationTests(CarpetShopContent content) => _c = content;

    /// <summary>
    /// All problems are joined into the failure message, so one run shows the complete list. The
    /// sequence is walked twice and must give the same result each time.
    /// </summary>
    private static void NoProblems(IEnumerable<string> problems) => Assert.True(!problems.Any(), string.Join("\n", problems));

    [Fact]
    public void Every_address_the_game_loads_resolves()
    {
        var p = new List<string>();
        // Failures are collected rather than asserted, so one bad address does not hide the next.
        void Check<T>(string? address) where T : class
        {
            if (!Assets.TryGet<T>(address, out _)) p.Add($"'{address}' does not resolve to a {typeof(T).Name}");
        }
        // The framework's assets are registered before the lookup below, because the fixture
        // builds only the carpet game.
        FrameworkScene.RegisterAssets();
        Assert.True(Assets.TryGet<MiniGameSystem.GameData.MiniGamesPrefabList>(FrameworkScene.MiniGamesListAddress, out var list));
        // The list is indexed by the numeric value of the game type, so the entry's position
        // matters as well as its address.
        Assert.Equal(CarpetMiniGame.Address, list.MiniGamePrefabs[(int)MiniGameSystem.GameData.MiniGameTypes.CarpetCleaning].address);
        Check<Template>(CarpetMiniGame.Address);
        Check<CarpetData>(CarpetContent.CarpetDataAddress);
        Check<ToolData>(CarpetContent.ToolDataAddress);
        // Each shop customer needs a level, so the two counts must agree.
        Assert.Equal(ShopCustomers.Count, _c.Gameplay._assetReferenceTLevelData.Length);
        foreach (var a in _c.Gameplay._assetReferenceTLevelData) Check<LevelData>(a);
        Assert.Equal(CarpetContent.ToolDataAddress, _c.Gameplay._assetReferenceTToolData);
        foreach (var a in _c.Order._defaultCustomerList!.CustomerAsset)
        {
            Check<SceneObject>(a);
            if (Assets.TryGet<SceneObject>(a, out var model) && model.GetComponent<Customer>() is null) p.Add($"the model '{a}' has no Customer");
        }
        foreach (var (name, level) in _c.AllLevels())
        {
            // A missing level is reported and skipped, since the checks below would throw on null.
            if (level is null) { p.Add($"'{name}' does not resolve to a level"); continue; }
            // The dust system's address is checked only when the level has a vacuum stage; without
            // one it need not resolve.
            if (level.HasVacuumStage) Check<CollectibleCounterBehaviour>(level.VacuumStages.CollectibleSystemAssetReference);
            if (level.TexturesPack.Base is null) p.Add($"'{name}' has no Base texture");
            foreach (var s in level.ChangeCounterStages)
                if (s.Masks.UseTextureMask && s.Masks.Texture is null) p.Add($"'{name}' stage '{s.Info}' has no mask texture");
        }
        // The demo level names its textures by address.
        var demo = LevelDataJson.Read(CarpetContent.LevelJson);
        // Reading the JSON directly, apart from the asset lookup, shows that the addresses written
        // in it turn into textures. Single also demands exactly one stage with a texture mask.
        Assert.NotNull(demo.TexturesPack.Dirt);
        Assert.NotNull(demo.ChangeCounterStages.Single(s => s.Masks.UseTextureMask).Masks.Texture);
        NoProblems(p);
    }

    [Fact]
    public void The_order_indexes_the_models_configurations_and_portraits()
    {
        var order = GameConfig.ParseAndGetLevels(GameConfig.DefaultCustomerOrder);
        var models = _c.Order._defaultCustomerList!.CustomerAsset;
        // A model that does not resolve yields the ID -1, so the list keeps one entry per model
        // and the query does not throw.
        var ids = models.Select(a => Assets.TryGet<SceneObject>(a, out var m) ? m.GetComponent<Customer>()!.ID : -1);
        // One customer id indexes several arrays, so the rule gets the length of each and can name
        // the one that is too short.
        NoProblems(CarpetRules.Order(order, models.Length, _c.Gameplay._characterConfigData.Length, _c.Gallery._profileSprites.Length, ids));
        Assert.Equal(30, _c.Gameplay._characterConfigData.Length);
        Assert.True(_c.Gallery._profileSprites.Length >= 30);
    }

    [Fact]
    public void Every_level_has_a_sound_structure_and_starts_each_stage_where_its_tool_can_finish_it()
    {
        var p = new List<string>();
        foreach (var (name, level) in _c.AllLevels())
        {
            // Null levels are already reported by the address test, so this one judges only those
            // that loaded.
            if (level is null) continue;
            p.AddRange(CarpetRules.Structure(level).Select(x => name + ": " + x));
            // Start states depend on the carpet's template and the stage's tool as well as the
            // level, which is why the shared carpets, tools and world are passed in.
            p.AddRange(CarpetRules.StartStates(level, _c.Carpets, _c.Tools, _c.Host.World).Select(x => name + ": " + x));
            p.AddRange(level.ChangeCounterStages.Where(s => !s.Refraction).Select(s => $"{name}: stage '{s.Info}' has no shine"));
        }
        NoProblems(p);
    }

    [Fact]
    public void Every_carpet_a_level_uses_has_a_complete_template()
    {
        var used = _c.AllLevels().Where(x => x.Level is not null).Select(x => x.Level.CarpetType).ToHashSet();
        // The sets must be equal, so a level with a fifth carpet type fails here until that type
        // is added to the list, and so does a listed type that no level uses.
        Assert.Equal(new[] { CarpetType.Classic, CarpetType.Circle, CarpetType.Flower, CarpetType.Brick }.ToHashSet(), used);
        var p = new List<string>();
        foreach (var type in used)
            p.AddRange(CarpetRules.CarpetTemplate(_c.Carpets.Carpets.FirstOrDefault(c => c.CarpetType == type), type));
        NoProblems(p);
        // Templates must be stored switched off, including those of carpets that no level uses.
        foreach (var carpet in _c.Carpets.Carpets) Assert.False(carpet.sceneObject.activeSelf, carpet.sceneObject.name + " is stored active");
    }

    [Fact]
    public void A_shaped_carpet_counts_only_the_texels_inside_its_outline()
    {
        var full = _c.Carpets.GetCarpet(CarpetType.Classic).GetComponent<PaintableObject>()!.Map.CoveredCount;
        foreach (var type in CarpetShapes.Shaped)
        {
            var map = _c.Carpets.GetCarpet(type).GetComponent<PaintableObject>()!.Map;
            var (w, d) = CarpetShapes.Size(type);
            // The outline's area is worked out independently of the map. The flower is summed in
            // polar form, half the radius squared times the angle step, over 3600 steps of a tenth
            // of a degree; a shape without its own case counts as the full rectangle.
            float area = type switch
            {
                CarpetType.Circle => MathF.PI * w * w / 4f,
                CarpetType.Flower => Enumerable.Range(0, 3600).Sum(i => 0.5f * MathF.Pow(CarpetShapes.FlowerRadius(i * MathF.Tau / 3600f), 2f) * MathF.Tau / 3600f),
                _ => w * d,
            };
            float expected = area / (w * d);
            float counted = map.CoveredCount / (float)(map.Width * map.Height);
            // For a circle as wide as it is deep the expected share is pi / 4, about 0.785, so a
            // counted share from about 0.755 to 0.815 passes. The margin allows for texels cut by
            // the edge.
            Assert.InRange(counted, expected - 0.03f, expected + 0.03f);
        }
        // The classic carpet has no cut outline, so its count must be the whole 512 by 512 map,
        // 262144 texels.
        Assert.Equal(512 * 512, full);
    }

    [Fact]
    public void The_levels_follow_the_recipes_by_serving_position_and_the_gum_job_alternates_its_tool()
    {
        var order = GameConfig.ParseAndGetLevels(GameConfig.DefaultCustomerOrder);
        string Tools(LevelData l) => string.Join(",", l.ToolConfigs.Select(t => t.Type));
        // Entry 0 holds recipe 1, hence the "recipe - 1" below. The second argument stays 0 here;
        // with 1, recipe 8 gives the scraper variant that is built next.
        var recipes = Enumerable.Range(1, 8).Select(r => Tools(CarpetLevels.Build(r, 0, 1, new LevelData.CharacterInfo()))).ToArray();
        string scraperJob = Tools(CarpetLevels.Build(8, 1, 1, new LevelData.CharacterInfo()));
        var firstTools = new List<ToolType>();
        for (int p = 0; p < order.Count; p++)
        {
            // Levels are stored by customer id, while recipes follow the serving position, so the
            // order list translates one into the other.
            var level = _c.Levels[order[p]];
            // Positions 0 to 7 play recipes 1 to 8; after that recipes 2 to 8 repeat. Position 8
            // gives 2 + 0 = 2, position 14 gives 2 + 6 = 8 and position 15 gives 2 again, so
            // recipe 1 is served once.
            int recipe = p < 8 ? p + 1 : 2 + (p - 8) % 7;
            string tools = Tools(level);
            Assert.True(tools == recipes[recipe - 1] || recipe == 8 && tools == scraperJob, $"position {p} (customer {order[p]}) plays {tools}, not recipe R{recipe}");
            if (recipe == 8) firstTools.Add(level.ToolConfigs[0].Type);
        }
        // With 30 customers recipe 8 falls on positions 7, 14, 21 and 28, which gives the four
        // entries, alternating between the two tools.
        Assert.Equal(new[] { ToolType.Tyson, ToolType.Scraper, ToolType.Tyson, ToolType.Scraper }, firstTools);
        // The first three customers of the built-in order: the tutorial, the rinse and the round rug.
        Assert.Equal(new[] { CarpetType.Classic, CarpetType.Classic, CarpetType.Circle }, order.Take(3).Select(id => _c.Levels[id].CarpetType));
        Assert.Equal(ToolType.Detergent, _c.Levels[order[0]].ToolConfigs[0].Type);
        // Each level is its own: its name and comments, and its own pattern.
        Assert.Equal(30, _c.Levels.Select(l => l.CharacterInfoSection.Name).Distinct().Count());
        // The texture's name serves as the mark of its pattern, so two levels sharing a name would
        // count as one.
        Assert.Equal(30, _c.Levels.Select(l => l.TexturesPack.Base!.name).Distinct().Count());
        Assert.True(_c.Levels.Count(l => l.AutoRoll) >= 2);
    }

    [Fact]
    public void The_same_seed_gives_identical_textures_and_data_and_another_seed_other_textures()
    {
        var info = new LevelData.CharacterInfo { Name = "Ann", GoodComment = "Good", BadComment = "Bad" };
        foreach (int recipe in new[] { 3, 6, 7 })
        {
            var a = CarpetLevels.Build(recipe, 0, 4242, info);
            var b = CarpetLevels.Build(recipe, 0, 4242, info);
            // The written JSON compares the level data in one step; pixels are compared separately
            // below.
            Assert.Equal(LevelDataJson.Write(a), LevelDataJson.Write(b));
            foreach (var (x, y) in Textures(a).Zip(Textures(b)))
                Assert.True(x.Pixels.SequenceEqual(y.Pixels), x.name + " differs between two builds of one seed");
            var other = CarpetLevels.Build(recipe, 0, 4243, info);
            // Only the seed differs, by one, so a change in the dirt pixels must come from the
            // seed.
            Assert.False(a.TexturesPack.Dirt!.Pixels.SequenceEqual(other.TexturesPack.Dirt!.Pixels));
        }
        Assert.True(CarpetShapes.CutMesh(CarpetType.Flower).vertices.SequenceEqual(CarpetShapes.CutMesh(CarpetType.Flower).vertices));
    }

    private static IEnumerable<Texture> Textures(LevelData l)
    {
        var t = l.TexturesPack;
        // These textures are optional, so those a level lacks are passed over.
        foreach (var x in new[] { t.Base, t.Dirt, t.Spot }) if (x is not null) yield return x;
        foreach (var s in l.ChangeCounterStages) if (s.Masks.Texture is { } m) yield return m;
    }

    [Fact]
    public void The_comment_and_nickname_assets_have_their_lines()
    {
        NoProblems(CarpetRules.Lines("good comments", CarpetTexts.GoodComments, 15)
            .Concat(CarpetRules.Lines("bad comments", CarpetTexts.BadComments, 15))
            .Concat(CarpetRules.Lines("nicknames", CarpetTexts.Nicknames, 1)));
    }

    [Fact]
    public void The_room_animators_have_what_the_code_drives()
    {
        var room = _c.Room;
        var ui = room._customerUIController!;
        var camera = room._camera!.GetComponent<CustomerCameraEventHandler>()!;
        // The rule takes triggers, then states as layer and name, then event names. The names come
        // from the driving classes' own constants and methods where these exist, so renaming one
        // without changing the controller fails here. A missing animator passes null, which is
        // reported instead of throwing.
        NoProblems(CarpetRules.Animator("the door", room._doorAnimator?.controller, [CustomerRoomManager.Open])
            .Concat(CarpetRules.Animator("the room screen", ui._animator?.controller, [CustomerUIController.Intro, CustomerUIController.Over], [(1, "Quest")]))
            .Concat(CarpetRules.Animator("the room camera", camera._cameraAnimator?.controller, ["Start"], events: [nameof(CustomerCameraEventHandler.OnAnimationSequenceEnd)]))
            .Concat(CarpetRules.Animator("the claim button", room._receiptManager!._closeButtonAnimator?.controller, [ReceiptManager.Idle]))
            .Concat(CarpetRules.Animator("the transition", ui.TransitionManager!._animator?.controller,
                events: [nameof(TransitionManager.OnScreenBlackAnimEvent), nameof(TransitionManager.OnTransitionCompleteAnimEvent)])));
    }

    // Fails until the customer models carry their animator (walk, stop, wave, face idles, breathing), which the
    // customer look work adds; remove the skip when it lands.
    [Fact]
    public void The_customer_animators_have_what_the_code_drives()
    {
        var p = new List<string>();
        foreach (var a in _c.Order._defaultCustomerList!.CustomerAsset)
        {
            // An unresolved model is left to the address test.
            if (!Assets.TryGet<SceneObject>(a, out var model)) continue;
            var customer = model.GetComponent<Customer>()!;
            p.AddRange(CarpetRules.Animator(model.name, customer._animator?.controller,
                [Customer.Walk, Customer.Stop, Customer.Intro, "FaceIdle", "FaceIdle1", "FaceIdle2"], [(0, "CustomerIdle")]));
        }
        NoProblems(p);
    }
}

/// <summary>Each content rule fails on a small broken fixture.</summary>
[Collection("engine")]
public class CarpetRuleFixtureTests : IClassFixture<CarpetShopContent>
{
    private readonly CarpetShopContent _c;

    public CarpetRuleFixtureTests(CarpetShopContent content) => _c = content;

    /// <summary>
    /// The first text picks the case in the switch, the second is a fragment of the message it must
    /// cause. A row without a matching case leaves the level intact and fails, because its fragment
    /// is not reported.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "one stage", "at least two stages" },
        { "no change-counter stage", "no change-counter stage" },
        { "a tool short", "one tool per stage" },
        { "wrong stage type", "StageType" },
        { "no trend", "Trend" },
        { "error 0", "ErrorPercentage" },
        { "error 100", "ErrorPercentage" },
        { "no dust", "TotalCollectible" },
        { "dust address", "does not resolve" },
        { "opaque spot colour", "SpotColor alpha" },
        { "visible empty colour", "EmptyColor alpha" },
        { "clean dirt", "not well above its target" },
        { "film before its stage", "already covered" },
        { "wipe without laying", "without an ascending Empty stage" },
        { "brush before the stain stage", "which stage" },
        { "no carpet", "no carpet template" },
        { "missing tool", "no Squeegee template" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_level_is_reported(string breakage, string expected)
    {
        // Each row builds its own level, so the damage does not reach other rows. This recipe has
        // a vacuum stage with tool 0, then four change-counter stages, where stage i uses tool i +
        // 1.
        var level = CarpetLevels.Build(2, 0, 77, new LevelData.CharacterInfo());
        var tools = _c.Tools;
        switch (breakage)
        {
            case "one stage":
                level.HasVacuumStage = false;
                level.ChangeCounterStages = level.ChangeCounterStages[..1];
                // The remaining stage keeps its own tool, number 1, so the tool count still fits
                // and the number of stages is what is wrong.
                level.ToolConfigs = level.ToolConfigs[1..2];
                break;
            case "no change-counter stage":
                level.ChangeCounterStages = [];
                level.ToolConfigs = level.ToolConfigs[..1];
                break;
            case "a tool short": level.ToolConfigs = level.ToolConfigs[..^1]; break;
            case "wrong stage type": level.ChangeCounterStages[1].StageType = StageType.Vacuum; break;
            case "no trend": level.ChangeCounterStages[0].Trend = (Trend)7; break;
            case "error 0": level.ChangeCounterStages[0].ErrorPercentage = 0f; break;
            case "error 100": level.ChangeCounterStages[2].ErrorPercentage = 100f; break;
            case "no dust": level.VacuumStages.TotalCollectible = 0; break;
            case "dust address": level.VacuumStages.CollectibleSystemAssetReference = "Carpet/NoSuchDust"; break;
            // The texture is removed as well, leaving the flat colour as the level's only spot
            // source.
            case "opaque spot colour": level.TexturesPack.Spot = null; level.TexturesPack.SpotColor = Platform.Math.Color.white; break;
            case "visible empty colour": level.TexturesPack.EmptyColor = Platform.Math.Color.white; break;
            case "clean dirt": level.TexturesPack.Dirt = null; level.TexturesPack.DirtColor = new Platform.Math.Color(1f, 1f, 1f, 0f); break;
            case "film before its stage": level.TexturesPack.EmptyColor = new Platform.Math.Color(1f, 1f, 1f, 0.9f); break;
            case "wipe without laying":
                // Stage 1 is dropped together with its tool, number 2, so the counts still match
                // and the missing laying stage is what the rule has to find.
                level.ChangeCounterStages = [level.ChangeCounterStages[0], level.ChangeCounterStages[2], level.ChangeCounterStages[3]];
                level.ToolConfigs = [level.ToolConfigs[0], level.ToolConfigs[1], level.ToolConfigs[3], level.ToolConfigs[4]];
                break;
            case "brush before the stain stage": level.ToolConfigs[1].Type = ToolType.Brush; break;
            case "no carpet": level.CarpetType = CarpetType.Dog; break;
            // A new tool set without a squeegee is made, since clearing the field on the shared
            // one would break the tests that follow.
            case "missing tool": tools = new ToolData { Vacuum = tools.Vacuum, Hose = tools.Hose, Detergent = tools.Detergent, Brush = tools.Brush };
                break;
        }
        var problems = CarpetRules.Structure(level).Concat(CarpetRules.StartStates(level, _c.Carpets, tools, _c.Host.World)).ToList();
        // One breakage may cause several messages, so it is enough that one contains the fragment.
        Assert.Contains(problems, p => p.Contains(expected));
        // The same build without damage must have no structural problems, which shows that the
        // report comes from the breakage.
        Assert.Empty(CarpetRules.Structure(CarpetLevels.Build(2, 0, 77, new LevelData.CharacterInfo())));
    }

    [Fact]
    public void A_broken_carpet_template_text_order_and_animator_are_reported()
    {
        // This carpet is built for the test because it is damaged in steps below; it must pass
        // once before the damage.
        var carpet = CarpetShapes.BuildCarpet(CarpetType.Circle, _c.Root.transform);
        Assert.Empty(CarpetRules.CarpetTemplate(carpet, CarpetType.Circle));
        // The carpet already has a layer of group 1, so the added one makes two.
        carpet.sceneObject.AddComponent<PaintableTextureLayer>().Group = 1;
        Assert.Contains(CarpetRules.CarpetTemplate(carpet, CarpetType.Circle), p => p.Contains("2 paint layers of group 1"));
        carpet.Deformable = null;
        Assert.Contains(CarpetRules.CarpetTemplate(carpet, CarpetType.Circle), p => p.Contains("no deformable"));

        // Two lines satisfy the minimum of 2, so the trailing line feed is the fault under test.
        Assert.Contains(CarpetRules.Lines("x", "a\nb\n", 2), p => p.Contains("ends with a line feed"));
        Assert.Contains(CarpetRules.Lines("x", "a\n\nb", 2), p => p.Contains("empty line"));
        Assert.Contains(CarpetRules.Lines("x", "a\nb", 15), p => p.Contains("fewer than 15"));

        // Five models allow ids 0 to 4, so 5 is reported; comparing the whole list also proves
        // that id 0 is not.
        Assert.Equal(["order id 5 has no customer model"], CarpetRules.Order([0, 5], 5, 30, 30, [0]));
        // Two configurations cover ids 0 and 1, so id 2 has none although its model exists.
        Assert.Contains(CarpetRules.Order([2], 30, 2, 30, []), p => p.Contains("no customer configuration"));
        Assert.Contains(CarpetRules.Order([1], 30, 30, 30, [40]), p => p.Contains("customer ID 40 has no portrait"));

        // The trigger is declared but no transition is added, and the rule must report it even so.
        // The single layer also means that layer 1 does not exist for the state check.
        var controller = new AnimatorController("Door").AddParameter("Open", AnimatorControllerParameterType.Trigger);
        controller.AddLayer("Base").AddState("Closed", null);
        Assert.Contains(CarpetRules.Animator("door", controller, ["Open"]), p => p.Contains("trigger 'Open'"));
        Assert.Contains(CarpetRules.Animator("door", controller, states: [(1, "Quest")]), p => p.Contains("no state 'Quest' on layer 1"));
        Assert.Contains(CarpetRules.Animator("door", controller, events: ["End"]), p => p.Contains("never fires the event 'End'"));
        Assert.Contains(CarpetRules.Animator("door", null), p => p.Contains("no animator controller"));
    }
}
