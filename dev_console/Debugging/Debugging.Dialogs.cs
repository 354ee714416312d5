/*
 * Builds modal dialogs in code and keeps a short record of them. ShowDialog pushes a panel onto
 * the current modal layer, fills it with a card, texts and buttons, then records it in
 * ShownDialogs. It doesn't wait for a choice: the answer comes later, through the action of the
 * pressed button.
 */
using System.Numerics;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace com.orvane.sdk.Internal;

internal static partial class Debugging
{
    /// <summary>
    /// Buttons holds the labels from left to right. An entry stays after its dialog closes, until
    /// newer ones push it out.
    /// </summary>
    internal readonly record struct ShownDialog(string Title, string Message, string[] Buttons, Platform.UI.ModalPanel Panel);

    /// <summary>The last dialogs shown by the commands, newest last (tests read them; only a few are kept).</summary>
    internal static readonly List<ShownDialog> ShownDialogs = new();
    private const int KeptDialogs = 16;

    /// <summary>
    /// A plain modal dialog above the console: title, wrapped text (no markup) and buttons side by side; each
    /// button closes the dialog, then runs its action.
    /// </summary>
    private static void ShowDialog(string title, string message, IReadOnlyList<(string Label, Action? Action)> buttons)
    {
        var panel = ModalLayer.Current.Push(title);
        var card = Ui.Image("Card", panel.content, new Color(0.14f, 0.12f, 0.2f, 0.97f));
        card.rectTransform.Set(new Vector2(0.06f, 0.2f), new Vector2(0.94f, 0.8f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var titleText = Ui.Text("Title", card.rectTransform, title, 54, Color.white);
        titleText.supportRichText = false;
        titleText.bold = true;
        titleText.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 90));
        var body = Ui.Text("Message", card.rectTransform, message, 36, new Color(0.92f, 0.92f, 0.95f, 1), TextAnchor.UpperLeft);
        body.supportRichText = false;
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        // A long message shrinks from size 36 down to 12 at the least to fit its box.
        body.resizeTextForBestFit = true;
        body.resizeTextMinSize = 12;
        body.resizeTextMaxSize = 36;
        Ui.Stretch(body.rectTransform, 40, 160, 40, 130);
        int count = buttons.Count;
        for (int i = 0; i < count; i++)
        {
            var (label, action) = buttons[i];
            var button = Ui.Button(label, card.rectTransform, label, new Color(1, 0.5f, 1, 1), 40, Color.black);
            // Each button gets an equal share of the card's width, less 40: two buttons span 0 to
            // 0.5 and 0.5 to 1.
            float width = 1f / count;
            button.rectTransform.Set(new Vector2(width * i, 0), new Vector2(width * (i + 1), 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-40, 100));
            // The action is declared inside the loop, so each button keeps its own; a null one
            // only closes the dialog.
            button.onClick.AddListener(() =>
            {
                panel.Close();
                action?.Invoke();
            });
        }
        // Dropping the oldest first keeps the list at 16: the 17th dialog pushes out the first.
        if (ShownDialogs.Count >= KeptDialogs) ShownDialogs.RemoveAt(0);
        ShownDialogs.Add(new ShownDialog(title, message, buttons.Select(b => b.Label).ToArray(), panel));
    }
}
