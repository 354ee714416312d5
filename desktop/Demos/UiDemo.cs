using System.Numerics;
using Platform.Math;
using Platform.UI;

namespace Desktop.Demos;

/// <summary>
/// The toolkit's demo screen on a 1080x1920 design canvas: a panel with a title, a progress bar filled
/// to 50%, a row of three buttons, a slider and a scrolling list of 50 rows.
/// </summary>
public static class UiDemo
{
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.19f, 0.94f);
    public static readonly Color TrackColor = new(0.22f, 0.24f, 0.31f, 1f);
    public static readonly Color FillColor = new(0.30f, 0.78f, 0.42f, 1f);
    public static readonly Color[] ButtonColors = [new(0.25f, 0.52f, 0.96f), new(0.96f, 0.62f, 0.18f), new(0.85f, 0.30f, 0.36f)];
    public static readonly Color RowColorA = new(0.93f, 0.94f, 0.97f, 1f);
    public static readonly Color RowColorB = new(0.84f, 0.87f, 0.93f, 1f);

    [DemoScene("ui")]
    public static void Build()
    {
        var canvas = Ui.Canvas("Demo Canvas", new Vector2(1080, 1920), matchWidthOrHeight: 0.5f);

        var panel = Ui.Image("Panel", canvas.rectTransform, PanelColor);
        Ui.Stretch(panel.rectTransform, 70, 110, 70, 110);
        var column = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(48, 48, 48, 48);
        column.spacing = 36;
        column.childForceExpandHeight = false;

        var title = Ui.Text("Title", panel.rectTransform, "CarpetShop", 72, Color.white);
        title.bold = true;
        Fixed(title.rectTransform, 100);

        var subtitle = Ui.Text("Subtitle", panel.rectTransform, "<color=#9fb3d9>UI toolkit demo</color>", 38, Color.white);
        Fixed(subtitle.rectTransform, 50);

        BuildProgress(panel.rectTransform);
        BuildButtons(panel.rectTransform);
        BuildSlider(panel.rectTransform);
        BuildList(panel.rectTransform);
    }

    /// <summary>A fixed height in the column; groups on the element would otherwise report their children's flexibility.</summary>
    private static void Fixed(RectTransform rt, float height)
    {
        var le = rt.sceneObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        le.flexibleHeight = 0;
    }

    private static void BuildProgress(RectTransform parent)
    {
        var track = Ui.Image("Progress", parent, TrackColor);
        Fixed(track.rectTransform, 56);
        var fill = Ui.Image("Fill", track.rectTransform, FillColor);
        Ui.Stretch(fill.rectTransform);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0.5f;
        var label = Ui.Text("Percent", track.rectTransform, "50%", 36, Color.white);
        label.bold = true;
        Ui.Stretch(label.rectTransform);
    }

    private static void BuildButtons(RectTransform parent)
    {
        var row = Ui.Rect("Buttons", parent);
        Fixed(row, 130);
        var h = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 28;
        string[] labels = ["Play", "Shop", "Settings"];
        for (int i = 0; i < labels.Length; i++)
        {
            var b = Ui.Button(labels[i], row, labels[i], ButtonColors[i], 44, Color.white);
            b.transition = Selectable.Transition.ColorTint | Selectable.Transition.Scale;
            b.GetComponentInChildren<Text>()!.bold = true;
        }
    }

    private static void BuildSlider(RectTransform parent)
    {
        var area = Ui.Rect("Slider", parent);
        Fixed(area, 60);
        var track = Ui.Image("Track", area, TrackColor);
        Ui.Stretch(track.rectTransform, 20, 18, 20, 18);
        var slider = area.sceneObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        var fillArea = Ui.Stretch(Ui.Rect("Fill Area", area), 20, 18, 20, 18);
        var fill = Ui.Image("Fill", fillArea, FillColor);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        slider.fillRect = fill.rectTransform;
        var handleArea = Ui.Stretch(Ui.Rect("Handle Area", area), 20, 0, 20, 0);
        var handle = Ui.Image("Handle", handleArea, Color.white);
        handle.rectTransform.sizeDelta = new Vector2(44, 0);
        handle.rectTransform.anchorMin = new Vector2(0, 0);
        handle.rectTransform.anchorMax = new Vector2(0, 1);
        slider.handleRect = handle.rectTransform;
        slider.value = 0.65f;
    }

    private static void BuildList(RectTransform parent)
    {
        var view = Ui.Image("List", parent, TrackColor);
        view.rectTransform.sceneObject.AddComponent<LayoutElement>().flexibleHeight = 1;
        view.sceneObject.AddComponent<RectMask2D>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        var content = Ui.Rect("Content", view.rectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var v = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(12, 12, 12, 12);
        v.spacing = 8;
        v.childForceExpandHeight = false;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        scroll.viewport = view.rectTransform;

        for (int i = 0; i < 50; i++)
        {
            var row = Ui.Image("Row " + (i + 1), content, i % 2 == 0 ? RowColorA : RowColorB);
            Fixed(row.rectTransform, 84);
            var label = Ui.Text("Label", row.rectTransform, $"Row {i + 1}", 36, new Color(0.15f, 0.17f, 0.23f), TextAnchor.MiddleLeft);
            Ui.Stretch(label.rectTransform, 28, 0, 28, 0);
            label.raycastTarget = false;
        }
    }
}
