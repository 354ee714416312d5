/*
 * Plays each micro game's demo from a short script and checks the pictures and logs it leaves.
 * Families maps a demo name to its frame count, its script and a check; the single theory takes
 * its cases from the keys, runs the demo once and hands the result to that check. Many checks read
 * the same point in an early and a later shot, so that the change of colour proves the key worked.
 * The points are fixed pixels, so a changed layout means new numbers here.
 */
using Content.FrameworkUi;
using Content.MicroGames;
using Platform.Math;

namespace Window.Tests;

/// <summary>
/// The micro-game demos in a real window, one run per family: the keys press through the window's input at the
/// objects' screen points, and a few pixels of each micro game's own colours are checked at its opening and after
/// its main key (seeded, so the pictures repeat).
/// </summary>
public class MicroGameDemoWindowTests : IDisposable
{
    private readonly DemoWindow _window = new("micro");

    public void Dispose() => _window.Dispose();

    /// <summary>
    /// Takes 0 to 255 channels, as an image viewer shows them, to the 0 to 1 range of Color, fully
    /// opaque.
    /// </summary>
    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// The shot, the part and the point go into the label, so a failure tells which of the many
    /// checks it was.
    /// </summary>
    private static void Pixel(DemoWindow.Result run, string shot, int x, int y, Color expected, string what) =>
        DemoWindow.Near(expected, DemoWindow.At(run[shot], x, y), $"{shot} {what} at ({x}, {y})", tolerance: 24);

    /// <summary>Whether the colour shows anywhere in the play area, between the panel's top row and the banner.</summary>
    private static bool Shows(DemoWindow.Result run, string shot, Color colour) => DemoWindow.Anywhere(run[shot], colour, 0, 130, 540, 880, tolerance: 12);

    // Rewarded ads: the demos write half-second ads into settings.json; Escape closes the ad once its reward has come.
    private sealed record Family(int Frames, string[] Script, Action<DemoWindow.Result> Check);

    private static readonly Color Cream = Rgb(255, 255, 230), WheelCoral = Rgb(255, 142, 112), WheelWall = Rgb(255, 233, 172), MegaGold = Rgb(255, 228, 65);
    private static readonly Color RoomWall = Rgb(109, 79, 131), KeyGold = Rgb(223, 147, 39), ChestWood = Rgb(164, 100, 61);
    private static readonly Color LidCoral = Rgb(217, 104, 88), PlateViolet = Rgb(85, 70, 142), Keyhole = Rgb(25, 19, 44), SlotKey = Rgb(255, 207, 68);
    private static readonly Color SelectedFrame = Rgb(248, 206, 98), Empty = Rgb(237, 227, 212), Bronze = Rgb(205, 127, 50), LitCap = Rgb(83, 152, 255);
    private static readonly Color NoteInBalloon = Rgb(161, 233, 187), GemInBalloon = Rgb(131, 158, 243);

    /// <summary>
    /// Script lines read "at frame action". The frame count must lie past the last shot; here it
    /// leaves 5 to 10 frames after it.
    /// </summary>
    private static readonly Dictionary<string, Family> Families = new()
    {
        ["micro-wheel"] = new(470, ["at 85 shot open.png", "at 90 key Alpha1", "at 120 shot spin.png", "at 465 shot mega.png"], run =>
        {
            // The points (170, 709) and (200, 400) are read again in spin.png, 30 frames after the
            // key: the button has given way to the wall and the cream slice to a coral one.
            Pixel(run, "open.png", 170, 709, MicroGameContent.Coral, "SPIN! button");
            Pixel(run, "open.png", 200, 400, Cream, "cream slice at rest");
            Pixel(run, "spin.png", 170, 709, WheelWall, "wall where the pressed SPIN! button was");
            Pixel(run, "spin.png", 200, 400, WheelCoral, "coral slice turned under the same point");
            // Taken 375 frames after the key, once the first spin is over and the rewarded wheel
            // has come.
            Pixel(run, "mega.png", 60, 480, MegaGold, "rewarded wheel's gold rim");
            Pixel(run, "mega.png", 170, 669, UiPalette.Teal, "Spin the Mega Wheel button");
        }),
        ["micro-chestroom"] = new(175, ["at 85 shot open.png", "at 90 key Alpha1", "at 95 key Alpha2", "at 170 shot two.png"], run =>
        {
            Pixel(run, "open.png", 118, 308, KeyGold, "second key on the shelf");
            Pixel(run, "open.png", 110, 445, ChestWood, "closed lid of the first chest");
            // Two presses spend two of the three keys: the second key's place shows the wall,
            // while the third, 48 pixels to the right, is still there.
            Pixel(run, "two.png", 118, 308, RoomWall, "wall where the used key was");
            Pixel(run, "two.png", 166, 308, KeyGold, "third key still on the shelf");
            Pixel(run, "two.png", 110, 445, RoomWall, "wall behind the first chest's open lid");
            Pixel(run, "two.png", 430, 445, ChestWood, "closed lid of the third chest");
            Pixel(run, "two.png", 450, 754, UiPalette.InkSoft, "Leave button");
            Pixel(run, "two.png", 66, 754, UiPalette.Teal, "3 more keys button");
        }),
        ["micro-itempopup"] = new(170, ["at 85 shot open.png", "at 90 key Alpha1", "at 130 key Escape", "at 160 shot reveal.png"], run =>
        {
            // Alpha1 starts the ad and Escape comes 40 frames later; an earlier Escape could come
            // before the reward.
            Pixel(run, "open.png", 100, 300, UiPalette.Card, "card face");
            Pixel(run, "open.png", 200, 545, UiPalette.Teal, "Get it button");
            Pixel(run, "reveal.png", 200, 545, UiPalette.Card, "card face where the buttons made way for the reveal");
            // Thin letters have no pixel that is sure to be filled, so a small rectangle is
            // searched, with a tight tolerance of 6 to keep other greens out.
            Assert.True(DemoWindow.Anywhere(run["reveal.png"], MicroGameContent.Green, 180, 505, 360, 525, tolerance: 6), "reveal.png: the green \"Unlocked!\"");
        }),
        ["micro-mysterybox"] = new(170, ["at 85 shot open.png", "at 90 key Alpha1", "at 130 key Escape", "at 160 shot reveal.png"], run =>
        {
            Pixel(run, "open.png", 225, 430, MicroGameContent.Coral, "gift box");
            Pixel(run, "open.png", 270, 305, LidCoral, "its lid");
            Pixel(run, "open.png", 200, 545, UiPalette.Teal, "Open it button");
            // The lid's point from open.png: coral before, gold once the item has risen there.
            Pixel(run, "reveal.png", 270, 305, MicroGameContent.Gold, "the item lifted out where the lid was");
            Pixel(run, "reveal.png", 200, 545, UiPalette.Card, "card face where the buttons were");
        }),
        ["micro-toolset"] = new(155, ["at 90 key M", "at 93 key M", "at 96 key Alpha2", "at 150 shot bought.png"], run =>
        {
            Pixel(run, "bought.png", 230, 795, UiPalette.Card, "tray");
            Pixel(run, "bought.png", 330, 659, SelectedFrame, "bought slot's selected frame");
            // Read with the check above, this shows that the selection moved to the bought slot
            // and did not just spread to it.
            Pixel(run, "bought.png", 235, 700, UiPalette.Card, "first slot's frame back to the regular colour");
            Pixel(run, "bought.png", 370, 790, UiPalette.Card, "tray where the bought slot's price tag was");
            Pixel(run, "bought.png", 440, 709, UiPalette.Teal, "watch-ad tag of the third slot");
        }),
        ["micro-keys"] = new(185, ["at 85 shot open.png", "at 90 key Alpha1", "at 180 shot room.png"], run =>
        {
            // The saved count of 2 fills two slots, so the one key press completes the set of
            // three and leads to the chest room.
            Pixel(run, "open.png", 270, 222, SlotKey, "key in the second slot (saved count 2)");
            Pixel(run, "open.png", 378, 270, PlateViolet, "empty third plate");
            Pixel(run, "open.png", 378, 245, Keyhole, "its keyhole");
            // This point and the next are also used by micro-chestroom, so a change of that room's
            // layout has to be made in both.
            Pixel(run, "room.png", 450, 754, UiPalette.InkSoft, "chest room's Leave button after the third key");
            Pixel(run, "room.png", 166, 308, KeyGold, "three fresh keys on the shelf");
        }),
        ["micro-progression"] = new(395, ["at 85 shot open.png", "at 90 key F", "at 310 key F", "at 390 shot badge.png"], run =>
        {
            Pixel(run, "open.png", 262, 152, UiPalette.Teal, "third point filled (saved level index 3)");
            // The point that the finished level must fill: empty here and teal in badge.png, at
            // the same place.
            Pixel(run, "open.png", 300, 152, Empty, "fourth point still empty");
            Pixel(run, "badge.png", 300, 152, UiPalette.Teal, "fourth point filled by the finished level");
            Pixel(run, "badge.png", 200, 400, Bronze, "the first badge, large");
        }),
        ["micro-balloons"] = new(155, ["at 85 shot open.png", "at 90 key Alpha1", "at 130 key Escape", "at 150 shot pop.png"], run =>
        {
            // The balloons drift, so the whole play area is searched for their colours instead of
            // one point.
            Assert.True(Shows(run, "open.png", NoteInBalloon), "open.png: the banknote inside the green balloon");
            Assert.True(Shows(run, "open.png", GemInBalloon), "open.png: the gem inside the purple balloon");
            Assert.Contains("MoneyBubbleFloating3DRewardedPrimaryMoneyOverlayUI", run.Log("ads"));
            Assert.Contains("GD_Rewarded_PrizeBalloon_Pop", run.Log("analytics-tally"));
            // Both colours are looked for again: the popped balloon's must be gone and the other's
            // still there, which shows that only one was taken.
            Assert.False(Shows(run, "pop.png", NoteInBalloon), "pop.png: the green balloon is gone");
            Assert.True(Shows(run, "pop.png", GemInBalloon), "pop.png: the purple balloon still drifts");
        }),
        ["micro-character"] = new(245, ["at 85 shot open.png", "at 90 key Alpha1", "at 130 key Escape", "at 240 shot worn.png"], run =>
        {
            Pixel(run, "open.png", 100, 300, UiPalette.Card, "\"New look!\" card");
            Pixel(run, "open.png", 200, 545, UiPalette.Teal, "Get it button");
            // The shot waits 110 frames after Escape, so that the card has gone and the mascot
            // wears the cap.
            Pixel(run, "worn.png", 270, 265, LitCap, "the mascot's new blue cap");
        }),
    };

    /// <summary>
    /// Built from the dictionary's keys, so a new entry in Families becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> FamilyNames => new(Families.Keys);

    [LongRun]
    [WindowTheory]
    [MemberData(nameof(FamilyNames))]
    public void Each_micro_game_shows_its_own_colours_at_its_opening_and_after_its_main_key(string demo)
    {
        var family = Families[demo];
        // The fixed seed makes chance repeat, which the fixed points and colours rely on.
        family.Check(_window.Run(demo, family.Frames, family.Script, seed: 1));
    }
}
