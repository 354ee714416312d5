/*
 * Creates the recurring widgets of the screens as small object trees, with position and size going
 * through Rect and Place. Composite widgets consist of a holder, which has the given name and
 * rectangle, and stretched children inside it. What is returned differs: the button builders
 * return the component on the holder, while Card and Label return a child, so moving one of those
 * as a whole means moving its parent. Label also attaches a ShadowLabel, which copies later
 * changes of the text, font size and alpha to the shadow.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Content.FrameworkUi;

/// <summary>Small builders for the framework screens' look: cards, round buttons, pills and shadowed labels.</summary>
public static class UiKit
{
    /// <summary>
    /// Serves as an anchor and as the default pivot; with both, position zero puts a rectangle's
    /// middle on its parent's middle.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A rectangle anchored at <paramref name="anchor"/> with the given pivot, position and size.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // Minimum and maximum anchor are the same point, so the size is absolute and does not
        // follow the parent's. The position is the offset of the pivot from that point.
        rt.Set(anchor, anchor, pivot ?? Centre, position, size);
        return rt;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Place(Ui.Rect(name, parent), anchor, position, size, pivot);

    /// <summary>An empty full-size child (the "_mainObject" of a screen, for one).</summary>
    public static RectTransform Full(string name, Transform parent) => Ui.Stretch(Ui.Rect(name, parent));

    public static Image Sprite(string name, Transform parent, Sprite sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Ui.Image(name, parent, color);
        img.sprite = sprite;
        // Sprites made here are decoration, so they must not catch taps meant for what lies
        // beneath, such as the face of a round button.
        img.raycastTarget = false;
        Place(img.rectTransform, anchor, position, size);
        return img;
    }

    /// <summary>A sliced rounded card with its soft shadow below it; returns the card image.</summary>
    public static Image Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Sprite? shape = null)
    {
        var holder = Rect(name, parent, anchor, position, size);
        var shadow = Ui.Image("Shadow", holder, UiPalette.Shadow);
        shadow.sprite = UiSprites.PanelShadow;
        shadow.type = Image.Type.Sliced;
        shadow.raycastTarget = false;
        // Negative insets push the shadow past the card: 26 units at either side, and 40 against
        // 14 vertically, which shifts its middle by 13 so that it looks cast downwards.
        Ui.Stretch(shadow.rectTransform, -26, -40, -26, -14);
        var card = Ui.Image("Face", holder, color ?? UiPalette.Card);
        card.sprite = shape ?? UiSprites.RoundedPanel;
        card.type = Image.Type.Sliced;
        Ui.Stretch(card.rectTransform);
        return card;
    }

    /// <summary>A label with a soft drop shadow (a darker copy behind it).</summary>
    public static Text Label(string name, Transform parent, string text, int size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        bool bold = true, Color? shadow = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // The holder carries the name and the box; its two children are the shadow, made first so
        // that it lies behind, and the text.
        var holder = Rect(name, parent, anchor, position, box);
        var back = Ui.Text("Shadow", holder, text, size, shadow ?? new Color(0, 0, 0, 0.22f), alignment);
        back.bold = bold;
        back.raycastTarget = false;
        // Long text runs past the box instead of wrapping, and the same setting on both copies
        // keeps their lines alike.
        back.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The offset is set after stretching, since Stretch lays out the rectangle itself.
        Ui.Stretch(back.rectTransform).anchoredPosition = new Vector2(2, -5);
        var t = Ui.Text("Text", holder, text, size, color, alignment);
        t.bold = bold;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        Ui.Stretch(t.rectTransform);
        var sync = holder.sceneObject.AddComponent<ShadowLabel>();
        sync.Label = t;
        sync.Shadow = back;
        // Remembers the shadow's starting alpha as the factor for fading: with 0.22, text faded to
        // 0.5 gets a shadow of 0.11.
        sync.ShadowAlpha = back.color.a;
        return t;
    }

    /// <summary>A round button with an icon; the icon is tinted white over a coloured disc with a darker rim.</summary>
    public static Button RoundButton(string name, Transform parent, Sprite icon, Color color, Vector2 anchor, Vector2 position, float diameter = 120)
    {
        var holder = Rect(name, parent, anchor, position, new Vector2(diameter, diameter));
        var rim = Ui.Image("Rim", holder, Darker(color, 0.72f));
        rim.sprite = UiSprites.Circle;
        rim.raycastTarget = false;
        // Shifts the darker rim 8 units down without changing its size, so a crescent of it shows
        // under the face.
        Ui.Stretch(rim.rectTransform, 0, -8, 0, 8);
        var face = Ui.Image("Face", holder, color);
        face.sprite = UiSprites.Circle;
        Ui.Stretch(face.rectTransform);
        var b = holder.sceneObject.AddComponent<Button>();
        // The face receives the press and shows the tint; rim and icon have their raycasts turned
        // off.
        b.targetGraphic = face;
        b.transition = Selectable.Transition.ColorTint | Selectable.Transition.Scale;
        Sprite("Icon", holder, icon, Color.white, Centre, Vector2.Zero, new Vector2(diameter * 0.72f, diameter * 0.72f));
        return b;
    }

    /// <summary>A pill-shaped button with a bold label.</summary>
    public static Button PillButton(string name, Transform parent, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 56)
    {
        // Built like RoundButton, with sliced sprites so that the ends keep their shape at other
        // widths, and a rim 10 units lower.
        var holder = Rect(name, parent, anchor, position, size);
        var rim = Ui.Image("Rim", holder, Darker(color, 0.72f));
        rim.sprite = UiSprites.Pill;
        rim.type = Image.Type.Sliced;
        rim.raycastTarget = false;
        Ui.Stretch(rim.rectTransform, 0, -10, 0, 10);
        var face = Ui.Image("Face", holder, color);
        face.sprite = UiSprites.Pill;
        face.type = Image.Type.Sliced;
        Ui.Stretch(face.rectTransform);
        var b = holder.sceneObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.transition = Selectable.Transition.ColorTint | Selectable.Transition.Scale;
        Label("Label", holder, label, fontSize, Color.white, Centre, Vector2.Zero, size);
        return b;
    }

    /// <summary>
    /// Unlike Sprite, leaves the raycast setting as Ui.Image made it, and slices the image so that
    /// it can be stretched.
    /// </summary>
    public static Image Pill(string name, Transform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Ui.Image(name, parent, color);
        img.sprite = UiSprites.Pill;
        img.type = Image.Type.Sliced;
        Place(img.rectTransform, anchor, position, size);
        return img;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. With 0.72, a channel of 0.8 becomes 0.576;
    /// nothing is clamped, so a factor above 1 brightens.
    /// </summary>
    public static Color Darker(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>
    /// Replaces the alpha instead of multiplying it.
    /// </summary>
    public static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}

/// <summary>Keeps a label's shadow copy showing the label's text.</summary>
public sealed class ShadowLabel : Behaviour
{
    /// <summary>
    /// As long as either reference is null, LateUpdate does nothing.
    /// </summary>
    public Text? Label;
    public Text? Shadow;
    public float ShadowAlpha = 0.22f;

    /// <summary>
    /// Runs after the frame's ordinary updates, so a text or fade changed there reaches the shadow
    /// in the same frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Label is null || Shadow is null) return;
        // Compares references, not characters, which stays cheap for long text; an equal string in
        // a new instance merely causes one more assignment.
        if (!ReferenceEquals(Shadow.text, Label.text)) Shadow.text = Label.text;
        if (Shadow.fontSize != Label.fontSize) Shadow.fontSize = Label.fontSize;
        float a = Label.color.a * ShadowAlpha;
        // Ignores differences up to 0.004, so the colour is not rewritten while alpha stands
        // still. The shadow keeps its own red, green and blue.
        if (MathF.Abs(Shadow.color.a - a) > 0.004f) Shadow.color = new Color(Shadow.color.r, Shadow.color.g, Shadow.color.b, a);
    }
}
