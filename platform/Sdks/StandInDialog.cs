using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Sdks.Ads;
using Platform.UI;

namespace Platform.Sdks;

/// <summary>
/// The modal window of the store, alert and review stand-ins, in the simulated ads' look: a rounded light
/// card in the middle of the modal layer with a "Simulated" badge, a title, plain text lines (never rich text,
/// so text from outside shows as written) and a row of buttons.
/// </summary>
public sealed class StandInDialog
{
    public static readonly Color PrimaryColor = AdVisuals.CtaColor;
    public static readonly Color SecondaryColor = AdVisuals.MutedInk;
    public static readonly Color DangerColor = new(0.85f, 0.32f, 0.36f, 1f);
    public const float Width = 900;

    private StandInDialog(ModalPanel panel, RectTransform card, Text title, List<Text> lines, List<Button> buttons)
    {
        Panel = panel;
        Card = card;
        Title = title;
        Lines = lines;
        Buttons = buttons;
    }

    public ModalPanel Panel { get; }
    public RectTransform Card { get; }
    public Text Title { get; }
    public IReadOnlyList<Text> Lines { get; }
    public IReadOnlyList<Button> Buttons { get; }
    public bool IsOpen => Panel.isOpen;

    public void Close() => Panel.Close();

    /// <summary>
    /// Opens a window with room for <paramref name="extraHeight"/> units of extra content under the lines
    /// (see <see cref="ExtraTop"/>); each button closes it and then runs <paramref name="onButton"/> with its index.
    /// </summary>
    public static StandInDialog Open(string name, string title, IReadOnlyList<string> lines, IReadOnlyList<(string label, Color color)> buttons,
        Action<int> onButton, float extraHeight = 0)
    {
        var panel = ModalLayer.Current.Push(name);
        const float lineHeight = 64;
        float height = LinesTop + lines.Count * lineHeight + extraHeight + 190;
        var cardImage = Rounded("Card", panel.content, AdVisuals.CardColor);
        var card = cardImage.rectTransform;
        card.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, height));

        var badge = Rounded("Badge", card, AdVisuals.BadgeColor);
        badge.rectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(240, 52));
        var badgeText = Plain(Ui.Text("Label", badge.rectTransform, "SIMULATED", 30, AdVisuals.InkColor));
        badgeText.bold = true;
        Ui.Stretch(badgeText.rectTransform);

        var titleText = Plain(Ui.Text("Title", card, title, 50, AdVisuals.InkColor));
        titleText.bold = true;
        titleText.horizontalOverflow = HorizontalWrapMode.Wrap;
        titleText.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(-80, 80));

        var texts = new List<Text>();
        for (int i = 0; i < lines.Count; i++)
        {
            var t = Plain(Ui.Text("Line " + i, card, lines[i], 36, i == lines.Count - 1 && name == "Purchase" ? AdVisuals.InkColor : AdVisuals.MutedInk));
            t.horizontalOverflow = HorizontalWrapMode.Wrap;
            t.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -LinesTop - i * lineHeight), new Vector2(-100, lineHeight));
            texts.Add(t);
        }

        var made = new List<Button>();
        float width = (Width - 80 - (buttons.Count - 1) * 30f) / buttons.Count;
        for (int i = 0; i < buttons.Count; i++)
        {
            int index = i;
            var b = Ui.Button(buttons[i].label, card, buttons[i].label, buttons[i].color, 40, Color.white);
            var image = b.GetComponent<Image>()!;
            image.sprite = AdVisuals.Rounded;
            image.type = Image.Type.Sliced;
            var label = Plain(b.GetComponentInChildren<Text>()!);
            label.bold = true;
            ((RectTransform)b.transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40 + i * (width + 30), 44), new Vector2(width, 110));
            b.onClick.AddListener(() =>
            {
                if (!panel.isOpen) return;
                panel.Close();
                onButton(index);
            });
            made.Add(b);
        }
        return new StandInDialog(panel, card, titleText, texts, made);
    }

    /// <summary>
    /// Breaks each text into lines that fit the dialog's text width at its line size (words kept whole; a
    /// word longer than a line stands alone), so a long message shows whole, one text line per row.
    /// </summary>
    public static List<string> WrapLines(IEnumerable<string> texts)
    {
        var measurer = Presentation.Current.TextMeasurer;
        const float size = 36, room = Width - 100;
        var result = new List<string>();
        foreach (var text in texts)
        {
            string line = "";
            foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.MeasureWidth(candidate, size, FontStyle.Normal) > room)
                {
                    result.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            if (line.Length > 0) result.Add(line);
        }
        return result;
    }

    /// <summary>Distance from the card's top to its first text line.</summary>
    public const float LinesTop = 210;

    /// <summary>Where extra content starts, measured down from the card's top.</summary>
    public static float ExtraTop(int lineCount) => LinesTop + lineCount * 64;

    private static Image Rounded(string name, Platform.Scene.Transform parent, Color color)
    {
        var image = Ui.Image(name, parent, color);
        image.sprite = AdVisuals.Rounded;
        image.type = Image.Type.Sliced;
        return image;
    }

    private static Text Plain(Text t)
    {
        t.supportRichText = false;
        return t;
    }
}
