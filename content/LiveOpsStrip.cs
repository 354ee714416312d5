/*
 * Builds a canvas with two panels at the left edge, one above and one below mid-height, and
 * connects their inputs to two helper components and one controller. Build calls Group for each
 * holder and panel, then Field and Button fill the panel's grid of two columns and two rows,
 * placed by Cell and CellSize. Only references are assigned here; no click handler is attached.
 */
using System.Numerics;
using Content.FrameworkUi;
using MiniGames.CarpetCleaning_Minigame.LiveOps;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace Content;

/// <summary>
/// The testers' tool strip of the game scene: a small dark panel at the left edge with the level jumps
/// (a level field with Go, then Back and Next) and, below it, the grants (an amount field with Coins, one
/// with Stars). Both groups are hidden once the controller has started; the console's "Show Level Jump
/// Buttons" shows them.
/// </summary>
public static class LiveOpsStrip
{
    /// <summary>Above the game's own screens, below the loading screen, the in-game popups and the console.</summary>
    public const int SortingOrder = 1000;

    public static readonly Color PanelColor = new(0.06f, 0.07f, 0.12f, 0.78f);
    public static readonly Color FieldColor = new(1f, 1f, 1f, 0.95f);

    private const float Width = 340f, RowHeight = 96f, Pad = 16f, Gap = 20f;
    /// <summary>
    /// Two rows with padding above, between and below them: 2 * 96 + 3 * 16 = 240. A third row
    /// needs this formula changed as well as a new row index.
    /// </summary>
    private const float GroupHeight = 2 * RowHeight + 3 * Pad;
    private const int FontSize = 40;

    public static InGame_Controller Build(World world)
    {
        var canvas = Ui.Canvas("LiveOps", new Vector2(1080, 1920), 0.5f, SortingOrder);
        var root = canvas.sceneObject;
        FrameworkScene.SetLayer(root, FrameworkScene.UiLayer);

        // The centre lies 240 / 2 + 20 / 2 = 130 above mid-height and the other group's lies 130
        // below, which leaves the gap of 20 between the panels.
        var levelGroup = Group("LevelJump", canvas.rectTransform, GroupHeight / 2 + Gap / 2);
        var levels = levelGroup.Holder.sceneObject.AddComponent<Plushmend_LevelJump>();
        // The helper sits on the holder while the container is the panel beneath it, so hiding the
        // container leaves the helper's own object active.
        levels.ButtonContainer = levelGroup.Panel.sceneObject;
        levels.InputLevel = Field("InputLevel", levelGroup.Panel, "Level", 0, 0);
        levels.BtnSetLevel = Button("BtnSetLevel", levelGroup.Panel, "Go", UiPalette.Teal, 1, 0);
        levels.BtnLastLevel = Button("BtnLastLevel", levelGroup.Panel, "Back", UiPalette.Purple, 0, 1);
        levels.BtnNextLevel = Button("BtnNextLevel", levelGroup.Panel, "Next", UiPalette.Purple, 1, 1);

        var resourceGroup = Group("Resources", canvas.rectTransform, -(GroupHeight / 2 + Gap / 2));
        var resources = resourceGroup.Holder.sceneObject.AddComponent<PlushmendResource>();
        resources.ButtonContainer = resourceGroup.Panel.sceneObject;
        resources.InputCoinAmount = Field("InputCoinAmount", resourceGroup.Panel, "Amount", 0, 0);
        resources.BtnGetCoin = Button("BtnGetCoin", resourceGroup.Panel, "Coins", UiPalette.Sun, 1, 0);
        resources.InputStarAmount = Field("InputStarAmount", resourceGroup.Panel, "Amount", 0, 1);
        resources.BtnGetStar = Button("BtnGetStar", resourceGroup.Panel, "Stars", UiPalette.Coral, 1, 1);

        var controller = root.AddComponent<InGame_Controller>();
        // Both helpers are assigned after AddComponent returns, so code that runs inside that call
        // cannot see them yet.
        controller._levelOpenHelper = levels;
        controller._resourceHelper = resources;
        FrameworkScene.SetLayer(root, FrameworkScene.UiLayer);
        return controller;
    }

    private readonly record struct GroupParts(RectTransform Holder, RectTransform Panel);

    /// <summary>A group's object (it carries the helper) and its panel at the left edge, centred <paramref name="y"/> above mid-height.</summary>
    private static GroupParts Group(string name, RectTransform parent, float y)
    {
        // Anchor and pivot are both at the left middle, so the holder's left edge lies on the
        // canvas edge and y moves its centre.
        var holder = Ui.Rect(name, parent, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, y), new Vector2(Width, GroupHeight), new Vector2(0f, 0.5f));
        var panel = Ui.Image("Panel", holder, PanelColor);
        panel.sprite = UiSprites.RoundedPanel;
        panel.type = Image.Type.Sliced;
        Ui.Stretch(panel.rectTransform);
        return new GroupParts(holder, panel.rectTransform);
    }

    private static Vector2 Cell(int column, int row)
    {
        // Returns the centre of a cell, measured from the panel's top left corner, with y negative
        // downwards. A cell is (340 - 48) / 2 = 146 wide, so column 1, row 1 gives x = 16 + 162 +
        // 73 = 251 and y = -(16 + 112 + 48) = -176.
        float cell = (Width - 3 * Pad) / 2f;
        return new Vector2(Pad + column * (cell + Pad) + cell / 2f, -(Pad + row * (RowHeight + Pad) + RowHeight / 2f));
    }

    private static Vector2 CellSize => new((Width - 3 * Pad) / 2f, RowHeight);

    private static Button Button(string name, RectTransform panel, string label, Color color, int column, int row)
    {
        var button = UiKit.PillButton(name, panel, label, color, new Vector2(0f, 1f), Cell(column, row), CellSize, FontSize);
        return button;
    }

    private static InputField Field(string name, RectTransform panel, string placeholder, int column, int row)
    {
        var background = Ui.Image(name, panel, FieldColor);
        background.sprite = UiSprites.Pill;
        background.type = Image.Type.Sliced;
        UiKit.Place(background.rectTransform, new Vector2(0f, 1f), Cell(column, row), CellSize);
        var field = background.sceneObject.AddComponent<InputField>();
        field.targetGraphic = background;
        field.contentType = InputField.ContentType.IntegerNumber;
        // Eleven characters are enough for any 32-bit integer with its sign, such as -2147483648.
        // The limit counts characters and does not check the value.
        field.characterLimit = 11;

        var hint = Ui.Text("Placeholder", background.rectTransform, placeholder, FontSize, UiKit.WithAlpha(UiPalette.InkSoft, 0.8f));
        // The hint and the typed text ignore raycasts, so a press on them reaches the background,
        // which is the field's target graphic. Both use the same insets, so the digits appear
        // where the hint stood.
        hint.raycastTarget = false;
        Ui.Stretch(hint.rectTransform, 12, 0, 12, 0);
        field.placeholder = hint;

        var text = Ui.Text("Text", background.rectTransform, "", FontSize, UiPalette.Ink);
        text.bold = true;
        text.raycastTarget = false;
        Ui.Stretch(text.rectTransform, 12, 0, 12, 0);
        field.textComponent = text;
        return field;
    }
}
