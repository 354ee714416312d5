using Game.Carpet;
using System.Numerics;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Math;
using Platform.Rendering;
using Platform.Tweening;
using Platform.Scene;
using Platform.UI;

namespace Content.Carpet;

/// <summary>The carpet screen: touch surface, three sliding buttons, energy bar, stage dots and the progress read-out.</summary>
public static class CarpetScreen
{
    public static readonly Color Accent = new(0.18f, 0.74f, 0.55f);
    public static readonly Color Panel = new(0.13f, 0.15f, 0.22f, 0.85f);

    /// <summary>Under the no-ads icon's canvas (9) and the framework's panels (10), which hold the top bar.</summary>
    public const int TouchSurfaceSortingOrder = 8;

    private static Sprite? _disc;
    private static Sprite Disc => _disc ??= Sprite.Create(CarpetTextures.Disc("Carpet/Disc"));

    public static UIManager Build(Transform parent, CarpetProgressManager progress) => Build(parent, progress, out _);

    /// <param name="hint">The drag hint's animator, whose object the unrolling hides.</param>
    public static UIManager Build(Transform parent, CarpetProgressManager progress, out Platform.Animation.Animator hint)
    {
        var canvas = Ui.Canvas("Carpet Screen", new Vector2(1080, 1920), 0.5f, 20);
        canvas.transform.SetParent(parent, false);
        var root = canvas.rectTransform;
        var screen = canvas.sceneObject.AddComponent<UIManager>();

        // The touch surface takes the drags on the whole screen, on a canvas of its own under the framework's top bar
        // and the no-ads icon, so that their buttons still answer a finger during the job.
        var surfaceCanvas = Ui.Canvas("Carpet Touch Surface", new Vector2(1080, 1920), 0.5f, TouchSurfaceSortingOrder);
        surfaceCanvas.transform.SetParent(parent, false);
        var surface = Ui.Image("Touch Surface", surfaceCanvas.rectTransform, new Color(0f, 0f, 0f, 0f));
        Ui.Stretch(surface.rectTransform);
        var input = surface.sceneObject.AddComponent<GenericInputHandler>();
        input._multiTouchEnabled = false;
        surface.sceneObject.AddComponent<DragFromFirstPixel>();
        screen.GenericInputHandler = input;

        screen.DoneButton = SlidingButton<DoneButton>(root, "DONE", 300f);
        screen.ScreenshotButton = SlidingButton<ButtonBase>(root, "PHOTO", 140f);
        screen.NextButton = SlidingButton<ButtonBase>(root, "NEXT", -20f);

        // Energy bar on the left, below the no-ads button that the game panel keeps at the left edge.
        var barGroup = Ui.Rect("Energy", root, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f, -140f), new Vector2(56f, 620f));
        var energyGroup = barGroup.sceneObject.AddComponent<CanvasGroup>();
        energyGroup.alpha = 0f;
        var track = Ui.Image("Track", barGroup, Panel);
        Ui.Stretch(track.rectTransform);
        var fill = Ui.Image("Fill", barGroup, new Color(0.45f, 0.9f, 0.35f));
        Ui.Stretch(fill.rectTransform, 8, 8, 8, 8);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Vertical;
        fill.fillAmount = 1f;
        var iconImage = Ui.Image("Bolt Disc", barGroup, new Color(1f, 0.78f, 0.15f));
        iconImage.sprite = Disc;
        iconImage.rectTransform.anchorMin = iconImage.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        iconImage.rectTransform.sizeDelta = new Vector2(76f, 76f);
        var bolt = Ui.Image("Bolt", iconImage.rectTransform, new Color(0.25f, 0.2f, 0.1f));
        bolt.sprite = Sprite.Create(CarpetTextures.Bolt());
        Ui.Stretch(bolt.rectTransform, 14, 12, 14, 12);
        var energy = barGroup.sceneObject.AddComponent<GreenEnergyBar>();
        energy._canvasGroup = energyGroup;
        energy._fillBar = fill;
        energy._icon = iconImage;
        energy._iconPositionFinishOffset = 1f;
        energy._consumePower = 0.25f;
        energy._energy = 1f;
        energy.Apply();
        screen.GreenEnergyBar = energy;

        // Stage dots and the star section at the top, below the shop's top bar.
        var dots = Ui.Rect("Stages", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(800f, 80f));
        var dotsGroup = dots.sceneObject.AddComponent<CanvasGroup>();
        dotsGroup.alpha = 0f;
        var indicators = new ProgressIndicator[6];
        for (int i = 0; i < indicators.Length; i++)
        {
            var ring = Ui.Image("Dot " + i, dots, new Color(1f, 1f, 1f, 0.35f));
            ring.sprite = Disc;
            ring.rectTransform.sizeDelta = new Vector2(64f, 64f);
            var inside = Ui.Image("Inside", ring.rectTransform, new Color(0.5f, 0.5f, 0.5f));
            inside.sprite = Disc;
            Ui.Stretch(inside.rectTransform);
            var indicator = ring.sceneObject.AddComponent<ProgressIndicator>();
            indicator.RectTransform = ring.rectTransform;
            indicator._inside = inside;
            ring.sceneObject.SetActive(false);
            indicators[i] = indicator;
        }
        var stars = Ui.Rect("Stars", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -255f), new Vector2(300f, 70f));
        var starsGroup = stars.sceneObject.AddComponent<CanvasGroup>();
        starsGroup.alpha = 0f;
        var starImages = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var star = Ui.Text("Star " + i, stars, "★", 64, new Color(1f, 0.82f, 0.2f));
            star.rectTransform.anchoredPosition = new Vector2((i - 1) * 90f, 0f);
            starImages[i] = Ui.Image("Star Glow " + i, star.rectTransform, new Color(1f, 0.82f, 0.2f, 0f));
        }
        var stageDots = dots.sceneObject.AddComponent<ProgressIndicatorManager>();
        stageDots._canvasGroup = dotsGroup;
        stageDots._progressIndicators = indicators;
        stageDots._range = 110f;
        stageDots._activatedColor = Color.white;
        stageDots._deactivatedColor = new Color(0.5f, 0.5f, 0.5f);
        stageDots._successStarSection = new ProgressIndicatorManager.SuccessStarSection { _canvasGroup = starsGroup, _stars = starImages };
        screen.ProgressIndicatorManager = stageDots;

        // The progress read-out.
        var percent = Ui.Text("Percentage", root, "%0", 96, Color.white);
        percent.bold = true;
        percent.supportRichText = false; // a plain label: changing it lays out without parsing
        percent.rectTransform.anchorMin = percent.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        percent.rectTransform.anchoredPosition = new Vector2(0f, -330f);
        percent.rectTransform.sizeDelta = new Vector2(500f, 130f);
        var barTrack = Ui.Image("Progress Track", root, Panel);
        barTrack.rectTransform.anchorMin = barTrack.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        barTrack.rectTransform.anchoredPosition = new Vector2(0f, -410f);
        barTrack.rectTransform.sizeDelta = new Vector2(620f, 36f);
        var bar = Ui.Image("Progress Fill", barTrack.rectTransform, Accent);
        Ui.Stretch(bar.rectTransform, 6, 6, 6, 6);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0f;
        progress._uiComponents = new CarpetProgressManager.UI_Components { Bar = bar, Percentage = percent };

        // The drag hint: a hand sliding up in a loop inside a clear window of a soft dark veil, and a label.
        var hintRoot = Ui.Rect("Drag Hint", root);
        Ui.Stretch(hintRoot);
        var window = Ui.Rect("Hint Window", hintRoot, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(300f, 520f));
        window.sceneObject.AddComponent<Mask>().showMaskGraphic = false;
        window.sceneObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        var veil = Ui.Add<CutoutMaskUI>("Veil", window);
        veil.color = new Color(0.05f, 0.04f, 0.08f, 0.45f);
        veil.rectTransform.sizeDelta = new Vector2(4000f, 4000f);
        var hand = Ui.Image("Hand", window, Color.white);
        hand.sprite = Sprite.Create(CarpetTextures.Hand());
        hand.rectTransform.sizeDelta = new Vector2(150f, 150f);
        hand.rectTransform.anchoredPosition = new Vector2(20f, -170f);
        hand.rectTransform.TweenAnchorPosY(170f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Restart).SetLink(hand.sceneObject);
        var label = Ui.Text("Hint Label", hintRoot, "DRAG UP TO UNROLL", 48, Color.white);
        label.bold = true;
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        label.rectTransform.sizeDelta = new Vector2(800f, 80f);
        label.rectTransform.anchoredPosition = new Vector2(0f, 240f);
        hint = hintRoot.sceneObject.AddComponent<Platform.Animation.Animator>();

        // Only the buttons and the touch surface take touches: the read-outs never steal a drag.
        foreach (var g in canvas.GetComponentsInChildren<Graphic>(true))
            if (g != surface && g.GetComponentInParent<Button>(true) is null) g.raycastTarget = false;
        return screen;
    }

    /// <summary>The gap between a shown sliding button and the screen's right edge.</summary>
    private const float SlideMargin = 40f;

    private static T SlidingButton<T>(RectTransform root, string label, float y) where T : ButtonBase, new()
    {
        var holder = Ui.Rect(label + " Slot", root, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0f, 260f + y), new Vector2(0f, 0f));
        holder.sceneObject.SetActive(false); // the slide parks the button when it first becomes active
        var button = Ui.Button(label, holder, label, Accent, 52, Color.white);
        var rt = button.transform as RectTransform ?? throw new InvalidOperationException("A button needs a rect transform.");
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 0.5f);
        rt.pivot = new Vector2(1f, 0.5f);
        // The slide moves the whole rect, which parks off screen by its width: the rounded face leaves a margin
        // to the screen's edge inside it, so the shown button sits whole on screen like PLAY and CLAIM.
        rt.sizeDelta = new Vector2(300f + SlideMargin, 120f);
        var own = (Image)button.targetGraphic!;
        own.color = new Color(0f, 0f, 0f, 0f);
        own.raycastTarget = false;
        var face = Ui.Image("Face", rt, Accent);
        face.sprite = Content.Framework.UiSprites.Rounded;
        face.type = Image.Type.Sliced;
        Ui.Stretch(face.rectTransform, 0f, 0f, SlideMargin, 0f);
        face.transform.SetAsFirstSibling();
        button.targetGraphic = face;
        var text = button.GetComponentInChildren<Text>(true)!;
        Ui.Stretch(text.rectTransform, 0f, 0f, SlideMargin, 0f);
        text.bold = true;
        rt.anchoredPosition = Vector2.Zero;
        var slide = button.sceneObject.AddComponent<T>();
        slide._rectTransform = rt;
        slide._button = button;
        holder.sceneObject.SetActive(true);
        return slide;
    }
}
