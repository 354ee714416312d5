/*
 * Builds the overlay that counts down to an idle interstitial, together with the two components
 * that run it. Build creates the canvas and the digits under an inactive root, adds a legacy
 * animation with an enter and a touch-exit clip, links animation to controller and controller to
 * manager, then activates the root. The clips reach the digits by paths such as "Strip/3", so the
 * label texts serve as object names and as animation paths at once.
 */
using System.Numerics;
using com.orvane.sdk;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;

namespace Content;

/// <summary>
/// The idle interstitial's scene objects: the <see cref="NoTouchInterstitialManager"/> with its controller and
/// the countdown overlay (hidden while idle): a dimmed strip where 3, 2 and 1 pop in one after another and
/// "Ad" flashes, played by the clips "CountDownParent_Enter" (3.35 s) and "CountDownParent_TouchExit" (0.25 s).
/// The controller stays off in the game.
/// </summary>
public static class NoTouchObjects
{
    public const string RootName = "NoTouchInterstitial";
    /// <summary>
    /// Above the icon's canvas at 9 but below the banner button at 199 and the offers at 200.
    /// </summary>
    public const int SortingOrder = 150;
    public static readonly Color Strip = new(0.08f, 0.06f, 0.05f, 0.72f);
    public static readonly Color Digit = new(0.99f, 0.96f, 0.90f, 1f);
    public static readonly Color AdColor = new(0.96f, 0.56f, 0.16f, 1f);

    public sealed record Built(NoTouchInterstitialManager Manager, NoTouchInterstitialController Controller, LegacyAnimation Countdown, CanvasGroup Group);

    public static Built Build(World world)
    {
        var root = new SceneObject(world, RootName);
        // Kept inactive until the controller and manager have their references, as components may
        // act on activation.
        root.SetActive(false);
        world.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;

        var parent = Ui.Rect("CountDownParent", canvas.rectTransform);
        Ui.Stretch(parent);
        var group = parent.sceneObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        // The overlay never takes input: its group and its graphics leave raycasts off, so a touch
        // during the countdown still reaches what lies below.
        group.blocksRaycasts = false;
        group.interactable = false;
        var strip = Ui.Image("Strip", parent, Strip);
        strip.raycastTarget = false;
        strip.rectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(0, 360));
        var caption = Ui.Text("Caption", strip.rectTransform, "Ad break starting", 40, new Color(1f, 1f, 1f, 0.8f));
        caption.raycastTarget = false;
        caption.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(0, 60));

        // Order matters: EnterClip times the first three entries by index and treats "Ad"
        // separately.
        string[] labels = ["3", "2", "1", "Ad"];
        foreach (var label in labels)
        {
            var t = Ui.Text(label, strip.rectTransform, label, label == "Ad" ? 150 : 190, label == "Ad" ? AdColor : Digit);
            t.bold = true;
            t.raycastTarget = false;
            t.rectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(400, 240));
            // Each label starts at scale zero, since all four share the same spot and only one
            // should show at a time.
            t.rectTransform.localScale = Vector3.Zero;
        }

        var animation = parent.sceneObject.AddComponent<LegacyAnimation>();
        // Nothing plays on activation; the countdown waits for a call.
        animation.playAutomatically = false;
        animation.AddClip(EnterClip(labels));
        // Fades the overlay out from full alpha and leaves all four labels at scale zero, so an
        // interrupted digit does not linger into the next run.
        animation.AddClip(new AnimationClip(NoTouchInterstitialController.ANIMATION_TOUCH_EXIT_STR)
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0, 1), new TrackKey<float>(0.25f, 0, Ease.OutQuad))
            .AddLocalScale("Strip/3", new TrackKey<Vector3>(0.25f, Vector3.Zero))
            .AddLocalScale("Strip/2", new TrackKey<Vector3>(0.25f, Vector3.Zero))
            .AddLocalScale("Strip/1", new TrackKey<Vector3>(0.25f, Vector3.Zero))
            .AddLocalScale("Strip/Ad", new TrackKey<Vector3>(0.25f, Vector3.Zero)));

        var controller = root.AddComponent<NoTouchInterstitialController>();
        controller._animation = animation;
        var manager = root.AddComponent<NoTouchInterstitialManager>();
        manager._controller = controller;
        root.SetActive(true);
        // Scale the canvases now, so that positions set in the first frame are in screen units.
        UiSystem.Current.UpdateCanvases();
        return new Built(manager, controller, animation, group);
    }

    /// <summary>Each digit pops in for about a second and goes; "Ad" flashes twice; the strip fades out at the end.</summary>
    private static AnimationClip EnterClip(string[] labels)
    {
        // The group fades in within 0.15 s, holds until 3.2 s and is gone at 3.35 s, the time of
        // the last "Ad" key.
        var clip = new AnimationClip(NoTouchInterstitialController.ANIMATION_PLAY_STR)
            .AddFloat("", AnimationBindings.GroupAlpha, new TrackKey<float>(0, 0), new TrackKey<float>(0.15f, 1), new TrackKey<float>(3.2f, 1), new TrackKey<float>(3.35f, 0));
        for (int i = 0; i < 3; i++)
        {
            // Digits follow one second apart. For "2", i is 1: it starts at 1.1 s, peaks at 1.2
            // times its size at 1.3 s, rests at 1 from 1.45 s to 1.95 s and vanishes at 2.1 s,
            // just as "1" starts.
            float start = 0.1f + i;
            clip.AddLocalScale("Strip/" + labels[i],
                new TrackKey<Vector3>(0, Vector3.Zero), new TrackKey<Vector3>(start, Vector3.Zero),
                new TrackKey<Vector3>(start + 0.2f, new Vector3(1.2f), Ease.OutQuad), new TrackKey<Vector3>(start + 0.35f, Vector3.One, Ease.InOutQuad),
                new TrackKey<Vector3>(start + 0.85f, Vector3.One), new TrackKey<Vector3>(start + 1f, Vector3.Zero, Ease.InQuad));
        }
        // Starts at 3.1 s, when "1" has gone. The peaks at 3.18 s and 3.3 s make the two flashes,
        // the second one during the fade-out.
        clip.AddLocalScale("Strip/Ad",
            new TrackKey<Vector3>(0, Vector3.Zero), new TrackKey<Vector3>(3.1f, Vector3.Zero), new TrackKey<Vector3>(3.18f, new Vector3(1.1f)),
            new TrackKey<Vector3>(3.24f, new Vector3(0.9f)), new TrackKey<Vector3>(3.3f, new Vector3(1.1f)), new TrackKey<Vector3>(3.35f, Vector3.One));
        return clip;
    }
}
