/*
 * Checks how a ToolManager queues a level's tools, shows and hides them, and books the energy each
 * one spent. A tool gathers its own expense while a finger is down; IterateNextTool multiplies
 * that by a random factor, adds it to the consume map under the tool's kind of energy and brings
 * the next tool forward. The tools are not there right after Initialize, because the catalogue
 * loads over the following frames, so most tests step two frames before they ask for the front
 * tool. Touches come either through the simulated input or by calling the tool's handlers
 * directly.
 */
using System.Numerics;
using Content.Carpet;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;
using Platform.Core;
using Platform.Painting;
using Platform.Scene;
using Platform.UI.Events;

namespace Game.Tests.Carpet;

[Collection("engine")]
public class ToolTests
{
    /// <summary>A tool manager over the content's catalogue, with the carpet screen for the controllers.</summary>
    internal static ToolManager Tools(CarpetFixture f, params LevelData.ToolConfig[] configs)
    {
        // The catalogue and the screen have to exist before Initialize, which loads the tool data
        // by address and builds tools whose controllers need the screen.
        CarpetContent.Register();
        f.Screen();
        var o = new SceneObject("Tools");
        var tools = o.AddComponent<ToolManager>();
        var start = new SceneObject("Start");
        // Tools start off to the right at x = 6 and slide in from there.
        start.transform.position = new Vector3(6f, 0f, 0f);
        tools._initialPosition = start.transform;
        tools.Initialize(configs, CarpetContent.ToolDataAddress);
        return tools;
    }

    /// <summary>
    /// Configs made here set nothing but the type, so the tools keep the painter settings of the
    /// catalogue.
    /// </summary>
    internal static LevelData.ToolConfig[] Kinds(params ToolType[] kinds) => kinds.Select(k => new LevelData.ToolConfig { Type = k }).ToArray();

    /// <summary>
    /// Handed straight to the tools' handlers; those calls need an event argument but no position.
    /// </summary>
    private static readonly PointerEventData Touch = new();

    [Fact]
    public void AFreshConsumeMapHoldsTheFourKindsAtZeroInOrder()
    {
        using var f = new CarpetFixture();
        var tools = new SceneObject("Tools").AddComponent<ToolManager>();
        Assert.Equal([ConsumeType.Electricity, ConsumeType.Detergent, ConsumeType.Water, ConsumeType.None], tools.ConsumeMap.Keys);
        Assert.All(tools.ConsumeMap.Values, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void HoldingTwoSecondsSpendsAFiftiethAndBookingScalesItByTenToFourteen()
    {
        // Gathers the factors seen over all seeds; a set drops repeats and keeps them sorted for
        // the comparison at the end.
        var seen = new SortedSet<float>();
        using var f = new CarpetFixture();
        for (int seed = 0; seed < 40; seed++)
        {
            var tools = Tools(f, Kinds(ToolType.Hose, ToolType.Detergent));
            f.Step(2);
            tools.ActivatePeekTool(true);
            f.Step();
            var hose = tools.GetPeekTool();
            hose.OnSelect(Touch);
            // 120 frames are two seconds at 60 frames a second, and 0.02 a second gives the 0.04
            // expected below. The ten frames after the release must add nothing.
            f.Step(120);
            hose.OnRelease(Touch);
            f.Step(10);
            Assert.Equal(0.04f, hose.EnergyExpense, 4);
            Assert.Equal(0.04f, tools.TotalEnergyConsumed, 4);
            // Seeded right before the booking, so that the factor depends on the seed alone and
            // not on random numbers drawn while the tool was in use.
            RandomSource.Current.Reseed(seed);
            tools.IterateNextTool();
            float booked = tools.ConsumeMap[ConsumeType.Water];
            // A factor of 12 books 0.48, and 0.48 / 0.04 is 12 again; rounding takes away the
            // float error so that equal factors fall together in the set.
            seen.Add(MathF.Round(booked / 0.04f));
        }
        Assert.Equal([10f, 11f, 12f, 13f, 14f], seen);
    }

    [Fact]
    public void ThreeToolsBookTwoAndTheLastStaysUntilDoneWithoutBooking()
    {
        using var f = new CarpetFixture();
        var tools = Tools(f, Kinds(ToolType.Vacuum, ToolType.Hose, ToolType.Detergent));
        f.Step(2);
        var queued = new List<ToolBase>();
        // The vacuum and the hose are used and then booked by moving on. The third tool is only
        // noted here and used further down.
        for (int i = 0; i < 3; i++) { queued.Add(tools.GetPeekTool()); if (i < 2) { SpendOneSecond(f, tools.GetPeekTool()); tools.IterateNextTool(); } }
        Assert.True(tools.ConsumeMap[ConsumeType.Electricity] > 0f);
        Assert.True(tools.ConsumeMap[ConsumeType.Water] > 0f);
        SpendOneSecond(f, tools.GetPeekTool());
        // A copy, since the manager's map is live and comparing it with itself would prove
        // nothing.
        var before = new Dictionary<ConsumeType, float>(tools.ConsumeMap);
        // With a single tool left the call keeps it in front and books nothing, so the detergent
        // stays at zero although it was used for a second.
        tools.IterateNextTool();
        Assert.Same(queued[2], tools.GetPeekTool());
        tools.Dispose();
        Assert.Equal(before, tools.ConsumeMap);
        Assert.Equal(0f, tools.ConsumeMap[ConsumeType.Detergent]);
        // Dispose sends the last tool out, and 0.4 s is enough for it to pass x = 7.
        f.StepSeconds(0.4f);
        Assert.True(queued[2].transform.position.X > 7f); // slid out
    }

    /// <summary>Shows the tool and holds a finger down on the touch surface for a second.</summary>
    private static void SpendOneSecond(CarpetFixture f, ToolBase tool)
    {
        // Activated directly, without the manager's slide-in; one frame passes before the finger
        // lands.
        tool.sceneObject.SetActive(true);
        f.Step();
        f.Input.TouchDown(0, f.Centre);
        f.Step(60);
        f.Input.TouchUp(0);
        f.Step();
    }

    [Fact]
    public void ANoneToolNeverSpendsAndABrushListedTwiceIsTwoTools()
    {
        using var f = new CarpetFixture();
        var tools = Tools(f, Kinds(ToolType.Brush, ToolType.Brush));
        f.Step(2);
        var first = tools.GetPeekTool();
        SpendOneSecond(f, first);
        Assert.False(first.HasGreenEnergy);
        Assert.Equal(0f, first.EnergyExpense);
        // Moving on books the first brush's zero, so both the map and the total must still be
        // zero.
        tools.IterateNextTool();
        var second = tools.GetPeekTool();
        Assert.NotSame(first, second);
        Assert.IsType<Brush>(second);
        Assert.Equal(0f, tools.ConsumeMap[ConsumeType.None]);
        Assert.Equal(0f, tools.TotalEnergyConsumed);
    }

    [Fact]
    public void ShowingTheFrontToolBeforeTheCatalogueLoadsShowsItOnceLoaded()
    {
        using var f = new CarpetFixture();
        var tools = Tools(f, Kinds(ToolType.Hose));
        // Called before any frame has run, so there is no tool to show yet; the manager has to
        // remember the request until the load is done.
        tools.ActivatePeekTool(true);
        Assert.False(tools.AddressableLoadedAsync);
        f.Step(3);
        Assert.True(tools.AddressableLoadedAsync);
        Assert.True(tools.GetPeekTool().sceneObject.activeSelf);
    }

    [Fact]
    public void OverridesReachOnlyThePainterTheyName()
    {
        using var f = new CarpetFixture();
        var tools = Tools(f,
            new LevelData.ToolConfig { Type = ToolType.Brush },
            new LevelData.ToolConfig { Type = ToolType.Brush, OverrideGroup = true, P3dGroup = 3, OverrideBlendMode = true, BlendMode = PaintBlendMode.Additive });
        // Both brushes come from the same catalogue entry. The first must keep its group 2 and
        // subtractive blend, which shows that the second one's overrides are not written into
        // shared data.
        f.Step(2);
        var plain = (Brush)tools.GetPeekTool();
        tools.IterateNextTool();
        var changed = (Brush)tools.GetPeekTool();
        Assert.Equal(2, plain._paintSphere!.Group);
        Assert.Equal(PaintBlendKind.Subtract, plain._paintSphere.BlendMode.Kind);
        Assert.Equal(3, changed._paintSphere!.Group);
        Assert.Equal(PaintBlendKind.Additive, changed._paintSphere.BlendMode.Kind);
    }

    [Fact]
    public void AKindOutsideTheListMakesAHose()
    {
        using var f = new CarpetFixture();
        // C# lets any number be cast to an enum, so a level can carry a kind that has no name.
        var tools = Tools(f, Kinds((ToolType)42));
        f.Step(2);
        Assert.IsType<Hose>(tools.GetPeekTool());
    }

    [Fact]
    public void TheControllerStartsBeforeTheToolAndTouchesSpendFromTheFirstFrameUntilHidden()
    {
        using var f = new CarpetFixture();
        var tools = Tools(f, Kinds(ToolType.Hose, ToolType.Vacuum));
        f.Step(2);
        var hose = tools.GetPeekTool();
        var components = hose.sceneObject.GetComponents<Behaviour>();
        // The controller must come earlier in the object's component list, as that order decides
        // which of the two starts first.
        Assert.True(Array.IndexOf(components, hose.ToolControllerBase) < Array.IndexOf(components, hose));
        tools.ActivatePeekTool(true);
        f.Step();
        // The controller does not follow the finger while the tool slides in, yet the touch below
        // is already charged.
        Assert.False(hose.ToolControllerBase!.IsFollowing);
        // A touch during the slide-in already spends.
        var c = f.Centre;
        f.Input.TouchDown(0, c);
        f.Step(30);
        f.Input.TouchUp(0);
        f.Step();
        float duringSlide = hose.EnergyExpense;
        Assert.True(duringSlide > 0f);

        // The hose is no longer in front from here on, but its object stays active for a while and
        // still answers touches.
        tools.IterateNextTool();
        f.StepSeconds(1f); // sliding out, then waiting 4 s before it is hidden
        f.Input.TouchDown(0, c);
        f.Step(30);
        f.Input.TouchUp(0);
        f.Step();
        Assert.True(hose.EnergyExpense > duringSlide);
        // About five and a half seconds have now passed since the hose was sent away, more than
        // the slide and the four-second wait together.
        f.StepSeconds(4f);
        Assert.False(hose.sceneObject.activeSelf);
    }

    [Fact]
    public void TheKeyboardAidBringsItsObjectsIn()
    {
        using var f = new CarpetFixture();
        var aid = new SceneObject("Aid").AddComponent<ToolTransitioner>();
        var squeegee = new SceneObject("Squeegee");
        squeegee.transform.position = new Vector3(5, 0, 0);
        // Starts hidden and away from the centre, so the key press has to both show it and move it
        // to x = 0.
        squeegee.SetActive(false);
        aid._squeegeParent = squeegee;
        f.Input.KeyPress(Platform.Input.KeyCode.W);
        f.Step(2);
        Assert.True(squeegee.activeSelf);
        f.StepSeconds(0.3f);
        Assert.Equal(0f, squeegee.transform.position.X, 3);
    }
}
