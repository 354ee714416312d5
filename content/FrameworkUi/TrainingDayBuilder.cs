/*
 * Builds the training-day popup as one tree of scene objects, with layout, animation clips and
 * state machines put together in code. Build lays out the frame, then has Bar, Sign and Button
 * make the card's parts, and last fills the fields of a LevelEndWithAnimation on the screen
 * object. The bars, the signs, the button and the screen carry an animator each, so they can play
 * independently. Clips find their targets by child name and states are reached by trigger name, so
 * renaming an object, clip or trigger here means changing the matching strings too. Moments such
 * as the end of a countdown are announced as named clip events through a relay made from the
 * animator.
 */
using System.Globalization;
using System.Numerics;
using MiniGameSystem.GameData;
using MiniGameSystem.UI.Popups;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using static Content.FrameworkUi.UiClips;

namespace Content.FrameworkUi;

/// <summary>
/// The training-day variant: a card with the day's title, three attribute bars, the 30 day signs of the cycle
/// in a 6x5 grid and a continue button with its countdown ring; taps anywhere on the card go to its input relay.
/// </summary>
public static class TrainingDayBuilder
{
    /// <summary>
    /// The grid arithmetic in Build fits this number: six columns by five rows. A 31st sign would
    /// land at y 260 - 5 * 130 = -390, below the 640 high grid, whose lower edge is at -320.
    /// </summary>
    public const int Days = 30;
    /// <summary>
    /// Length of the Check and Cross clips, and also the time of their last scale key and of their
    /// finish event. Other keys of those clips sit at 0.35 and 0.4 seconds, so the value has to
    /// stay above 0.4 for the keys to remain in order and inside the clip.
    /// </summary>
    public const float SignSeconds = 0.6f;
    /// <summary>
    /// Used for the Open clip's length, its last key and its event alike, so OpenAnimFinished fires
    /// just as the button reaches full size.
    /// </summary>
    public const float OpenSeconds = 0.4f;

    public static SceneObject Build()
    {
        // The four parts have different uses below: root is handed to the caller, screen carries
        // the controller component and its animator, main receives the input, and card is the
        // parent of the visible content.
        var (root, screen, main, card) = FrameworkScreens.VariantFrame("TrainingDayVariant", new Vector2(940, 1560), 0);
        // Taps anywhere over the popup go to the input relay on the backdrop.
        // (Every graphic of the card bubbles its pointer events up to the main object.)
        var input = main.sceneObject.AddComponent<EasyInputManager>();

        var title = FrameworkScreens.CardWithRibbon(card, "Training Day", UiPalette.Purple);
        var bars = new LevelEndWithAnimationBar[3];
        (string name, Platform.Rendering.Sprite icon, Color color)[] kinds =
            [("Brain", UiSprites.Brain, UiPalette.Coral), ("Muscle", UiSprites.Muscle, UiPalette.Sky), ("Charisma", UiSprites.Charisma, UiPalette.Sun)];
        // Gives y 500, 340 and 180; rows are 140 high, so 20 units stay free between them. The
        // order of kinds matters, because the bars are assigned by index to the brain, muscle and
        // charisma fields below.
        for (int i = 0; i < 3; i++) bars[i] = Bar(card, kinds[i].name, kinds[i].icon, kinds[i].color, 500 - i * 160);

        // Covers y -590 to 50 around the card's centre, which leaves 60 units below the lowest
        // bar, whose row ends at 110.
        var grid = UiKit.Rect("Days", card, UiKit.Centre, new Vector2(0, -270), new Vector2(780, 640));
        var signs = new PassSign[Days];
        for (int i = 0; i < Days; i++)
        {
            // Fills row by row from the top left: index 0 sits at (-325, 260), index 6 starts the
            // second row at (-325, 130), and index 29 ends at (325, -260). The layout is therefore
            // centred on the grid, with 18 units between the 112 wide discs.
            int col = i % 6, row = i / 6;
            signs[i] = Sign(grid, i, new Vector2(-325 + col * 130, 260 - row * 130));
        }

        var button = Button(card, out var buttonAnimator, out var buttonRelay);

        var v = screen.sceneObject.AddComponent<LevelEndWithAnimation>();
        v._mainObject = main.sceneObject;
        v._levelText = title;
        v._brain = bars[0];
        v._muscle = bars[1];
        v._charisma = bars[2];
        v._easyInputManager = input;
        v._buttonAnimator = buttonAnimator;
        v._buttonAnimatorEvent = buttonRelay;
        var enter = FrameworkScreens.Entry("Enter", 0, SoundTypes.Success);
        // The first list of pairs ties triggers to states, the second names the state that follows
        // when one has played out. Gone keeps the card at scale zero and the backdrop transparent,
        // so the popup stays out of sight after closing.
        v._animator = FrameworkScreens.AddAnimator(screen.sceneObject, FrameworkScreens.Flow("TrainingDay",
            [enter, FrameworkScreens.Shown(), FrameworkScreens.Exit(), Clip("Gone", 0.1f).Scale("Main/Card", S(0, 0)).Alpha("Main/Backdrop", F(0, 0))],
            [("Close", "Close")],
            [("Enter", "Shown"), ("Close", "Gone")]));
        v._animEventTriggerDetector = FrameworkScreens.Relay(v._animator);
        FrameworkScreens.Sounds(v._animator);
        _ = button;
        return root;
    }

    /// <summary>
    /// Makes one attribute row and hands its texts and fill image to the bar component, which is
    /// the way other code reaches them. The disc covers x 0 to 120 of the 800 wide row and the
    /// track 150 to 790.
    /// </summary>
    private static LevelEndWithAnimationBar Bar(RectTransform card, string name, Platform.Rendering.Sprite icon, Color color, float y)
    {
        var row = UiKit.Rect(name, card, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(800, 140));
        UiKit.Sprite("IconDisc", row, UiSprites.Circle, UiPalette.CardShade, new Vector2(0, 0.5f), new Vector2(60, -10), new Vector2(120, 120));
        UiKit.Sprite("Icon", row, icon, Color.white, new Vector2(0, 0.5f), new Vector2(60, -10), new Vector2(104, 104));
        var left = UiKit.Label("Left", row, "Level 1", 40, UiPalette.Ink, new Vector2(0, 1), new Vector2(280, -22), new Vector2(260, 50), shadow: new Color(0, 0, 0, 0.06f), alignment: TextAnchor.MiddleLeft);
        var right = UiKit.Label("Right", row, "1/10", 40, UiPalette.InkSoft, new Vector2(1, 1), new Vector2(-100, -22), new Vector2(200, 50), shadow: new Color(0, 0, 0, 0.06f), alignment: TextAnchor.MiddleRight);
        var track = UiKit.Pill("Track", row, UiPalette.CardShade, new Vector2(0, 0.5f), new Vector2(470, -28), new Vector2(640, 64));
        // Added before the percent label, so the label is drawn over it. The insets leave 596 by
        // 40 of the 640 by 64 track, and a margin of the track's own colour shows around the fill.
        var fill = Ui.Image("Fill", track.rectTransform, color);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        Ui.Stretch(fill.rectTransform, 22, 12, 22, 12);
        // Dark with a light halo: readable over the beige track and over the coloured fill alike.
        var percent = UiKit.Label("Percent", track.rectTransform, "0%", 38, UiPalette.Ink, UiKit.Centre, Vector2.Zero, new Vector2(300, 60), shadow: new Color(1f, 1f, 1f, 0.6f));
        var bar = row.sceneObject.AddComponent<LevelEndWithAnimationBar>();
        bar._leftText = left;
        bar._rightText = right;
        bar._percentText = percent;
        bar._image = fill;
        // The empty path means the row itself. ScaleUp begins and ends at scale 1 for both the row
        // and its disc, so going back to Idle causes no jump.
        var idle = Clip("Idle", 0.1f).Scale("", S(0, 1));
        var scaleUp = Clip("ScaleUp", 0.45f).Scale("", S(0, 1, Ease.OutQuad), S(0.18f, 1.08f, Ease.InOutQuad), S(0.45f, 1))
            .Scale("IconDisc", S(0, 1, Ease.OutBack), S(0.2f, 1.3f, Ease.InOutQuad), S(0.45f, 1))
            .Sound(0f, SoundTypes.StarSound);
        // No state is named as held, so ScaleUp returns to Idle by itself when it ends, and the
        // trigger can be set again for the next level.
        var anim = FrameworkScreens.AddAnimator(row.sceneObject, Triggered(name + "Bar", idle, [("ScaleUp", scaleUp)]));
        FrameworkScreens.Sounds(anim);
        return bar;
    }

    /// <summary>
    /// Stacks a check and a cross badge over the day number, both as large as the disc, so
    /// whichever is at scale 1 hides the number. The index counts from zero while name and number
    /// count from one: index 0 gives "Day1" and 1.
    /// </summary>
    private static PassSign Sign(RectTransform grid, int index, Vector2 position)
    {
        var holder = UiKit.Rect("Day" + (index + 1).ToString(CultureInfo.InvariantCulture), grid, UiKit.Centre, position, new Vector2(112, 112));
        UiKit.Sprite("Disc", holder, UiSprites.Circle, UiPalette.CardShade, UiKit.Centre, Vector2.Zero, new Vector2(112, 112));
        UiKit.Label("Number", holder, (index + 1).ToString(CultureInfo.InvariantCulture), 44, UiPalette.InkSoft, UiKit.Centre, Vector2.Zero, new Vector2(110, 110), shadow: new Color(0, 0, 0, 0.05f));
        var check = UiKit.Sprite("Check", holder, UiSprites.Circle, UiPalette.Grass, UiKit.Centre, Vector2.Zero, new Vector2(112, 112));
        // A child of the badge, so it grows with it; the clips turn it separately through the path
        // "Check/Mark". The cross badge is built the same way.
        UiKit.Sprite("Mark", check.rectTransform, UiSprites.Check, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(96, 96));
        var cross = UiKit.Sprite("Cross", holder, UiSprites.Circle, UiPalette.LossRed, UiKit.Centre, Vector2.Zero, new Vector2(112, 112));
        UiKit.Sprite("Mark", cross.rectTransform, UiSprites.Cross, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(96, 96));
        // Both badges start at zero, matching the Empty clip, so neither is visible before the
        // animator has applied a pose.
        check.transform.localScale = Vector3.Zero;
        cross.transform.localScale = Vector3.Zero;

        // The holding clips set both badges, not just the one they show, so a sign looks right
        // whichever state it came from.
        var empty = Clip("Empty", 0.1f).Scale("Check", S(0, 0)).Scale("Cross", S(0, 0));
        var already = Clip("AlreadyChecked", 0.1f).Scale("Check", S(0, 1)).Scale("Cross", S(0, 0));
        var alreadyCrossed = Clip("AlreadyCrossed", 0.1f).Scale("Cross", S(0, 1)).Scale("Check", S(0, 0));
        // Overshoots to 1.25 at 0.35 seconds, then settles at 1 while the mark straightens from
        // -30 degrees. Check and Cross raise the same event key at their end, so a listener cannot
        // tell from the key which of them played.
        var doCheck = Clip("Check", SignSeconds).Scale("Check", S(0, 0, Ease.OutBack), S(0.35f, 1.25f, Ease.InOutQuad), S(SignSeconds, 1))
            .Turn("Check/Mark", R(0, -30, Ease.OutBack), R(0.4f, 0)).Event(SignSeconds, "CrossFinished").Sound(0.05f, SoundTypes.Positive2);
        var doCross = Clip("Cross", SignSeconds).Scale("Cross", S(0, 0, Ease.OutBack), S(0.35f, 1.2f, Ease.InOutQuad), S(SignSeconds, 1))
            .Turn("Cross/Mark", R(0, 40, Ease.OutBack), R(0.4f, 0)).Event(SignSeconds, "CrossFinished");
        // Same pose as AlreadyChecked, but entered when the Check clip has played out. The Already
        // states show a past day at once, with no growth, sound or finish event.
        var checkedHold = Clip("Checked", 0.1f).Scale("Check", S(0, 1)).Scale("Cross", S(0, 0));
        var crossedHold = Clip("Crossed", 0.1f).Scale("Cross", S(0, 1)).Scale("Check", S(0, 0));
        var anim = FrameworkScreens.AddAnimator(holder.sceneObject, FrameworkScreens.Flow("PassSign",
            [empty, already, alreadyCrossed, doCheck, doCross, checkedHold, crossedHold],
            [("AlreadyChecked", "AlreadyChecked"), ("AlreadyCrossed", "AlreadyCrossed"), ("Check", "Check"), ("Cross", "Cross")],
            [("Check", "Checked"), ("Cross", "Crossed")], speedParameter: "Speed"));
        FrameworkScreens.Sounds(anim);
        var sign = holder.sceneObject.AddComponent<PassSign>();
        sign._animator = anim;
        sign._animEvent = FrameworkScreens.Relay(anim);
        return sign;
    }

    /// <summary>
    /// Makes the look, the animator and its relay; the last two come back as out parameters because
    /// Build stores them on the controller. The button stands on the card's bottom edge, its centre
    /// 120 units up.
    /// </summary>
    private static RectTransform Button(RectTransform card, out Animator animator, out AnimEventTriggerDetector relay)
    {
        var holder = UiKit.Rect("Continue", card, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(460, 150));
        holder.localScale = Vector3.Zero;
        // A look only: the tap is read by the card's input relay.
        UiKit.Pill("Rim", holder, UiKit.Darker(UiPalette.Grass, 0.72f), UiKit.Centre, new Vector2(0, -10), new Vector2(460, 150));
        UiKit.Pill("Face", holder, UiPalette.Grass, UiKit.Centre, Vector2.Zero, new Vector2(460, 150));
        // Shifted 30 units left to make room for the ring on the right end: the label box covers x
        // 0 to 400 of the 460 wide button, and the ring begins at 390.
        UiKit.Label("Label", holder, "Continue", 62, Color.white, UiKit.Centre, new Vector2(-30, 0), new Vector2(400, 140));
        var ring = UiKit.Sprite("Ring", holder, UiSprites.Ring, UiPalette.Sun, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(120, 120));
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = 2;
        var hidden = Clip("Hidden", 0.1f).Scale("", S(0, 0));
        var open = Clip("Open", OpenSeconds).Scale("", S(0, 0, Ease.OutBack), S(OpenSeconds, 1)).Event(OpenSeconds, "OpenAnimFinished");
        // Drains the ring linearly from full to empty, so it is half filled at half time, and
        // raises ButtonCountdownFinished at the end. The binding looks up the Image on "Ring" and
        // returns null instead of a setter when there is none.
        var countdown = Clip("Countdown", FrameworkScreens.CountdownSeconds).Scale("", S(0, 1))
            .AddFloat("Ring", o => o.GetComponent<Image>() is { } img ? f => img.fillAmount = f : null, F(0, 1), F(FrameworkScreens.CountdownSeconds, 0))
            .Event(FrameworkScreens.CountdownSeconds, "ButtonCountdownFinished");
        // Keeps the button at full size after the countdown, until the Close trigger arrives.
        var waiting = Clip("Waiting", 0.1f).Scale("", S(0, 1));
        var close = Clip("Close", 0.3f).Scale("", S(0, 1, Ease.InBack), S(0.3f, 0));
        var gone = Clip("Gone", 0.1f).Scale("", S(0, 0));
        // One Open trigger leads through Open and Countdown to Waiting with no further calls;
        // Close leads on to Gone, which holds the button at scale zero.
        animator = FrameworkScreens.AddAnimator(holder.sceneObject, FrameworkScreens.Flow("ContinueButton",
            [hidden, open, countdown, waiting, close, gone],
            [("Open", "Open"), ("Close", "Close")],
            [("Open", "Countdown"), ("Countdown", "Waiting"), ("Close", "Gone")]));
        relay = FrameworkScreens.Relay(animator);
        return holder;
    }
}
