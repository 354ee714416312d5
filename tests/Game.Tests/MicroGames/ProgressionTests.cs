/*
 * Tests the progression bar, which fills one point per level and awards a badge when its last
 * point fills. Rig seeds the cycle length and saved counts before the game is built, and Open
 * starts a session at a level index before opening the micro game. Closing runs in stages: the
 * current point animates, then the badge if the bar is full, and only then is the micro game
 * reported as finished. The tests raise each "Closed" animation event by hand to move it on. A
 * badge is counted and reported later, when the mini game finishes.
 */
using MiniGameSystem.GameData;
using MiniGameSystem.GameMechBehaviours.MicroGames.ProgressionSystem;
using MiniGameSystem.Managers;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;
using Platform.Storage;
using Platform.UI;

namespace Game.Tests.MicroGames;

[Collection("engine")]
public class ProgressionTests
{
    /// <summary>
    /// One factory serves both kinds of point. The end point is a subclass that also shows the
    /// coming badge, so only it gets an image; the flag in the name keeps the two templates apart.
    /// </summary>
    private static Template PointTemplate(bool end) => new("Test/Point/" + end, () =>
    {
        var o = new SceneObject(end ? "End point" : "Point", typeof(RectTransform));
        ProgressionSystemProgressionPoint p = end ? o.AddComponent<ProgressionSystemBarEndPoint>() : o.AddComponent<ProgressionSystemProgressionPoint>();
        p._animator = o.AddComponent<Animator>();
        p._animEventTriggerDetector = o.AddComponent<AnimEventTriggerDetector>();
        if (p is ProgressionSystemBarEndPoint e) e._image = MicroRig.Child<Image>("Badge", o);
        return o;
    });

    private static readonly Template Achievement = new("Test/Achievement", () =>
    {
        var o = new SceneObject("Achievement", typeof(RectTransform));
        var a = o.AddComponent<ProgressionSystemAchievement>();
        a._animator = o.AddComponent<Animator>();
        a._animEventTriggerDetector = o.AddComponent<AnimEventTriggerDetector>();
        a._image = MicroRig.Child<Image>("Badge", o);
        return o;
    });

    private static Func<SceneObject> Template(int sprites = 8) => () =>
    {
        var (root, holder, main) = MicroRig.Layout("Progression");
        var m = holder.AddComponent<ProgressionSystemMicroGame>();
        m.Is2DGame = true;
        m._timeScale = 1f;
        // The sprite names carry their index, so a test can tell from "Badge 2" which list entry
        // was chosen.
        for (int i = 0; i < sprites; i++) m._sprites.Add(MicroRig.Picture("Badge " + i));
        var ui = main.AddComponent<ProgressionSystemUI>();
        ui._achievementPrefab = Achievement;
        var bar = MicroRig.Child<ProgressionSystemBar>("Bar", main);
        bar._progressionSystemProgressionPointPrefab = PointTemplate(false);
        bar._progressionSystemProgressionEndPointPrefab = PointTemplate(true);
        ui._progressionBar = bar;
        m._progressionUI = ui;
        return root;
    };

    /// <summary>
    /// A negative badges value leaves the key unwritten, as on a first start, while 0 would be
    /// saved as a real count. oldBadgeKey holds the value to store under "__BADGE", so "4" saves
    /// the number 4.
    /// </summary>
    private static MicroRig Rig(int badges = -1, string? oldBadgeKey = null) => new(beforeBuild: () =>
    {
        GameConfig.SetProgressionCycle(5);
        if (badges >= 0) Preferences.SetInt("__PROGRESSION_DATA__", badges);
        if (oldBadgeKey is not null) Preferences.SetInt("__BADGE", int.Parse(oldBadgeKey));
    });

    /// <summary>
    /// The session comes first because the bar takes its filled points from the level index when
    /// the micro game opens.
    /// </summary>
    private static ProgressionSystemMicroGame Open(MicroRig m, int levelIndex, int sprites = 8)
    {
        m.Game.OpenSession(levelIndex);
        return m.Open<ProgressionSystemMicroGame>(MicroGameTypes.ProgressionSystem, Template(sprites));
    }

    private static List<ProgressionSystemProgressionPoint> Points(ProgressionSystemMicroGame m) => m._progressionUI!._progressionBar!._barPoints;

    private static void RaiseMiniGameFinished() => MiniGameSystemManager.RaiseMiniGameFinished(MiniGameTypes.CarpetCleaning, true);

    [Fact]
    public void Level_twelve_of_a_five_cycle_starts_with_two_filled_and_closing_fills_the_third_without_a_badge()
    {
        using var m = Rig();
        // With a cycle of 5, level 12 gives 12 % 5 = 2, so points 0 and 1 start filled and closing
        // fills the one at index 2.
        var p = Open(m, 12);
        var points = Points(p);
        Assert.Equal(5, points.Count);
        Assert.IsType<ProgressionSystemBarEndPoint>(points[^1]);
        Assert.Equal(new[] { true, true, false, false, false }, points.Select(x => x.IsOpened));
        // The fallback is -1, so reading 0 proves that the count was written even though none was
        // saved beforehand.
        Assert.Equal(0, Preferences.GetInt("__PROGRESSION_DATA__", -1));
        p.HandleMicroGameClosing(false);
        Assert.True(points[2].IsOpened);
        // The micro game counts as finished only after the point's animation has ended. This is
        // not the last point, so no badge follows.
        points[2]._animEventTriggerDetector!.OnAnimEvent("Closed");
        Assert.Equal(new[] { false }, m.Finished);
        RaiseMiniGameFinished();
        Assert.DoesNotContain("GD_CollectBadge", m.Events);
        Assert.Equal(0, Preferences.GetInt("__PROGRESSION_DATA__", -1));
    }

    [Fact]
    public void The_last_point_plays_the_badge_before_closing_and_the_next_finish_counts_and_reports_it()
    {
        using var m = Rig(badges: 2);
        // 14 % 5 = 4, so closing fills the fifth and last point. The saved count of 2 also serves
        // as the index of the next badge picture, hence "Badge 2".
        var p = Open(m, 14);
        var end = (ProgressionSystemBarEndPoint)Points(p)[^1];
        Assert.Equal("Badge 2", end._image!.sprite!.name);
        p.HandleMicroGameClosing(false);
        end._animEventTriggerDetector!.OnAnimEvent("Closed");
        var badge = p._progressionUI!._achievement!;
        // The end of the point's animation brings up the badge instead of finishing, so nothing is
        // reported until the badge has closed too.
        Assert.Empty(m.Finished);
        Assert.Equal("Badge 2", badge._image!.sprite!.name);
        badge._animEventTriggerDetector!.OnAnimEvent("Closed");
        Assert.Equal(new[] { false }, m.Finished);
        RaiseMiniGameFinished();
        var sent = Assert.Single(m.Game.Analytics, a => a.Name == "GD_CollectBadge");
        Assert.Equal(14, sent.Data!["LevelIndex"]);
        Assert.Equal(LevelIDs.Aa, sent.Data["LevelTag"]);
        // The reported ID is the count after the new badge, 2 + 1 = 3, the same number that is
        // saved, while the picture index was 2.
        Assert.Equal(3, sent.Data["BadgeID"]);
        Assert.Null(sent.Options);
        Assert.Equal(3, Preferences.GetInt("__PROGRESSION_DATA__", -1));
        // A second finish without another full bar must neither report nor count the badge again.
        RaiseMiniGameFinished();
        Assert.Single(m.Game.Analytics, a => a.Name == "GD_CollectBadge");
    }

    [Fact]
    public void A_forced_close_triples_the_point_and_badge_speed_and_still_waits_for_their_end()
    {
        using var m = Rig();
        var p = Open(m, 14);
        var end = Points(p)[^1];
        // Forcing the close speeds up the animations but does not skip them; both "Closed" events
        // are still needed before the micro game finishes.
        p.ForceMicroGameClosing(false);
        Assert.Equal(3f, end._animator!.speed);
        end._animEventTriggerDetector!.OnAnimEvent("Closed");
        var badge = p._progressionUI!._achievement!;
        Assert.Equal(3f, badge._animator!.speed);
        Assert.Empty(m.Finished);
        badge._animEventTriggerDetector!.OnAnimEvent("Closed");
        Assert.Equal(new[] { false }, m.Finished);
    }

    [Fact]
    public void A_badge_count_past_the_picture_list_shows_the_last_picture_and_an_old_badge_value_is_read()
    {
        using (var m = Rig(badges: 3))
        {
            // Three pictures have indexes 0 to 2, so a count of 3 would run past the list; the
            // last picture is shown instead.
            var p = Open(m, 0, sprites: 3);
            Assert.Equal("Badge 2", ((ProgressionSystemBarEndPoint)Points(p)[^1])._image!.sprite!.name);
        }
        // Only the old key is saved here, and its value becomes the achievement count.
        using (var m = Rig(oldBadgeKey: "4"))
        {
            var p = Open(m, 0);
            Assert.Equal(4, p.FinishedAchievementCount);
        }
    }
}
