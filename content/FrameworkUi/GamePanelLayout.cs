/*
 * Builds the in-game overlay in code: the level pill and button column through GamePanelLayout,
 * and an animated score counter through CounterLayout. Each static Build creates the objects,
 * fills a plain holder with references to them and returns it, so other code can wire components
 * without searching the hierarchy. The panel comes first, because its Counters layer is meant as
 * the parent for counters. Both layouts place their pills from the same top margin, and the
 * counter's clips address children by name, so renaming an object means changing its clip paths
 * too.
 */
using MiniGameSystem.GameData;
using System.Numerics;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using static Content.FrameworkUi.UiClips;

namespace Content.FrameworkUi;

/// <summary>
/// The look of the game panel on the 1080x1920 design canvas: the counter pill top-left, the level pill
/// top-centre and a column of round buttons top-right. Built before the screen's components are added.
/// </summary>
public sealed class GamePanelLayout
{
    /// <summary>
    /// The column's spacing and the size of the toggle icons are computed from this value.
    /// </summary>
    public const float ButtonSize = 120;
    /// <summary>
    /// Shared with CounterLayout: both 110-high pills have their centre 55 below this margin, which
    /// lines their tops up at 40.
    /// </summary>
    public const float TopMargin = 40;
    /// <summary>
    /// On the 1080-wide canvas the pill's centre lies at 554 and its left edge at 554 - 165 = 389,
    /// which leaves 13 pixels after a wallet ending at 376.
    /// </summary>
    public const float LevelPillX = 14;
    public static readonly Vector2 LevelPillSize = new(330, 110);

    /// <summary>
    /// The references are null until Build assigns them, so a layout created with new directly is
    /// not usable.
    /// </summary>
    public RectTransform Parent = null!;      // "GamePanel"
    public RectTransform Screen = null!;      // carries the panel component
    public RectTransform Main = null!;
    public RectTransform Hideable = null!;
    public Text LevelText = null!;
    public Button Refresh = null!, Vibrate = null!, Sound = null!, Settings = null!;
    /// <summary>
    /// Each pair holds the two icons of one toggle; Build leaves the "on" icon active and the "off"
    /// icon inactive.
    /// </summary>
    public SceneObject VibrateOn = null!, VibrateOff = null!, SoundOn = null!, SoundOff = null!;
    /// <summary>
    /// A sibling of Screen rather than a child, so hiding Main or Hideable leaves the counters
    /// visible.
    /// </summary>
    public RectTransform Counters = null!;

    public static GamePanelLayout Build(Transform canvas)
    {
        var l = new GamePanelLayout();
        l.Parent = UiKit.Full("GamePanel", canvas);
        l.Screen = UiKit.Full("GamePanelUI", l.Parent);
        l.Main = UiKit.Full("Main", l.Screen);
        l.Hideable = UiKit.Full("Hideable", l.Main);

        var topRight = new Vector2(1, 1);
        // Positions are button centres measured from the top-right corner: x is -96, and the first
        // y is -100.
        float x = -36 - ButtonSize / 2;
        float y = -TopMargin - ButtonSize / 2;
        // With a gap of 26 the step is 146, which puts Settings at -100, Vibrate at -246, Restart
        // at -392 and Sound at -538.
        const float step = ButtonSize + 26;
        l.Settings = UiKit.RoundButton("Settings", l.Hideable, UiSprites.Gear, UiPalette.Purple, topRight, new Vector2(x, y));
        l.Vibrate = UiKit.RoundButton("Vibrate", l.Hideable, UiSprites.VibrationOn, UiPalette.Teal, topRight, new Vector2(x, y - step));
        (l.VibrateOn, l.VibrateOff) = Looks(l.Vibrate, UiSprites.VibrationOn, UiSprites.VibrationOff);
        l.Sound = UiKit.RoundButton("Sound", l.Hideable, UiSprites.SoundOn, UiPalette.Sky, topRight, new Vector2(x, y - 3 * step));
        (l.SoundOn, l.SoundOff) = Looks(l.Sound, UiSprites.SoundOn, UiSprites.SoundOff);
        // The sound toggle is optional (hidden unless the configuration uses sound), so it comes last in the column.
        l.Refresh = UiKit.RoundButton("Restart", l.Hideable, UiSprites.Restart, UiPalette.Coral, topRight, new Vector2(x, y - 2 * step));

        // A little right of the centre line, so that it keeps clear of the wallet the game's menu shows top-left (26 to 376).
        var level = UiKit.Rect("LevelPill", l.Hideable, new Vector2(0.5f, 1), new Vector2(LevelPillX, -TopMargin - 55), LevelPillSize);
        // Created before the face so that it draws beneath it; the 8-pixel drop leaves a thin edge
        // visible below. Neither image takes raycasts, so touches on the pill reach whatever lies
        // behind.
        UiKit.Pill("Shade", level, UiPalette.CardShade, UiKit.Centre, new Vector2(0, -8), LevelPillSize).raycastTarget = false;
        var pill = UiKit.Pill("Face", level, UiPalette.Card, UiKit.Centre, Vector2.Zero, LevelPillSize);
        pill.raycastTarget = false;
        var badge = UiKit.Sprite("Badge", pill.rectTransform, UiSprites.Circle, UiPalette.Teal, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(92, 92));
        UiKit.Sprite("Icon", badge.rectTransform, UiSprites.Customer, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(70, 70));
        // Shifted 46 to the right of the pill's centre to make room for the badge on the left.
        l.LevelText = UiKit.Label("LevelText", pill.rectTransform, "Served", 46, UiPalette.Ink, UiKit.Centre, new Vector2(46, 2), new Vector2(230, 100), shadow: new Color(0, 0, 0, 0.10f));

        // Behind the panel's own screen, so that the settings popup's backdrop covers the counters too.
        l.Counters = UiKit.Full("Counters", l.Parent);
        l.Counters.SetAsFirstSibling();
        return l;
    }

    /// <summary>Two icon looks inside a toggle button, replacing its single icon.</summary>
    private static (SceneObject on, SceneObject off) Looks(Button b, Platform.Rendering.Sprite on, Platform.Rendering.Sprite off)
    {
        // Reuses the icon RoundButton made, so that child must be called "Icon". After the
        // renaming, a search for "Icon" on this button no longer finds it.
        var icon = b.transform.Find("Icon")!.sceneObject;
        icon.name = "On";
        var offImg = UiKit.Sprite("Off", b.transform, off, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(ButtonSize * 0.72f, ButtonSize * 0.72f));
        // Starts in the "on" look; the two icons share the same centre and would overlap if both
        // were active.
        offImg.sceneObject.SetActive(false);
        return (icon, offImg.sceneObject);
    }
}

/// <summary>
/// The look of one score counter: a white pill with the banknote and the number, the gain and loss labels,
/// the praise and blame texts, the banknote bursts and the two emoji, each with its animator.
/// </summary>
public sealed class CounterLayout
{
    /// <summary>
    /// As in the panel layout, these stay null until Build has run.
    /// </summary>
    public RectTransform Handler = null!;   // carries the handler component
    public RectTransform Main = null!;
    /// <summary>
    /// Listens for "Gain" and "Loss" and moves the pill with its two change labels.
    /// </summary>
    public Animator ScoreAnimator = null!;
    public Text CurrentText = null!, GainedText = null!, LostText = null!;
    /// <summary>
    /// Both text animators use the trigger "Play"; the banknote animators use "Gain" and "Loss",
    /// and the emoji use "Play" and "Fail".
    /// </summary>
    public Animator PositiveTextAnimator = null!, NegativeTextAnimator = null!;
    public Text PositiveText = null!, NegativeText = null!;
    public Animator PositiveImageAnimator = null!, NegativeImageAnimator = null!;
    public Animator PositiveEmojiAnimator = null!, NegativeEmojiAnimator = null!;

    /// <summary>Where the pill's centre sits, from the canvas centre (design pixels).</summary>
    public static readonly Vector2 PillCentre = new(-540 + 36 + 160, 960 - GamePanelLayout.TopMargin - 55);

    public static CounterLayout Build(Transform counters, string name = "PrimaryCounter", float offsetY = 0)
    {
        var l = new CounterLayout();
        l.Handler = UiKit.Full(name, counters);
        l.Main = UiKit.Full("Main", l.Handler);

        // The counter pill and its gain/loss labels, animated by "Gain" and "Loss".
        var score = UiKit.Rect("Score", l.Main, new Vector2(0, 1), new Vector2(36 + 160, -GamePanelLayout.TopMargin - 55 + offsetY), new Vector2(320, 110));
        var pill = UiKit.Pill("Pill", score, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(320, 110));
        var shade = UiKit.Pill("Shade", score, UiPalette.CardShade, UiKit.Centre, new Vector2(0, -8), new Vector2(320, 110));
        // The shade is created after the pill here, so it has to be moved to the front of the
        // sibling order to draw behind it.
        shade.transform.SetAsFirstSibling();
        pill.raycastTarget = false;
        UiKit.Sprite("Banknote", pill.rectTransform, UiSprites.Banknote, Color.white, new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(112, 112));
        l.CurrentText = UiKit.Label("CurrentScore", pill.rectTransform, "0", 54, UiPalette.Ink, UiKit.Centre, new Vector2(48, 2), new Vector2(200, 100), shadow: new Color(0, 0, 0, 0.10f));
        l.GainedText = UiKit.Label("Gained", score, "+0", 56, UiPalette.GainGreen, UiKit.Centre, new Vector2(40, -110), new Vector2(240, 80), shadow: new Color(0.05f, 0.25f, 0.08f, 0.45f));
        l.LostText = UiKit.Label("Lost", score, "0", 56, UiPalette.LossRed, UiKit.Centre, new Vector2(40, -110), new Vector2(240, 80), shadow: new Color(0.3f, 0.05f, 0.05f, 0.45f));
        // Both labels share one place, so they start transparent and only the clip for the current
        // change makes one visible.
        l.GainedText.color = UiKit.WithAlpha(UiPalette.GainGreen, 0);
        l.LostText.color = UiKit.WithAlpha(UiPalette.LossRed, 0);
        l.ScoreAnimator = score.sceneObject.AddComponent<Animator>();
        l.ScoreAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        l.ScoreAnimator.controller = ScoreController();

        // Praise and blame texts at the upper middle.
        (l.PositiveTextAnimator, l.PositiveText) = FeedbackText(l.Main, "PositiveText", UiPalette.Sun, SoundTypes.Positive1);
        (l.NegativeTextAnimator, l.NegativeText) = FeedbackText(l.Main, "NegativeText", UiPalette.Coral, null);

        l.PositiveImageAnimator = Banknotes(l.Main, "PositiveImageParticles", positive: true);
        l.NegativeImageAnimator = Banknotes(l.Main, "NegativeImageParticles", positive: false);

        l.PositiveEmojiAnimator = Emoji(l.Main, "PositiveEmoji", UiSprites.EmojiSmile, positive: true);
        l.NegativeEmojiAnimator = Emoji(l.Main, "NegativeEmoji", UiSprites.EmojiSad, positive: false);
        return l;
    }

    private static AnimatorController ScoreController()
    {
        // Returns the pill to full scale and both labels to transparent. The path "Gained/Text"
        // points to the text child that Label creates under the given name.
        var idle = Clip("Idle", 0.1f).Scale("Pill", S(0, 1)).Alpha("Gained/Text", F(0, 0)).Alpha("Lost/Text", F(0, 0));
        // The pill swells to 1.15 and settles within 0.25 seconds while the label rises 60 pixels,
        // fading from 0.45 on. The lost label is forced to alpha 0, so a gain straight after a
        // loss does not show both.
        var gain = Clip("Gain", 0.8f)
            .Scale("Pill", S(0, 1, Ease.OutQuad), S(0.12f, 1.15f, Ease.InOutQuad), S(0.25f, 1f))
            .Move("Gained", P(0, 40, -160, Ease.OutCubic), P(0.8f, 40, -100))
            .Alpha("Gained/Text", F(0, 1), F(0.45f, 1, Ease.InQuad), F(0.8f, 0))
            .Alpha("Lost/Text", F(0, 0))
            .Sound(0f, SoundTypes.Positive);
        // The pill shakes sideways with shrinking swings and is back at zero by 0.33 seconds,
        // while the label sinks 60 pixels, the reverse of a gain.
        var loss = Clip("Loss", 0.8f)
            .Move("Pill", P(0, 0, 0), P(0.05f, -14, 0), P(0.12f, 12, 0), P(0.19f, -9, 0), P(0.26f, 6, 0), P(0.33f, 0, 0))
            .Move("Lost", P(0, 40, -100, Ease.InQuad), P(0.8f, 40, -160))
            .Alpha("Lost/Text", F(0, 1), F(0.45f, 1, Ease.InQuad), F(0.8f, 0))
            .Alpha("Gained/Text", F(0, 0));
        return Triggered("ScoreCounter", idle, [("Gain", gain), ("Loss", loss)]);
    }

    private static (Animator, Text) FeedbackText(Transform main, string name, Color color, SoundTypes? sound)
    {
        var holder = UiKit.Rect(name, main, new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(900, 200));
        var text = UiKit.Label("Label", holder, "", 120, color, UiKit.Centre, Vector2.Zero, new Vector2(900, 200), shadow: new Color(0.2f, 0.1f, 0.25f, 0.55f));
        // Hidden by scale until "Play" runs, matching the idle clip.
        holder.localScale = Vector3.Zero;
        // An empty path targets the object that carries the animator, here the holder itself.
        var idle = Clip("Idle", 0.1f).Scale("", S(0, 0));
        // The text fades out while its scale stays at 1; the first alpha key sets it back to 1, so
        // the clip can be played again.
        var play = Clip("Play", 0.9f)
            .Scale("", S(0, 0.2f, Ease.OutBack), S(0.22f, 1.1f, Ease.InOutSine), S(0.4f, 1f))
            .Turn("", R(0, 0), R(0.25f, -6, Ease.InOutSine), R(0.4f, 5, Ease.InOutSine), R(0.55f, -2, Ease.InOutSine), R(0.7f, 0))
            .Alpha("Label/Text", F(0, 1), F(0.6f, 1, Ease.InQuad), F(0.9f, 0));
        // The blame text passes null and so stays silent.
        if (sound is not null) play.Sound(0f, sound.Value);
        var a = holder.sceneObject.AddComponent<Animator>();
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        a.controller = Triggered(name, idle, [("Play", play)]);
        return (a, text);
    }

    /// <summary>Banknotes that fly from the screen centre into the pill (positive) or fall out of it (negative).</summary>
    private static Animator Banknotes(Transform main, string name, bool positive)
    {
        var holder = UiKit.Full(name, main);
        int count = positive ? 10 : 6;
        var idle = Clip("Idle", 0.1f);
        var burst = Clip(positive ? "PositiveImageParticleFeedbackAnimation" : "NegativeImageParticleFeedbackAnimation", positive ? 1.2f : 1.0f);
        var target = PillCentre;
        // A fixed seed gives each build the same scatter. The draws are consumed in order, so
        // adding or moving a Next call changes the path of the notes that follow.
        var rng = new Random(positive ? 11 : 17);
        for (int i = 0; i < count; i++)
        {
            var note = UiKit.Sprite("Note" + i, holder, UiSprites.Banknote, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(130, 130));
            note.transform.localScale = Vector3.Zero;
            string path = "Note" + i;
            // Adds one track per note to the shared idle clip, so all notes are collapsed whenever
            // no burst is playing.
            idle.Scale(path, S(0, 0));
            if (positive)
            {
                // Spreads the ten notes evenly around a circle, 36 degrees apart, at a radius of
                // 150 to 239.
                float a = i * MathF.Tau / count;
                var spread = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (150 + rng.Next(0, 90));
                // Each note starts 0.03 seconds after the one before. The last has a start of 0.27
                // and vanishes at 0.27 + 0.92 = 1.19, just inside the 1.2-second clip, so more
                // notes or a larger stagger need a longer clip.
                float t0 = i * 0.03f;
                var mid = spread + new Vector2(-120 + rng.Next(-60, 60), 380);
                // The path goes from the centre to the note's place on the circle, up to a point
                // about 380 higher and to the left, and then into the pill.
                burst.Move(path, P(0, 0, 0, Ease.OutCubic), P(t0 + 0.25f, spread.X, spread.Y, Ease.InOutSine), P(t0 + 0.6f, mid.X, mid.Y, Ease.InQuad), P(t0 + 0.9f, target.X, target.Y));
                // The note shrinks to 0.3 as it reaches the pill and disappears 0.02 seconds
                // later, so it seems to be swallowed.
                burst.Scale(path, S(0, 0), S(t0 + 0.01f, 0.2f, Ease.OutBack), S(t0 + 0.25f, 1f), S(t0 + 0.7f, 0.85f, Ease.InQuad), S(t0 + 0.9f, 0.3f), S(t0 + 0.92f, 0));
                burst.Turn(path, R(0, rng.Next(-40, 40)), R(t0 + 0.9f, rng.Next(-200, 200)));
            }
            else
            {
                // Centres the row on the pill: six notes get offsets of -150, -90, -30, 30, 90 and
                // 150, which widen by 1.8 to at most 270 as they fall.
                float dx = (i - (count - 1) / 2f) * 60;
                burst.Move(path, P(0, target.X, target.Y - 30, Ease.OutQuad), P(0.25f, target.X + dx, target.Y + 60, Ease.InQuad), P(1.0f, target.X + dx * 1.8f, target.Y - 700));
                burst.Scale(path, S(0, 0.3f, Ease.OutBack), S(0.2f, 0.8f), S(0.85f, 0.8f, Ease.InQuad), S(1.0f, 0));
                // Even and odd notes spin in opposite directions, so the falling group does not
                // turn as one.
                burst.Turn(path, R(0, 0), R(1.0f, (i % 2 == 0 ? 1 : -1) * 220));
            }
        }
        if (positive) burst.Sound(0.05f, SoundTypes.Positive3);
        var anim = holder.sceneObject.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The trigger names match those of the score animator, but each animator has its own
        // controller, so both must be triggered for the pill and the notes to play together.
        anim.controller = Triggered(name, idle, [(positive ? "Gain" : "Loss", burst)]);
        return anim;
    }

    private static Animator Emoji(Transform main, string name, Platform.Rendering.Sprite face, bool positive)
    {
        var holder = UiKit.Rect(name, main, new Vector2(0.5f, 1), new Vector2(0, -780), new Vector2(260, 260));
        UiKit.Sprite("Face", holder, face, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(260, 260));
        // Collapsed at the start, as the idle clip also keeps it; both emoji occupy the same spot
        // 780 below the top edge.
        holder.localScale = Vector3.Zero;
        var idle = Clip("Idle", 0.1f).Scale("", S(0, 0));
        // The smile pops past full size and rocks before shrinking away, while the sad face sinks
        // 100 pixels and tilts. Move keys are positions and not offsets, so they repeat the
        // holder's -780; changing the holder's place means changing them as well.
        AnimationClip clip = positive
            ? Clip("Play", 1.0f).Scale("", S(0, 0, Ease.OutBack), S(0.3f, 1.15f, Ease.InOutSine), S(0.45f, 1f), S(0.8f, 1f, Ease.InBack), S(1.0f, 0))
                .Turn("", R(0, -15), R(0.3f, 8, Ease.InOutSine), R(0.55f, -4), R(0.8f, 0))
            : Clip("Fail", 1.2f).Scale("", S(0, 0, Ease.OutBack), S(0.3f, 1f), S(0.95f, 0.95f, Ease.InQuad), S(1.2f, 0))
                .Move("", P(0, 0, -780, Ease.InOutSine), P(0.35f, 0, -780, Ease.InOutSine), P(1.2f, 0, -880))
                .Turn("", R(0, 0), R(0.5f, -8, Ease.InOutSine), R(0.9f, -14));
        var a = holder.sceneObject.AddComponent<Animator>();
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The trigger differs by face, "Play" for the smile and "Fail" for the sad one, so callers
        // must use the name that belongs to the animator.
        a.controller = Triggered(name, idle, [(positive ? "Play" : "Fail", clip)]);
        return a;
    }
}
