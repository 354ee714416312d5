/*
 * Registers the popup kit's template and font as resources at start-up, and builds the template's
 * object tree in code. Register passes Build on as a delegate, and Build returns the root object,
 * whose InGamePopup component carries references to the parts. Those references are set here field
 * by field, so a part added or replaced must also be assigned to its field.
 */
using System.Numerics;
using com.orvane.ingamepopups;
using Platform.Assets;
using Platform.Core;
using Platform.Math;
using Platform.Scene;
using Platform.Sdks.Fonts;
using Platform.UI;

namespace Content;

/// <summary>
/// The popup kit's resources: the template "InGamePopups/InGamePopupTemplate" (its own canvas above every
/// game canvas, a dark blocker, a rounded window with a title, a wrapping body and a row of buttons, and an
/// inactive example button) and the fallback font asset "InGamePopups/ChineseFont".
/// </summary>
public static class InGamePopupTemplate
{
    /// <summary>
    /// 32767 is the largest signed 16-bit value, well above the 1000 of LiveOpsStrip and the 30 of
    /// DailyRewardUi.
    /// </summary>
    public const int SortingOrder = 32767;
    public static readonly Color Blocker = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Window = new(0.99f, 0.96f, 0.90f, 1f);
    public static readonly Color Ink = new(0.24f, 0.17f, 0.12f, 1f);
    public static readonly Color ButtonColor = new(0.22f, 0.60f, 0.56f, 1f);

    [StartupHook(LoadPhase.SubsystemRegistration)]
    public static void Register()
    {
        Resources.Register(InGamePopups.TemplatePath, new Template(InGamePopups.TemplatePath, Build));
        Resources.Register(InGamePopups.ChineseFontPath, new FontAsset("ChineseFont"));
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("InGamePopup");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        var popup = root.AddComponent<InGamePopup>();
        popup._canvas = canvas;

        // The blocker is created before the window, so it lies behind the window and in front of
        // whatever is below this canvas.
        var blocker = Ui.Image("Blocker", canvas.rectTransform, Blocker);
        Ui.Stretch(blocker.rectTransform);
        popup._bgBlocker = blocker;

        var window = Ui.Image("Window", canvas.rectTransform, Window);
        window.sprite = RoundedSprites.RoundedRect();
        window.type = Image.Type.Sliced;
        window.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 760));
        popup._popupWindowRT = window.rectTransform;
        popup._popupWindowBG = window;

        var title = Ui.Text("Title", window.rectTransform, "", 56, Ink);
        title.bold = true;
        // Stretched along the window's top edge: 900 - 100 = 800 wide and 100 high, from 50 to 150
        // below the edge.
        title.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(-100, 100));
        popup._titleText = title;

        var body = Ui.Text("Content", window.rectTransform, "", 38, Ink, TextAnchor.UpperCenter);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The insets of 200 and 170 keep the body clear of the title, which ends 150 below the
        // top, and of the button row, which ends 50 + 120 = 170 above the bottom.
        Ui.Stretch(body.rectTransform, 60, 200, 60, 170);
        body.sceneObject.AddComponent<TMPLinkHandler>();
        popup._contentText = body;

        var field = Ui.Rect("Buttons", window.rectTransform);
        field.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(-100, 120));
        var row = field.sceneObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 30;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childForceExpandWidth = true;
        row.childForceExpandHeight = true;
        popup._buttonsField = field;

        var example = Ui.Button("Button", field, "", ButtonColor, 42, Color.white);
        var exampleImage = example.GetComponent<Image>()!;
        exampleImage.sprite = RoundedSprites.RoundedRect();
        exampleImage.type = Image.Type.Sliced;
        example.GetComponentInChildren<Text>()!.bold = true;
        // Switched off only after it is fully styled, so the empty example is not shown, yet the
        // popup receives it with sprite, slicing and bold label in place.
        example.sceneObject.SetActive(false);
        popup._exampleButtonObject = example.sceneObject;
        return root;
    }
}
