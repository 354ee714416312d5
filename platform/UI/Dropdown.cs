using System.Numerics;
using Platform.Math;
using Platform.Scene;
using Platform.UI.Events;

namespace Platform.UI;

/// <summary>
/// A choice among text options. A click opens the list in a canvas above everything else (below the
/// control, or above it when there is no room); choosing an item sets <see cref="value"/>, a click
/// anywhere else closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text;
        public OptionData(string text) => this.text = text;
    }

    public sealed class DropdownEvent : UiEvent<int>;

    public const int ListSortingOrder = 30000;

    /// <summary>Sorting order of the open list's own canvas; raise it to draw the list above a higher canvas.</summary>
    public int listSortingOrder = ListSortingOrder;

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;
    public List<OptionData> options = new();
    public DropdownEvent onValueChanged = new();
    public Color listColor = new(1, 1, 1, 1);
    public Color itemColor = new(0.95f, 0.95f, 0.95f, 1);
    public Color itemTextColor = Color.black;
    /// <summary>Height of one item in canvas units; 0 uses the control's height.</summary>
    public float itemHeight;
    public int maxVisibleItems = 8;

    /// <summary>
    /// Optional: an inactive child tree (a scroll view with its mask and content, and one item: a toggle whose
    /// background is its target graphic and whose check mark marks the chosen option, with a text). When set,
    /// the open list is a copy of it with one item per option. Call <see cref="SetupTemplate"/> after setting it.
    /// </summary>
    public RectTransform? template;

    private int _value;
    [NonCloned] private SceneObject? _list;
    [NonCloned] private Toggle? _templateItem;

    public int value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);
    public bool IsExpanded => _list is not null && _list.IsAlive && _list.activeSelf;

    /// <summary>The canvas of the open list (tests and the modal layer read it).</summary>
    public Canvas? listCanvas => IsExpanded ? _list!.GetComponent<Canvas>() : null;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : System.Math.Clamp(v, 0, options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        if (captionText is not null && Component.Alive(captionText))
            captionText.text = options.Count > 0 && _value < options.Count ? options[_value].text : "";
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>
    /// Checks the template and finds its item; false (and the built-in list) when it has no scroll view with
    /// a content holding a toggle with a text.
    /// </summary>
    public bool SetupTemplate()
    {
        _templateItem = null;
        if (template is null || !Component.Alive(template)) return false;
        var scroll = template.sceneObject.GetComponent<ScrollRect>();
        var item = scroll?.content?.GetComponentInChildren<Toggle>(includeInactive: true);
        if (item is null || item.GetComponentInChildren<Text>(includeInactive: true) is null) return false;
        template.sceneObject.SetActive(false);
        _templateItem = item;
        return true;
    }

    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var own = GetComponentInParent<Canvas>();
        var root = new SceneObject(world, name + " List");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = listSortingOrder;
        canvas.isModalLayer = own is not null && own.isModalLayerInTree();
        var ownScaler = own?.GetComponent<CanvasScaler>();
        var scaler = root.AddComponent<CanvasScaler>();
        if (ownScaler is not null)
        {
            scaler.uiScaleMode = ownScaler.uiScaleMode;
            scaler.referenceResolution = ownScaler.referenceResolution;
            scaler.matchWidthOrHeight = ownScaler.matchWidthOrHeight;
            scaler.screenMatchMode = ownScaler.screenMatchMode;
            scaler.scaleFactor = ownScaler.scaleFactor;
        }
        else { scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize; scaler.scaleFactor = own?.scaleFactor ?? 1f; }
        _list = root;
        UiSystem.Current.UpdateCanvases();

        // a transparent blocker over the whole screen closes the list
        var blocker = Ui.Button("Blocker", canvas.rectTransform, "", new Color(0, 0, 0, 0));
        blocker.transition = Transition.None;
        Ui.Stretch(blocker.rectTransform);
        blocker.onClick.AddListener(Hide);

        float s = canvas.scaleFactor <= 0 ? 1 : canvas.scaleFactor;
        var wr = rectTransform.WorldRect();
        float h = itemHeight > 0 ? itemHeight : wr.height / s;
        int shown = System.Math.Min(options.Count, System.Math.Max(1, maxVisibleItems));
        float listH = h * shown, listW = wr.width / s;
        float screenBottom = wr.yMin / s;
        bool below = screenBottom - listH >= 0;
        float y = below ? screenBottom - listH : wr.yMax / s;

        if (_templateItem is not null && Component.Alive(_templateItem) && template is not null)
        {
            ShowFromTemplate(canvas, wr.xMin / s, y, listW, listH, h);
            return;
        }

        var panel = Ui.Image("Items", canvas.rectTransform, listColor);
        panel.rectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(wr.xMin / s, y), new Vector2(listW, listH));
        panel.sceneObject.AddComponent<RectMask2D>();
        var scroll = panel.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = Ui.Rect("Content", panel.rectTransform);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, h * options.Count));
        scroll.content = content;
        scroll.viewport = panel.rectTransform;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = Ui.Button("Item " + i + ": " + options[i].text, content, options[i].text, i == _value ? itemColor * new Color(0.85f, 0.9f, 1f) : itemColor, (int)(h * 0.5f), itemTextColor);
            item.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -h * i), new Vector2(-4, h - 2));
            item.onClick.AddListener(() => { value = index; Hide(); });
        }
        UiSystem.Current.UpdateCanvases();
    }

    private void ShowFromTemplate(Canvas canvas, float x, float y, float width, float height, float itemH)
    {
        var copy = world.Instantiate(template!.sceneObject, canvas.rectTransform);
        copy.name = template.sceneObject.name;
        var rt = (RectTransform)copy.transform;
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        var scroll = copy.GetComponent<ScrollRect>()!;
        var content = scroll.content!;
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, itemH * options.Count));
        var itemPath = PathBelow(template.transform, _templateItem!.transform);
        var model = Find(copy.transform, itemPath)!.sceneObject;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = world.Instantiate(model, content);
            item.name = model.name;
            var itemRt = (RectTransform)item.transform;
            itemRt.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -itemH * i), new Vector2(0, itemH));
            item.GetComponentInChildren<Text>(includeInactive: true)!.text = options[i].text;
            var toggle = item.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == _value);
            toggle.onValueChanged.AddListener(_ => { value = index; Hide(); });
            item.SetActive(true);
        }
        model.SetActive(false);
        world.Destroy(model);
        copy.SetActive(true);
        UiSystem.Current.UpdateCanvases();
    }

    private static List<int> PathBelow(Transform root, Transform t)
    {
        var path = new List<int>();
        for (var p = t; p is not null && p != root; p = p.parent) path.Insert(0, p.GetSiblingIndex());
        return path;
    }

    private static Transform? Find(Transform root, List<int> path)
    {
        var t = root;
        foreach (int i in path)
        {
            if (i >= t.childCount) return null;
            t = t.GetChild(i);
        }
        return t;
    }

    public void Hide()
    {
        if (_list is null) return;
        if (_list.IsAlive)
        {
            _list.SetActive(false);
            world.Destroy(_list);
        }
        _list = null;
    }

    protected internal override void OnDestroy() => Hide();
}

internal static class CanvasModalExtensions
{
    public static bool isModalLayerInTree(this Canvas c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { isModalLayer: true }) return true;
        return false;
    }
}
