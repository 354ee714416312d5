using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Math;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;

namespace Benchmarks;

/// <summary>
/// A canvas of 500 elements (100 list rows of a background, a label, an icon, a button and its label)
/// laid out and drawn headless: one full frame per call, with a row's text changed every frame so that
/// one text layout is redone. Steady frames should not allocate.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBenchmark
{
    private HeadlessHost _host = null!;
    private Text _changing = null!;
    private readonly string[] _labels = ["Score 1", "Score 2"];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.SetSize(540, 960);
        var canvas = Ui.Canvas("Bench", new Vector2(1080, 1920));
        var content = Ui.Rect("Content", canvas.rectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var v = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 4;
        v.childForceExpandHeight = false;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 100; i++)
        {
            var row = Ui.Image("Row " + i, content, i % 2 == 0 ? Color.white : Color.gray);
            row.sceneObject.AddComponent<LayoutElement>().preferredHeight = 60;
            var h = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
            h.padding = new RectOffset(10, 10, 5, 5);
            h.spacing = 10;
            var label = Ui.Text("Label", row.rectTransform, "<b>Item</b> " + i, 30, Color.black, TextAnchor.MiddleLeft);
            label.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 3;
            Ui.Image("Icon", row.rectTransform, Color.red);
            Ui.Button("Buy", row.rectTransform, "Buy", Color.green, 28);
            if (i == 0) _changing = label;
        }
        _host.Step(3);
    }

    /// <summary>Nothing changes: layout and drawing only.</summary>
    [Benchmark(Baseline = true)]
    public int SteadyFrame()
    {
        _host.Step();
        return Presentation.Current.DrawList.CommandCount;
    }

    [Benchmark]
    public int FrameWithOneTextChange()
    {
        _changing.text = _labels[_frame++ & 1];
        _host.Step();
        return Presentation.Current.DrawList.CommandCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
