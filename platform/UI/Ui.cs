/*
 * Builds scene objects with their UI components in one call each. Rect creates the object under
 * its parent, Add puts a component on it, and Image, Text and Button build on those; Canvas makes
 * the root they hang from and needs a running engine, because it uses the current UiSystem.
 */
using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace Platform.UI;

/// <summary>Shortcuts for building UI in code.</summary>
public static class Ui
{
    /// <summary>A root canvas scaled from <paramref name="referenceResolution"/> (match 0 = width, 1 = height).</summary>
    public static Canvas Canvas(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        var s = o.AddComponent<CanvasScaler>();
        s.referenceResolution = referenceResolution;
        s.matchWidthOrHeight = matchWidthOrHeight;
        // Scales and sizes the canvas at once instead of at the next simulation stage, so
        // rectangles built under it can be measured straight away. It must follow the scaler's
        // settings, which the scale is computed from.
        UiSystem.Current.UpdateCanvases();
        return c;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/> (centre anchors, 100x100).</summary>
    public static RectTransform Rect(string name, Transform parent)
    {
        var o = new SceneObject(parent.world, name);
        var rt = o.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // The layer is copied once, here; a later change of the parent's layer is not followed by
        // this code.
        o.layer = parent.sceneObject.layer;
        return rt;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var rt = Rect(name, parent);
        rt.Set(anchorMin, anchorMax, pivot ?? new Vector2(0.5f, 0.5f), anchoredPosition, sizeDelta);
        return rt;
    }

    public static T Add<T>(string name, Transform parent) where T : Component, new() => Rect(name, parent).sceneObject.AddComponent<T>();

    public static Image Image(string name, Transform parent, Color color)
    {
        var img = Add<Image>(name, parent);
        img.color = color;
        return img;
    }

    public static Text Text(string name, Transform parent, string text, int fontSize = 36, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Add<Text>(name, parent);
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.black;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button: an image with a centred, stretched label that lets clicks through to the button.</summary>
    public static Button Button(string name, Transform parent, string label, Color? color = null, int fontSize = 36, Color? labelColor = null)
    {
        var img = Image(name, parent, color ?? Color.white);
        var b = img.sceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = Text("Label", img.rectTransform, label, fontSize, labelColor ?? Color.black);
        // The raycast skips the label, so a click on it hits the image on the button's own object.
        t.raycastTarget = false;
        Stretch(t.rectTransform);
        return b;
    }

    /// <summary>Fills the parent, with optional insets (left, bottom, right, top).</summary>
    public static RectTransform Stretch(RectTransform rt, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(left, bottom);
        // The insets are negated because offsetMax is measured from the parent's top-right corner.
        // In a parent 200 wide, left 20 and right 10 leave a width of 170.
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }
}
