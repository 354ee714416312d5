using System.Numerics;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace Content.Meta;

/// <summary>A dark copy of a label drawn just below it, following the label's text, so that bold text reads on any background.</summary>
public sealed class TextShadow : Behaviour
{
    public Text? Source;
    public Text? Shadow;

    protected override void LateUpdate()
    {
        if (Source is null || Shadow is null) return;
        if (!ReferenceEquals(Shadow.text, Source.text)) Shadow.text = Source.text;
    }

    /// <summary>A bold label with a drop shadow; the shadow is drawn first, offset down and right.</summary>
    public static Text Label(string name, Transform parent, string text, int size, Color color, Vector2 box, Vector2 position,
        TextAnchor alignment = TextAnchor.MiddleCenter, float offset = 5f)
    {
        var holder = Ui.Rect(name, parent);
        holder.sizeDelta = box;
        holder.anchoredPosition = position;
        var shadow = Ui.Text("Shadow", holder, text, size, new Color(0.18f, 0.09f, 0.05f, 0.55f), alignment);
        shadow.bold = true;
        shadow.raycastTarget = false;
        Ui.Stretch(shadow.rectTransform);
        shadow.rectTransform.anchoredPosition = new Vector2(offset * 0.6f, -offset);
        var label = Ui.Text("Text", holder, text, size, color, alignment);
        label.bold = true;
        label.raycastTarget = false;
        Ui.Stretch(label.rectTransform);
        var follow = holder.sceneObject.AddComponent<TextShadow>();
        follow.Source = label;
        follow.Shadow = shadow;
        return label;
    }
}
