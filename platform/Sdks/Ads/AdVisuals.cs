using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using Platform.UI.Events;

namespace Platform.Sdks.Ads;

/// <summary>Calls an action when its object is clicked; the click target of the simulated creatives.</summary>
public sealed class AdClickTarget : Behaviour, IPointerClickHandler
{
    public Action? clicked;
    public void OnPointerClick(PointerEventData eventData) => clicked?.Invoke();
}

/// <summary>
/// The widgets of one simulated full-screen ad that change while it is shown. The screen of a kind is built once
/// and shown again for each ad of that kind, set up by <see cref="Prepare"/> as a new one would be.
/// </summary>
public sealed class FullScreenAdView
{
    public required AdKind Kind { get; init; }
    public required ModalPanel Panel { get; init; }
    public required RectTransform Card { get; init; }
    public required Button CloseButton { get; init; }
    public required Image CloseImage { get; init; }
    public required Text CloseLabel { get; init; }
    public required Text Product { get; init; }
    public required Text InfoLine { get; init; }
    public Image? ProgressFill { get; init; }
    public Text? ProgressText { get; init; }

    // Each placement's info line, made at its first show.
    private readonly Dictionary<(string Placement, string Network), string> _infoLines = new();

    /// <summary>Sets the screen up for a new ad: its creative and info line, the close button waiting, no progress.</summary>
    public void Prepare(string placement, string network, int creative)
    {
        Product.text = AdVisuals.ProductNames[creative % AdVisuals.ProductNames.Length];
        if (!_infoLines.TryGetValue((placement, network), out var line))
            _infoLines[(placement, network)] = line = $"{AdVisuals.Title(Kind)} · {placement} · {network}";
        InfoLine.text = line;
        CloseButton.interactable = false;
        CloseImage.color = AdVisuals.CloseDisabled;
        CloseLabel.text = "";
        if (ProgressFill is { } fill) fill.fillAmount = 0;
        if (ProgressText is { } text) text.text = "";
    }

    /// <summary>Takes the screen off, kept for the next ad of its kind.</summary>
    public void Hide() => ModalLayer.Current.Hide(Panel);
}

/// <summary>
/// The look of the simulated ads, built in code on the UI toolkit: rounded cards from one generated sliced
/// sprite, a gradient creative, an "Ad" badge, and colours that sit with the game's navy, orange and green.
/// </summary>
public static class AdVisuals
{
    public static readonly Color CardColor = new(0.97f, 0.97f, 0.99f, 1f);
    public static readonly Color InkColor = new(0.12f, 0.14f, 0.21f, 1f);
    public static readonly Color MutedInk = new(0.42f, 0.45f, 0.54f, 1f);
    public static readonly Color BadgeColor = new(0.99f, 0.80f, 0.22f, 1f);
    public static readonly Color CtaColor = new(0.96f, 0.56f, 0.16f, 1f);
    public static readonly Color CloseEnabled = new(0.16f, 0.18f, 0.26f, 0.92f);
    public static readonly Color CloseDisabled = new(0.62f, 0.64f, 0.70f, 0.85f);
    public static readonly Color TrackColor = new(0.84f, 0.86f, 0.91f, 1f);
    public static readonly Color FillColor = new(0.30f, 0.78f, 0.42f, 1f);
    public static readonly Color GradientTop = new(0.23f, 0.62f, 0.86f, 1f);
    public static readonly Color GradientBottom = new(0.49f, 0.33f, 0.82f, 1f);

    public static readonly string[] ProductNames = ["Sparkle Brush Pro", "FluffMax Vacuum", "Fresh Fibre Foam", "Rug Rescue Kit"];

    private static Sprite? _rounded;
    private static Texture? _gradient;

    /// <summary>A white rounded-rectangle sprite, sliced with 40-unit corners.</summary>
    public static Sprite Rounded => _rounded ??= BuildRounded(96, 40);

    public static Texture Gradient => _gradient ??= BuildGradient();

    public static string Title(AdKind kind) => kind switch
    {
        AdKind.Rewarded => "Simulated rewarded video",
        AdKind.AppOpen => "Simulated app-open ad",
        _ => "Simulated interstitial",
    };

    // The countdown's and the reward's texts by seconds left, made once.
    private static readonly string[] CountdownTexts = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] RewardTexts = Enumerable.Range(0, 100).Select(i => $"Reward in {i} s").ToArray();

    /// <summary>The close button's countdown text for <paramref name="seconds"/> left.</summary>
    public static string Countdown(int seconds) => (uint)seconds < CountdownTexts.Length
        ? CountdownTexts[seconds] : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Reward in N s".</summary>
    public static string RewardIn(int seconds) => (uint)seconds < RewardTexts.Length ? RewardTexts[seconds] : $"Reward in {seconds} s";

    /// <summary>Builds the screen of a full-screen ad in <paramref name="panel"/>, set up for its first ad.</summary>
    public static FullScreenAdView BuildFullScreen(ModalPanel panel, AdKind kind, string placement, string network, int creative,
        Action onClose, Action onClick)
    {
        var content = panel.content;
        var cardImage = RoundedImage("Ad Card", content, CardColor);
        var card = cardImage.rectTransform;
        card.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1360));
        cardImage.sceneObject.AddComponent<AdClickTarget>().clicked = onClick;

        var title = Ui.Text("Title", card, Title(kind), 54, InkColor);
        title.bold = true;
        Place(title.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(800, 80));

        var badge = RoundedImage("Ad Badge", card, BadgeColor);
        Place(badge.rectTransform, new Vector2(0, 1), new Vector2(100, -90), new Vector2(110, 64));
        var badgeText = Ui.Text("Label", badge.rectTransform, "Ad", 38, InkColor);
        badgeText.bold = true;
        badgeText.raycastTarget = false;
        Ui.Stretch(badgeText.rectTransform);

        var creativeImage = Ui.Add<RawImage>("Creative", card);
        creativeImage.texture = Gradient;
        Place(creativeImage.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -560), new Vector2(800, 560));
        creativeImage.raycastTarget = false;
        var product = Ui.Text("Product", creativeImage.rectTransform, "", 76, Color.white);
        product.bold = true;
        product.raycastTarget = false;
        Place(product.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(760, 110));
        var tagline = Ui.Text("Tagline", creativeImage.rectTransform, "Deep-clean every fibre in minutes", 40, new Color(1, 1, 1, 0.9f));
        tagline.raycastTarget = false;
        Place(tagline.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(760, 60));
        var stars = Ui.Text("Rating", creativeImage.rectTransform, "★★★★★  4.8", 40, BadgeColor);
        stars.raycastTarget = false;
        Place(stars.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(500, 60));

        var cta = Ui.Button("Call To Action", card, "Install now", CtaColor, 50, Color.white);
        var ctaImage = (Image)cta.targetGraphic!;
        ctaImage.sprite = Rounded;
        ctaImage.type = Image.Type.Sliced;
        Place(ctaImage.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 390), new Vector2(600, 130));
        cta.onClick.AddListener(onClick);

        Image? fill = null;
        Text? progressText = null;
        if (kind == AdKind.Rewarded)
        {
            var track = RoundedImage("Progress Track", card, TrackColor);
            Place(track.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 270), new Vector2(760, 36));
            track.raycastTarget = false;
            fill = Ui.Image("Progress Fill", track.rectTransform, FillColor);
            fill.type = Image.Type.Filled;
            fill.fillMethod = Image.FillMethod.Horizontal;
            fill.fillAmount = 0;
            fill.raycastTarget = false;
            Ui.Stretch(fill.rectTransform);
            progressText = Ui.Text("Progress Text", card, "", 42, InkColor);
            progressText.raycastTarget = false;
            Place(progressText.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(760, 60));
        }

        else
        {
            var hint = Ui.Text("Hint", card, "Tap the card to learn more", 40, MutedInk);
            hint.raycastTarget = false;
            Place(hint.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(760, 60));
        }

        var line = Ui.Text("Info Line", card, "", 32, MutedInk);
        line.raycastTarget = false;
        line.horizontalOverflow = HorizontalWrapMode.Wrap;
        Place(line.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(820, 90));

        var close = Ui.Button("Close", card, "", CloseDisabled, 56, Color.white);
        var closeImage = (Image)close.targetGraphic!;
        closeImage.sprite = Rounded;
        closeImage.type = Image.Type.Sliced;
        Place(closeImage.rectTransform, new Vector2(1, 1), new Vector2(-90, -90), new Vector2(100, 100));
        close.interactable = false;
        close.onClick.AddListener(onClose);
        var closeLabel = close.GetComponentInChildren<Text>()!;
        closeLabel.bold = true;

        var view = new FullScreenAdView
        {
            Kind = kind, Panel = panel, Card = card, CloseButton = close, CloseImage = closeImage, CloseLabel = closeLabel,
            Product = product, InfoLine = line, ProgressFill = fill, ProgressText = progressText,
        };
        view.Prepare(placement, network, creative);
        return view;
    }

    /// <summary>The banner strip's height on the 1080x1920 design canvas.</summary>
    public const float BannerDesignHeight = 150f;

    /// <summary>
    /// The part of the area's height the game leaves free for a banner at the top or bottom: the strip and a
    /// small gap, so that no control touches it.
    /// </summary>
    public const float BannerInset = (BannerDesignHeight + 12f) / 1920f;

    /// <summary>The edge a banner position holds a strip along, or null for a banner in the middle.</summary>
    public static ScreenEdge? Edge(BannerPosition position) => position switch
    {
        BannerPosition.TopLeft or BannerPosition.TopCenter or BannerPosition.TopRight => ScreenEdge.Top,
        BannerPosition.Centered or BannerPosition.CenterLeft or BannerPosition.CenterRight => null,
        _ => ScreenEdge.Bottom,
    };

    /// <summary>The banner strip on its own canvas above the game's canvases (the modal layer stays above it).</summary>
    public static (SceneObject Root, RectTransform Strip, Image Background) BuildBanner(World world, BannerPosition position, Color background, Action onClick)
    {
        var root = new SceneObject(world, "Simulated Banner");
        world.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 30000;
        canvas.ignoreSafeArea = true;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;

        var strip = Ui.Image("Banner Strip", canvas.rectTransform, background);
        var (anchor, _) = Anchor(position);
        strip.rectTransform.Set(anchor, anchor, anchor, Vector2.Zero, new Vector2(960, BannerDesignHeight));
        strip.sceneObject.AddComponent<AdClickTarget>().clicked = onClick;

        var badge = RoundedImage("Ad Badge", strip.rectTransform, BadgeColor);
        Place(badge.rectTransform, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(90, 56));
        badge.raycastTarget = false;
        var badgeText = Ui.Text("Label", badge.rectTransform, "Ad", 34, InkColor);
        badgeText.bold = true;
        badgeText.raycastTarget = false;
        Ui.Stretch(badgeText.rectTransform);

        bool dark = background.r * 0.3f + background.g * 0.59f + background.b * 0.11f < 0.5f;
        var label = Ui.Text("Label", strip.rectTransform, "Simulated banner", 44, dark ? Color.white : InkColor);
        label.raycastTarget = false;
        Place(label.rectTransform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(700, 70));
        root.SetActive(false);
        return (root, strip.rectTransform, strip);
    }

    /// <summary>The anchor (and pivot) of a banner position, as a point of the game area from its bottom-left.</summary>
    public static (Vector2 Anchor, int _) Anchor(BannerPosition position) => position switch
    {
        BannerPosition.TopLeft => (new Vector2(0, 1), 0),
        BannerPosition.TopCenter => (new Vector2(0.5f, 1), 0),
        BannerPosition.TopRight => (new Vector2(1, 1), 0),
        BannerPosition.Centered => (new Vector2(0.5f, 0.5f), 0),
        BannerPosition.CenterLeft => (new Vector2(0, 0.5f), 0),
        BannerPosition.CenterRight => (new Vector2(1, 0.5f), 0),
        BannerPosition.BottomLeft => (new Vector2(0, 0), 0),
        BannerPosition.BottomRight => (new Vector2(1, 0), 0),
        _ => (new Vector2(0.5f, 0), 0),
    };

    /// <summary>The banner rectangle in game-area pixels (y up): a 320x50 phone banner on a 360-wide screen.</summary>
    public static Rect BannerRect(BannerPosition position, float areaWidth, float areaHeight)
    {
        float w = areaWidth * 320f / 360f, h = areaWidth * 50f / 360f;
        var (a, _) = Anchor(position);
        return new Rect(a.X * (areaWidth - w), a.Y * (areaHeight - h), w, h);
    }

    private static Image RoundedImage(string name, Transform parent, Color color)
    {
        var img = Ui.Image(name, parent, color);
        img.sprite = Rounded;
        img.type = Image.Type.Sliced;
        return img;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size) =>
        rt.Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    private static Sprite BuildRounded(int size, int radius)
    {
        var tex = new Texture(size, size) { name = "Ad Rounded", filterMode = FilterMode.Bilinear };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float cx = System.Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = System.Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = System.Math.Clamp(radius - d + 0.5f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius + 4, radius + 4, radius + 4, radius + 4));
    }

    private static Texture BuildGradient()
    {
        const int w = 8, h = 128;
        var tex = new Texture(w, h) { name = "Ad Gradient", filterMode = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            var c = new Color(
                GradientBottom.r + (GradientTop.r - GradientBottom.r) * t,
                GradientBottom.g + (GradientTop.g - GradientBottom.g) * t,
                GradientBottom.b + (GradientTop.b - GradientBottom.b) * t, 1);
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, c);
        }
        return tex;
    }
}
