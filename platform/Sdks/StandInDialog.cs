using System.Numerics;
using Platform.Math;
using Platform.UI;

namespace Platform.Sdks;

/// <summary>
/// The stand-ins' modal window: a dark card in the middle of the modal layer with a title, plain text lines
/// (never rich text, so outside text shows as written) and a row of buttons.
/// </summary>
public sealed class StandInDialog
{
    public static readonly Color CardColor = new(0.12f, 0.13f, 0.17f, 0.98f);
    public static readonly Color TitleColor = new(1f, 1f, 1f, 1f);
    public static readonly Color BodyColor = new(0.82f, 0.85f, 0.92f, 1f);
    public static readonly Color PrimaryColor = new(0.25f, 0.62f, 0.96f, 1f);
    public static readonly Color SecondaryColor = new(0.32f, 0.34f, 0.42f, 1f);
    public static readonly Color DangerColor = new(0.85f, 0.32f, 0.36f, 1f);
    public const string Badge = "SIMULATED";

    private StandInDialog(ModalPanel panel, Text title, List<Text> lines, List<Button> buttons)
    {
        Panel = panel;
        Title = title;
        Lines = lines;
        Buttons = buttons;
    }

    public ModalPanel Panel { get; }
    public Text Title { get; }
    public IReadOnlyList<Text> Lines { get; }
    public IReadOnlyList<Button> Buttons { get; }
    public bool IsOpen => Panel.isOpen;

    public void Close() => Panel.Close();

    /// <summary>Opens a window; each button closes it and then runs its action with the button's index.</summary>
    public static StandInDialog Open(string name, string title, IReadOnlyList<string> lines, IReadOnlyList<(string label, Color color)> buttons,
        Action<int> onButton)
    {
        var panel = ModalLayer.Current.Push(name);
        float lineHeight = 64;
        float height = 150 + 120 + lines.Count * lineHeight + 170;
        var card = Ui.Image("Card", panel.content, CardColor);
        card.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, height));

        var badge = Ui.Text("Badge", card.rectTransform, Badge, 26, new Color(0.98f, 0.78f, 0.30f, 1f));
        badge.supportRichText = false;
        badge.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-60, 40));

        var titleText = Ui.Text("Title", card.rectTransform, title, 52, TitleColor);
        titleText.supportRichText = false;
        titleText.bold = true;
        titleText.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(-80, 90));

        var texts = new List<Text>();
        for (int i = 0; i < lines.Count; i++)
        {
            var t = Ui.Text("Line " + i, card.rectTransform, lines[i], 36, BodyColor);
            t.supportRichText = false;
            t.horizontalOverflow = HorizontalWrapMode.Wrap;
            t.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -200 - i * lineHeight), new Vector2(-100, lineHeight));
            texts.Add(t);
        }

        var made = new List<Button>();
        float width = (900 - 80 - (buttons.Count - 1) * 30f) / buttons.Count;
        for (int i = 0; i < buttons.Count; i++)
        {
            int index = i;
            var b = Ui.Button(buttons[i].label, card.rectTransform, buttons[i].label, buttons[i].color, 40, Color.white);
            b.GetComponentInChildren<Text>()!.supportRichText = false;
            ((RectTransform)b.transform).Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(40 + i * (width + 30), 40), new Vector2(width, 110));
            b.onClick.AddListener(() =>
            {
                if (!panel.isOpen) return;
                panel.Close();
                onButton(index);
            });
            made.Add(b);
        }
        return new StandInDialog(panel, titleText, texts, made);
    }
}
