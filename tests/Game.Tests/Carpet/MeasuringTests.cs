/*
 * Measures how the progress manager turns a count of changed texels into a percentage, a bar, a
 * completion event and a shine. MeasureRig wires a layer, counter and manager by hand; a test sets
 * the count, calls Start and then steps time. The manager first settles, taking the current count
 * as its starting point, and later counts are judged between that and a target set by the error
 * percentage. Counts must therefore stay put until the settles have run.
 */
using System.Numerics;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Game.Tests.Carpet;

/// <summary>A 100x100 layer (10000 texels) whose changed count the test sets, with the progress manager over it.</summary>
internal sealed class MeasureRig
{
    public readonly PaintableTextureLayer Layer;
    public readonly ChangeCounter Counter;
    public readonly ChangeCounterBehaviour Behaviour;
    public readonly CarpetProgressManager Manager;
    public readonly Image Bar;
    public readonly Text Text;
    public readonly RefractionBehaviour Shine;
    public readonly PaintableObject Paintable;
    /// <summary>
    /// Raised by the handler that the constructor adds, so a test can tell a single completion from
    /// a repeated one.
    /// </summary>
    public int Completions;

    public MeasureRig()
    {
        var carpet = new SceneObject("Carpet");
        carpet.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateGrid(1f, 1f, 4, 4);
        var material = new Material("Lit");
        carpet.AddComponent<MeshRenderer>().sharedMaterial = material;
        Layer = carpet.AddComponent<PaintableTextureLayer>();
        // With 10000 texels one percent is exactly 100, so an error of 10 is 1000 texels and the
        // cases can sit one texel either side of a target.
        Layer.Width = Layer.Height = 100;
        Layer.Color = new Color(1f, 1f, 1f, 0f);
        Layer.Replace();
        Paintable = carpet.AddComponent<PaintableObject>();

        var o = new SceneObject("Progress");
        Counter = o.AddComponent<ChangeCounter>();
        Counter.enabled = false;
        Counter.PaintableTexture = Layer;
        Counter.Color = Color.clear;
        Behaviour = o.AddComponent<ChangeCounterBehaviour>();
        Behaviour.Counter = Counter;
        Manager = o.AddComponent<CarpetProgressManager>();
        Manager.ChangeCounterBehaviour = Behaviour;
        var canvas = Ui.Canvas("c", new Vector2(1080, 1920));
        Bar = Ui.Image("Bar", canvas.rectTransform, Color.white);
        Text = Ui.Text("Text", canvas.rectTransform, "");
        Manager._uiComponents = new CarpetProgressManager.UI_Components { Bar = Bar, Percentage = Text };
        Shine = new SceneObject("Shine").AddComponent<RefractionBehaviour>();
        Shine.SetCarpet(Paintable);
        Manager._refractionBehaviour = Shine;
        Manager.OnProgressCompleted += () => Completions++;
    }

    /// <summary>Makes exactly <paramref name="count"/> texels differ from the clear reference.</summary>
    public void SetCount(int count)
    {
        // The first texels in storage order get an opaque colour and the rest go back to clear, so
        // a smaller count undoes an earlier larger one. Zero clears the whole layer and 10000
        // fills it.
        var px = Layer.Pixels;
        for (int i = 0; i < px.Length; i++) px[i] = i < count ? new Color32(40, 30, 20, 255) : default;
        // The texels are written directly, so the whole rectangle is marked as painted to have the
        // counter look at it again.
        Layer.MarkPainted(new RectInt(0, 0, 100, 100));
    }

    /// <summary>
    /// Sets the trend and error, registers the counter and only then initializes the manager.
    /// SetCount comes before this in the tests, so the settle finds the intended starting count.
    /// The refraction switch goes to the manager alone, not into the stage.
    /// </summary>
    public void Start(Trend trend, float error, bool last, bool refraction = true)
    {
        Behaviour.Trend = trend;
        Manager.ErrorPercentage = error;
        Manager.EnableRefraction = refraction;
        Counter.Register();
        Manager.Initialize(new LevelData.ChangeCounterStage { Trend = trend, ErrorPercentage = error }, last);
    }
}

[Collection("engine")]
public class MeasuringTests
{
    /// <summary>
    /// An ascending target is 10000 less the error, so 10 percent gives 9000; a descending one is
    /// the error itself, so 5 percent gives 500. Each mid count lies halfway from settle to target:
    /// (2000 + 9000) / 2 = 5500 and (8000 + 500) / 2 = 4250, both shown as %50.
    /// </summary>
    [Theory]
    // trend, error, count at settle, mid count, shown, end count (completes), just short (does not)
    [InlineData(Trend.Ascending, 10f, 2000, 5500, "%50", 9000, 8999)]
    [InlineData(Trend.Descending, 5f, 8000, 4250, "%50", 500, 501)]
    [InlineData(Trend.Ascending, 10f, 0, 4500, "%50", 9000, 8999)]
    public void ACounterStageSettlesMeasuresAndEndsAtItsTarget(Trend trend, float error, int settle, int mid, string shown, int end, int shortOf)
    {
        using var f = new CarpetFixture();
        var r = new MeasureRig();
        // Text and bar get values that a fresh measurement would not show, so finding them
        // unchanged proves that nothing was written before the settle.
        r.Text.text = "%100";
        r.Bar.fillAmount = 0.3f;
        r.SetCount(settle);
        r.Start(trend, error, last: false);
        f.StepSeconds(0.45f);
        Assert.Equal("%100", r.Text.text); // nothing measured before the settle
        Assert.Equal(0.3f, r.Bar.fillAmount);
        f.StepSeconds(0.3f);
        Assert.Equal(end, r.Behaviour.PaintValue);
        // Every recount before the first settle scheduled a settle of its own; let them all run.
        f.StepSeconds(0.5f);
        Assert.Equal(end, r.Behaviour.PaintValue);

        r.SetCount(mid);
        f.StepSeconds(0.2f);
        Assert.Equal(shown, r.Text.text);
        // One texel short of the target must not complete, even after several recounts.
        r.SetCount(shortOf);
        f.StepSeconds(0.3f);
        Assert.Equal(0, r.Completions);
        r.SetCount(end);
        f.StepSeconds(0.2f);
        Assert.Equal(1, r.Completions);
        Assert.Equal("%100", r.Text.text);
        // Completing a stage that is not the last leaves the text at full but empties the bar and
        // the shared ProgressAmount for the next stage.
        Assert.Equal(0f, r.Bar.fillAmount);
        Assert.Equal(0f, CarpetProgressManager.ProgressAmount);
        f.StepSeconds(1f);
        Assert.Equal(1, r.Completions);
    }

    /// <summary>
    /// 0.999 gives %99, so full is shown only at 1. 0.57f is stored slightly below 0.57, so this
    /// case catches a truncation that would slip to %56.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "%99")]
    [InlineData(0.57f, "%57")]
    [InlineData(1f, "%100")]
    [InlineData(0f, "%0")]
    public void PercentTextsTruncate(float amount, string text) => Assert.Equal(text, CarpetProgressManager.PercentText(amount));

    /// <summary>
    /// The run from 10000 down to 1000 is 9000 texels, so 5400 changed is exactly 0.6. At a count
    /// of 2000 the share is 8000 / 9000 = 0.889, shown as %88 with no second completion.
    /// </summary>
    [Fact]
    public void TheLastStageReportsOnceAtSixtyPercentAndKeepsMeasuring()
    {
        using var f = new CarpetFixture();
        var r = new MeasureRig();
        r.SetCount(10000);
        r.Start(Trend.Descending, 10f, last: true);
        f.StepSeconds(1.3f);
        r.SetCount(10000 - 5300); // 0.589
        f.StepSeconds(0.2f);
        Assert.Equal(0, r.Completions);
        r.SetCount(10000 - 5400); // 0.6
        f.StepSeconds(0.2f);
        Assert.Equal(1, r.Completions);
        r.SetCount(2000);
        f.StepSeconds(0.5f);
        Assert.Equal(1, r.Completions);
        Assert.Equal("%88", r.Text.text);
        Assert.True(r.Bar.fillAmount > 0.6f);
    }

    /// <summary>
    /// The bar closes a share of its gap equal to ten times the frame time. A frame of 0.02 s
    /// covers 0.2 of the gap, and one of 0.1 s covers all of it and lands on 0.5.
    /// </summary>
    [Fact]
    public void TheBarEasesByTenTimesTheFrameTime()
    {
        using var f = new CarpetFixture();
        var r = new MeasureRig();
        r.SetCount(10000);
        r.Start(Trend.Descending, 10f, last: false);
        f.StepSeconds(1.3f);
        r.SetCount(5500); // 0.5
        // Short enough to leave the bar still on its way; had it already arrived, the 0.02 s frame
        // would prove nothing.
        f.StepSeconds(0.15f);
        float before = r.Bar.fillAmount;
        f.Step(1, 0.02f);
        Assert.Equal(before + (0.5f - before) * 0.2f, r.Bar.fillAmount, 4);
        f.Step(1, 0.1f);
        Assert.Equal(0.5f, r.Bar.fillAmount, 4);
    }

    /// <summary>
    /// With an error of 10 the descending target is 1000 and the ascending one 9000, so each
    /// starting count is already past it. The settle itself must complete the stage instead of
    /// dividing by a span that has run out.
    /// </summary>
    [Theory]
    [InlineData(Trend.Descending, 0, false)]
    [InlineData(Trend.Descending, 300, false)]
    [InlineData(Trend.Ascending, 9500, false)]
    [InlineData(Trend.Descending, 300, true)]
    public void AStageSettledBeyondItsTargetCompletesAtOnce(Trend trend, int count, bool last)
    {
        using var f = new CarpetFixture();
        var r = new MeasureRig();
        r.SetCount(count);
        r.Start(trend, 10f, last);
        f.StepSeconds(0.75f);
        Assert.Equal(1, r.Completions);
        if (last)
        {
            // A last stage is not reset as the others are: progress stays at 1 and the text at
            // %100, without another completion.
            f.StepSeconds(0.5f);
            Assert.Equal(1f, CarpetProgressManager.ProgressAmount);
            Assert.Equal("%100", r.Text.text);
            Assert.Equal(1, r.Completions);
        }
    }

    [Fact]
    public void AQuickCompletionLeavesNoStaleSettleForTheNextStage()
    {
        using var f = new CarpetFixture();
        var r = new MeasureRig();
        r.SetCount(0); // settles complete at once
        int nextStarted = 0;
        r.Manager.OnProgressCompleted += () =>
        {
            // The new stage is started from inside the completion event. The counter lets this
            // happen once only, so a second completion could not restart the stage and hide the
            // error.
            if (nextStarted++ > 0) return;
            r.SetCount(10000);
            r.Start(Trend.Descending, 10f, last: false);
        };
        r.Start(Trend.Descending, 10f, last: false);
        // Recounts at 0.1 s steps each schedule a settle; the first completes the stage and starts the next.
        f.StepSeconds(0.75f);
        Assert.Equal(1, r.Completions);
        // The first stage's later settles (due from 0.6 s on) are gone: the next stage waits for its own.
        Assert.Equal("%100", r.Text.text);
        f.StepSeconds(1f); // the next stage's own settles
        r.SetCount(5500);
        f.StepSeconds(0.3f);
        // The next stage settled on its own first recount (10000), not on a stale one of the first stage.
        Assert.Equal(1000f, r.Behaviour.PaintValue);
        Assert.Equal(1, r.Completions);
        // The text is the proof of the starting point: (10000 - 5500) / (10000 - 1000) = 0.5. The
        // target of 1000 alone would be the same whatever count the stage had settled on.
        Assert.Equal("%50", r.Text.text);
    }

    /// <summary>
    /// The expected 0.32768 is 0.8 to the fifth power, 0.8 being twice the progress of 0.4. At 0.5
    /// that sum would reach 1, yet 0.75 is expected, so the amount is capped. The same amount must
    /// reach the alpha of the material's refraction colour.
    /// </summary>
    [Fact]
    public void ShineFollowsProgressAndAStageWithoutItFadesItForGood()
    {
        using var f = new CarpetFixture();
        var r = new MeasureRig();
        var camera = new SceneObject("Shine Camera").AddComponent<Camera>();
        r.Shine.RenderCamera = camera;
        r.Shine.ActivateByProgress(0.4f);
        Assert.Equal(0.32768f, r.Shine.RefractionAmount, 4);
        Assert.Equal(0.32768f, r.Paintable.Materials[0].GetColor(RefractionBehaviour.RefractionColor).a, 4);
        r.Shine.ActivateByProgress(0.5f);
        Assert.Equal(0.75f, r.Shine.RefractionAmount);

        r.SetCount(10000);
        r.Start(Trend.Descending, 10f, last: false, refraction: false);
        f.StepSeconds(0.8f);
        Assert.True(r.Shine.IsDisabled);
        f.StepSeconds(3.5f);
        // About 4.3 s after the start the fade is still under way, and 4 s later it has ended and
        // the shine's camera object is off. Full progress afterwards must not bring the shine
        // back.
        Assert.InRange(r.Shine.RefractionAmount, 0.01f, 0.74f);
        f.StepSeconds(4f);
        Assert.Equal(0f, r.Shine.RefractionAmount);
        Assert.False(camera.sceneObject.activeSelf);
        r.Shine.ActivateByProgress(1f);
        Assert.Equal(0f, r.Shine.RefractionAmount);
    }
}
