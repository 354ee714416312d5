/*
 * Builds a sample scene entirely in code: the camera, light and cube first, then a canvas whose
 * panel stacks its children in a vertical layout group. The helpers each add one part to that
 * panel, so the order of their calls in Build is the order on screen from top to bottom.
 * BuildProgress returns the bar's fill image, which BuildButtons hands to the Play handler; the
 * bar's state lives in that image's fillAmount and nowhere else. Once built, UiDemoCube runs by
 * itself, turning in Update and receiving clicks through the camera's raycaster and the cube's
 * collider.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Events;

namespace Desktop.Demos;

/// <summary>
/// The toolkit's demo screen on a 1080x1920 design canvas: a panel with a title, a progress bar filled
/// to 50%, a row of three buttons, a slider and a scrolling list of 50 rows, in front of a lit cube that
/// turns in the band above the panel. "Play" fills the bar by a tenth; a click on the cube (through the
/// camera's physics raycaster) changes its colour.
/// </summary>
public static class UiDemo
{
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.19f, 0.94f);
    public static readonly Color TrackColor = new(0.22f, 0.24f, 0.31f, 1f);
    public static readonly Color FillColor = new(0.30f, 0.78f, 0.42f, 1f);
    /// <summary>
    /// Indexed by button position in BuildButtons, so it needs at least as many entries as there
    /// are labels.
    /// </summary>
    public static readonly Color[] ButtonColors = [new(0.25f, 0.52f, 0.96f), new(0.96f, 0.62f, 0.18f), new(0.85f, 0.30f, 0.36f)];
    public static readonly Color RowColorA = new(0.93f, 0.94f, 0.97f, 1f);
    public static readonly Color RowColorB = new(0.84f, 0.87f, 0.93f, 1f);
    public static readonly Color BackgroundColor = new(0.16f, 0.21f, 0.32f, 1f);
    public static readonly Color CubeColor = new(0.20f, 0.72f, 0.78f, 1f);
    public static readonly Color CubePressedColor = new(0.95f, 0.80f, 0.25f, 1f);
    /// <summary>Design pixels between the canvas's top edge and the panel: the cube's band.</summary>
    public const float PanelTop = 600;
    /// <summary>
    /// Share of the bar added per press: from the starting 0.5, five presses fill it and the sixth
    /// empties it.
    /// </summary>
    public const float ProgressStep = 0.1f;
    public const float CubeSize = 0.55f;

    [DemoScene("ui")]
    public static void Build()
    {
        BuildCube();
        var canvas = Ui.Canvas("Demo Canvas", new Vector2(1080, 1920), matchWidthOrHeight: 0.5f);

        var panel = Ui.Image("Panel", canvas.rectTransform, PanelColor);
        // The last inset is the top one. On a 1080x1920 canvas the panel is 940 wide and 1920 -
        // 600 - 90 = 1230 high.
        Ui.Stretch(panel.rectTransform, 70, 90, 70, PanelTop);
        var column = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(48, 48, 48, 48);
        column.spacing = 36;
        // Spare height must not be shared out among all children: only the list, which has a
        // flexible height, should grow.
        column.childForceExpandHeight = false;

        var title = Ui.Text("Title", panel.rectTransform, "CarpetShop", 72, Color.white);
        title.bold = true;
        Fixed(title.rectTransform, 100);

        var subtitle = Ui.Text("Subtitle", panel.rectTransform, "<color=#9fb3d9>UI toolkit demo</color>", 38, Color.white);
        Fixed(subtitle.rectTransform, 50);

        var progress = BuildProgress(panel.rectTransform);
        BuildButtons(panel.rectTransform, progress);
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

    /// <summary>The camera (with a physics raycaster for pointer events on 3D objects), the sun and the cube.</summary>
    private static void BuildCube()
    {
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.36f, 0.38f, 0.44f);
        RenderSettings.ambientEquatorColor = new Color(0.30f, 0.31f, 0.36f);
        RenderSettings.ambientGroundColor = new Color(0.22f, 0.22f, 0.26f);
        RenderSettings.fog = false;

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = BackgroundColor;
        camera.fieldOfView = 40;
        var raycaster = camera.sceneObject.AddComponent<PhysicsRaycaster>();
        // The pointer's position becomes a ray through the same camera that draws the cube, so
        // that hits match the picture.
        raycaster.screenPointToRay = camera.ScreenPointToRay;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.color = new Color(1f, 0.97f, 0.90f);
        sun.intensity = 0.8f;
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * 30f, MathF.PI / 180f * 45f, 0f);

        // High in the view, so that it shows in the band above the panel.
        var cube = new SceneObject("Cube");
        // With a vertical field of view of 40 degrees, half the view's height at depth 5 is 5 *
        // tan(20°), about 1.82. A height of 1.2 therefore puts the centre about 327 of 1920 design
        // pixels below the top, inside the 600 pixel band.
        cube.transform.position = new Vector3(0f, 1.2f, 5f);
        cube.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateBox(CubeSize);
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = "Cube", color = CubeColor };
        // The physics raycaster hits colliders, not meshes, so without this the cube gets no
        // clicks. It shares CubeSize with the mesh to keep the two the same size.
        cube.AddComponent<BoxCollider>().size = new Vector3(CubeSize);
        cube.AddComponent<UiDemoCube>();
    }

    private static Image BuildProgress(RectTransform parent)
    {
        var track = Ui.Image("Progress", parent, TrackColor);
        Fixed(track.rectTransform, 56);
        var fill = Ui.Image("Fill", track.rectTransform, FillColor);
        Ui.Stretch(fill.rectTransform);
        // The image covers the whole track and fillAmount decides how much of it is drawn, so
        // progress changes without touching the layout.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0.5f;
        // Added after the fill so that it draws on top of it. The text is written by hand and must
        // agree with the starting fillAmount.
        var label = Ui.Text("Percent", track.rectTransform, "50%", 36, Color.white);
        label.bold = true;
        Ui.Stretch(label.rectTransform);
        return fill;
    }

    private static void BuildButtons(RectTransform parent, Image progress)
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
            // A copy for each pass: the handler runs after the loop, when the shared i is already
            // 3 and labels[i] would be out of range.
            string name = labels[i];
            b.onClick.AddListener(() => Log.Info($"ui demo: {name} pressed"));
            if (i == 0) b.onClick.AddListener(() => AdvanceProgress(progress));
        }
    }

    /// <summary>Fills the bar by a tenth, back to empty after full, and shows the percentage.</summary>
    private static void AdvanceProgress(Image fill)
    {
        // Adding tenths in floating point may end just short of 1, so anything within 0.0001
        // counts as full and wraps to 0. Min caps a step that would overshoot.
        float next = fill.fillAmount >= 1f - 1e-4f ? 0f : MathF.Min(1f, fill.fillAmount + ProgressStep);
        fill.fillAmount = next;
        // Rounded before the cast, which only cuts off decimals: 69.99999 would otherwise show as
        // 69%.
        int percent = (int)MathF.Round(next * 100f);
        // The label is the fill's sibling, so it is looked up from the track, their parent. This
        // relies on it being the only Text there.
        fill.rectTransform.parent!.GetComponentInChildren<Text>()!.text = percent + "%";
    }

    private static void BuildSlider(RectTransform parent)
    {
        var area = Ui.Rect("Slider", parent);
        Fixed(area, 60);
        var track = Ui.Image("Track", area, TrackColor);
        Ui.Stretch(track.rectTransform, 20, 18, 20, 18);
        var slider = area.sceneObject.AddComponent<Slider>();
        slider.targetGraphic = track;
        // Same insets as the track, so the fill lies exactly over it: 60 - 2 * 18 = 24 high.
        var fillArea = Ui.Stretch(Ui.Rect("Fill Area", area), 20, 18, 20, 18);
        var fill = Ui.Image("Fill", fillArea, FillColor);
        fill.rectTransform.sizeDelta = Vector2.Zero;
        slider.fillRect = fill.rectTransform;
        var handleArea = Ui.Stretch(Ui.Rect("Handle Area", area), 20, 0, 20, 0);
        var handle = Ui.Image("Handle", handleArea, Color.white);
        // Width is fixed at 44; the zero height adds nothing to the vertical anchors below, which
        // span the full handle area.
        handle.rectTransform.sizeDelta = new Vector2(44, 0);
        handle.rectTransform.anchorMin = new Vector2(0, 0);
        handle.rectTransform.anchorMax = new Vector2(0, 1);
        slider.handleRect = handle.rectTransform;
        slider.value = 0.65f;
    }

    private static void BuildList(RectTransform parent)
    {
        var view = Ui.Image("List", parent, TrackColor);
        // Takes the height left over. In a panel 1230 high, the fixed elements use 396, the
        // padding 96 and five gaps 180, which leaves 558.
        view.rectTransform.sceneObject.AddComponent<LayoutElement>().flexibleHeight = 1;
        view.sceneObject.AddComponent<RectMask2D>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        // Anchored and pivoted at the view's top edge, so the content grows downwards and starts
        // at the first row.
        var content = Ui.Rect("Content", view.rectTransform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var v = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(12, 12, 12, 12);
        v.spacing = 8;
        v.childForceExpandHeight = false;
        // Gives the content its rows' full height, 50 * 84 + 49 * 8 + 24 = 4616; it starts with
        // none, which would leave nothing to scroll.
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

/// <summary>Turns the demo's cube slowly; a click on it swaps its colour.</summary>
public sealed class UiDemoCube : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// One full turn takes 360 / 24 = 15 seconds.
    /// </summary>
    public float degreesPerSecond = 24f;
    private float _angle = 30f;
    private bool _pressed;

    protected internal override void Update()
    {
        _angle += degreesPerSecond * Time.deltaTime;
        // The rotation is rebuilt from the angle each frame instead of being multiplied onto the
        // last one, so the 25 degree tilt stays constant and no error builds up in it.
        transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * _angle, MathF.PI / 180f * 25f, 0f);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        _pressed = !_pressed;
        // Colours the shared material itself, which would show on any other object using it;
        // BuildCube makes this one for the cube alone.
        GetComponent<MeshRenderer>()!.sharedMaterial!.color = _pressed ? UiDemo.CubePressedColor : UiDemo.CubeColor;
        Log.Info("ui demo: cube clicked");
    }
}
