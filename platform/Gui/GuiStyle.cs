/*
 * Holds the look of the immediate-mode controls: a skin has one style per kind of control, and a
 * style has text settings, sizes and a colour and background per state. GUI reads the states when
 * drawing, while GUILayout asks CalcSize how much room a text needs. Styles are mutable and shared
 * by the controls that use them, so a local change should be made on a copy from the copy
 * constructors.
 */
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Gui;

/// <summary>Text colour and background of one state of a style.</summary>
public sealed class GuiStyleState
{
    public Color textColor = Color.white;
    /// <summary>Stretched over the control; usually a 1x1 texture of one colour. Null draws no background.</summary>
    public Texture? background;

    /// <summary>
    /// The new state refers to the same background texture, so assigning another texture affects
    /// one state, while changing its pixels shows in both.
    /// </summary>
    public GuiStyleState Copy() => new() { textColor = textColor, background = background };
}

/// <summary>How an immediate-mode control looks. Copy one from the skin to change it for some controls only.</summary>
public sealed class GuiStyle
{
    public string name = "";
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    /// <summary>
    /// Buttons and text fields whose current state has no background use the one from normal, but
    /// keep the text colour of the current state.
    /// </summary>
    public GuiStyleState normal = new(), hover = new(), active = new(), focused = new(), onNormal = new();
    public RectOffset padding = new(4, 4, 3, 3);
    public RectOffset margin = new(2, 2, 2, 2);
    /// <summary>0 means "from the content".</summary>
    public float fixedWidth, fixedHeight;
    public bool stretchWidth = true, stretchHeight;

    public GuiStyle() { }

    /// <summary>
    /// States, padding and margin are copied as objects of their own, so editing the copy leaves
    /// the source alone. A field added to the class must be added here too, or copies silently get
    /// its default.
    /// </summary>
    public GuiStyle(GuiStyle other)
    {
        name = other.name;
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        normal = other.normal.Copy();
        hover = other.hover.Copy();
        active = other.active.Copy();
        focused = other.focused.Copy();
        onNormal = other.onNormal.Copy();
        padding = other.padding.Copy();
        margin = other.margin.Copy();
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
    }

    /// <summary>A 1x1 texture of one colour, for backgrounds.</summary>
    public static Texture MakeBackground(Color color)
    {
        var t = new Texture(1, 1) { name = "gui background", filterMode = FilterMode.Point };
        t.SetPixel(0, 0, color);
        return t;
    }

    /// <summary>The size of <paramref name="text"/> with padding (one line per '\n').</summary>
    public System.Numerics.Vector2 CalcSize(string text)
    {
        var m = Presentation.Current.TextMeasurer;
        float w = 0;
        int lines = 1;
        int start = 0;
        // The loop runs one step past the end so that the last line is measured without a closing
        // line break. For "ab\nc" it measures "ab" at index 2 and "c" at index 4, and counts two
        // lines.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            w = MathF.Max(w, m.MeasureWidth(text.AsSpan(start, i - start), fontSize, fontStyle));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        // Empty text keeps the height of one line, so an empty control does not shrink to its
        // padding.
        float h = text.Length == 0 ? m.LineHeight(fontSize) : m.LineHeight(fontSize) * lines;
        // A fixed size replaces the whole measurement, padding included.
        return new System.Numerics.Vector2(
            fixedWidth > 0 ? fixedWidth : w + padding.horizontal,
            fixedHeight > 0 ? fixedHeight : h + padding.vertical);
    }
}

/// <summary>The styles of the immediate-mode controls. <see cref="GuiSkin(GuiSkin)"/> makes an independent copy.</summary>
public sealed class GuiSkin
{
    public GuiStyle label, box, button, textField, toggle, scrollView, verticalScrollbar, verticalScrollbarThumb, horizontalScrollbar, horizontalScrollbarThumb;

    /// <summary>
    /// Each style is copied in depth, but the background textures stay shared with the other skin.
    /// A style added to the skin needs a line here, or it stays null in copies.
    /// </summary>
    public GuiSkin(GuiSkin other)
    {
        label = new(other.label); box = new(other.box); button = new(other.button); textField = new(other.textField);
        toggle = new(other.toggle); scrollView = new(other.scrollView);
        verticalScrollbar = new(other.verticalScrollbar); verticalScrollbarThumb = new(other.verticalScrollbarThumb);
        horizontalScrollbar = new(other.horizontalScrollbar); horizontalScrollbarThumb = new(other.horizontalScrollbarThumb);
    }

    /// <summary>
    /// Each colour is one texture used by several styles and states, so to recolour a single
    /// control assign a new background instead of painting on the existing texture.
    /// </summary>
    private GuiSkin()
    {
        var dark = GuiStyle.MakeBackground(new Color(0.16f, 0.16f, 0.18f, 0.9f));
        var mid = GuiStyle.MakeBackground(new Color(0.3f, 0.3f, 0.33f, 1f));
        var light = GuiStyle.MakeBackground(new Color(0.42f, 0.42f, 0.46f, 1f));
        var press = GuiStyle.MakeBackground(new Color(0.22f, 0.45f, 0.75f, 1f));
        var field = GuiStyle.MakeBackground(new Color(0.1f, 0.1f, 0.1f, 1f));
        var track = GuiStyle.MakeBackground(new Color(0.12f, 0.12f, 0.12f, 0.8f));
        var thumb = GuiStyle.MakeBackground(new Color(0.55f, 0.55f, 0.58f, 1f));
        label = new GuiStyle { name = "label", stretchWidth = true, padding = new(2, 2, 2, 2) };
        box = new GuiStyle { name = "box", alignment = TextAnchor.UpperCenter, normal = { background = dark } };
        // The nested braces set the background on the state object the style already created, so
        // its white text colour remains.
        button = new GuiStyle { name = "button", alignment = TextAnchor.MiddleCenter, normal = { background = mid }, hover = { background = light }, active = { background = press }, onNormal = { background = press } };
        // The four states share one background, so the field does not change under the mouse; the
        // caret is what shows focus.
        textField = new GuiStyle { name = "textfield", alignment = TextAnchor.MiddleLeft, normal = { background = field }, hover = { background = field }, focused = { background = field }, active = { background = field } };
        // The left padding of 22 keeps the label clear of the box GUI.Toggle draws, which starts 3
        // pixels in and is at most 16 wide, ending at 19.
        toggle = new GuiStyle { name = "toggle", alignment = TextAnchor.MiddleLeft, padding = new(22, 2, 2, 2), normal = { background = mid }, hover = { background = light }, onNormal = { background = press }, active = { background = press } };
        scrollView = new GuiStyle { name = "scrollview", padding = new(0, 0, 0, 0) };
        // BeginScrollView reserves room for the bars from these sizes, reading fixedWidth for the
        // vertical one and fixedHeight for the horizontal one.
        verticalScrollbar = new GuiStyle { name = "verticalscrollbar", fixedWidth = 12, normal = { background = track } };
        verticalScrollbarThumb = new GuiStyle { name = "verticalscrollbarthumb", fixedWidth = 12, normal = { background = thumb } };
        horizontalScrollbar = new GuiStyle { name = "horizontalscrollbar", fixedHeight = 12, normal = { background = track } };
        horizontalScrollbarThumb = new GuiStyle { name = "horizontalscrollbarthumb", fixedHeight = 12, normal = { background = thumb } };
    }

    internal static GuiSkin CreateDefault() => new();
}
