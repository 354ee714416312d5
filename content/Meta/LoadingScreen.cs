/*
 * Builds the start-up screen in code, as one canvas that holds a backdrop, a title, a picture and
 * a progress bar. Children are added back to front, so a later one is drawn over an earlier one.
 * Build puts a LoadingScreenController on the canvas object, hands it the bar's fill image and
 * returns it. The bar starts empty, and raising the fill image's fillAmount is what shows
 * progress.
 */
using System.Numerics;
using Platform.Math;
using Platform.Scene;
using Platform.UI;
using Zar.Tamblo.Systems;

namespace Content.Meta;

/// <summary>The loading screen: a full-screen canvas above everything else, built first so that the first frame shows it.</summary>
public static class LoadingScreen
{
    public const int SortOrder = 32000;
    public static readonly Color BarTrack = new(0.42f, 0.22f, 0.12f, 0.85f);
    public static readonly Color BarFill = new(1.00f, 0.80f, 0.22f, 1f);

    public static LoadingScreenController Build(World world)
    {
        var canvas = Ui.Canvas("LoadingScreen", new Vector2(1080, 1920), 0.5f, SortOrder);
        // It covers the whole surface, banner included, and has no controls.
        canvas.ignoreSafeArea = true;
        var root = canvas.rectTransform;

        var background = Ui.Add<Image>("Background", root);
        background.sprite = MetaSprites.WarmGradient;
        Ui.Stretch(background.rectTransform);

        // A soft light disc behind the illustration.
        var glow = Ui.Add<Image>("Glow", root);
        // Glint is white at its centre and fades to nothing at half its width, so at 900 units the
        // tint dies out 450 units from the centre and shows no edge.
        glow.sprite = MetaSprites.Glint;
        glow.color = new Color(1f, 0.97f, 0.85f, 0.7f);
        glow.raycastTarget = false;
        glow.rectTransform.sizeDelta = new Vector2(900, 900);
        glow.rectTransform.anchoredPosition = new Vector2(0, 60);

        TextShadow.Label("Title", root, "CarpetShop", 150, MetaSprites.CarpetRed, new Vector2(1040, 240), new Vector2(0, 560), offset: 9f);
        TextShadow.Label("Tagline", root, "Clean carpets. Happy customers.", 52, new Color(0.45f, 0.22f, 0.10f, 1f),
            new Vector2(1000, 90), new Vector2(0, 420), offset: 0f);

        var picture = Ui.Add<Image>("Illustration", root);
        picture.sprite = MetaSprites.Illustration;
        picture.raycastTarget = false;
        picture.rectTransform.sizeDelta = new Vector2(640, 640);
        picture.rectTransform.anchoredPosition = new Vector2(0, 20);

        var track = Ui.Add<Image>("BarTrack", root);
        track.sprite = Content.Framework.UiSprites.Rounded;
        track.type = Image.Type.Sliced;
        track.color = BarTrack;
        track.rectTransform.sizeDelta = new Vector2(760, 76);
        track.rectTransform.anchoredPosition = new Vector2(0, -480);

        var fill = Ui.Add<Image>("FillingBar", track.rectTransform);
        fill.sprite = MetaSprites.BarFill;
        fill.color = Color.white;
        // Filled mode uncovers the sprite from the left instead of squeezing it, so the round left
        // end keeps its shape at low amounts.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        // The inset of 12 leaves 736 by 52 units inside the 760 by 76 track, close to the 512 by
        // 36 ratio of the BarFill sprite, so its ends stay round.
        Ui.Stretch(fill.rectTransform, 12, 12, 12, 12);

        TextShadow.Label("LoadingText", root, "Loading...", 60, MetaSprites.Cream, new Vector2(700, 100), new Vector2(0, -590), offset: 5f);

        var controller = canvas.sceneObject.AddComponent<LoadingScreenController>();
        controller._fillingBar = fill;
        return controller;
    }
}
