/*
 * Plays the end of a job on a headless host: the before-and-after card, then the social post with
 * its particles, likes and comments. Each test gets a host and rig from Job, triggers one effect
 * by Dispose or Activate, and steps time to just before and just after the moments that matter.
 * The host's seed drives the random values, so the likes test runs several seeds.
 */
using System.Numerics;
using Content.Carpet;
using Platform.Testing;

namespace Game.Tests.Carpet;

/// <summary>The before-and-after card after Done and the post's particles.</summary>
[Collection("engine")]
public class PostEffectsTests
{
    /// <summary>
    /// Steps six frames so that the job is loaded before a test looks at it. The caller owns the
    /// host and must dispose it, which the tests do through a using variable.
    /// </summary>
    private static (HeadlessHost Host, CarpetRig Rig) Job(int seed = 12345)
    {
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = [], Seed = seed });
        var rig = CarpetRig.Build();
        host.Step(6);
        return (host, rig);
    }

    [Fact]
    public void The_before_photo_waits_until_half_a_second_after_done_then_pops_up_and_slides_aside()
    {
        var (host, rig) = Job();
        using var _ = host;
        var stages = rig.Gameplay._stageManager!;
        var animator = stages.BeforeAfterAnimator!;
        var card = animator.transform;
        Assert.False(animator.enabled);
        // The card is hidden by a scale of zero and its animator is off, so it cannot show before
        // its time.
        Assert.Equal(Vector3.Zero, card.localScale);
        Assert.Same(rig.Gameplay._screenCaptureBehaviour!._beforePhoto, card.Find("Before Photo")!.GetComponent<Platform.UI.Image>());

        // Disposing the stage manager is what starts the card's delay here. The animator is still
        // off at 0.45 s and on by 0.55 s.
        stages.Dispose();
        host.StepSeconds(0.45f);
        Assert.False(animator.enabled);
        host.StepSeconds(0.1f);
        Assert.True(animator.enabled);
        host.StepSeconds(1.2f);
        Assert.True(card.localScale.X > 0.7f, $"the card shows at {card.localScale.X}");
        host.StepSeconds(1.5f);
        var rt = (Platform.UI.RectTransform)card;
        // By now the card has shrunk below half size and moved more than 200 units left of its
        // anchor, clear of the large size checked 1.5 s earlier.
        Assert.True(card.localScale.X < 0.5f && rt.anchoredPosition.X < -200f, $"the card rests at {rt.anchoredPosition} scale {card.localScale.X}");
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_positive_post_floats_smiles_and_bursts_hearts_a_negative_one_only_floats_frowns(bool positive)
    {
        var (host, rig) = Job();
        using var _ = host;
        var post = rig.Screen.SocialMediaManager!;
        var comments = post._commentSection;
        post.Activate(positive);
        // The extra 0.15 s leaves time for the delayed hearts to appear, so an empty like particle
        // on a negative post means none were sent.
        host.StepSeconds(CarpetEffects.LikeBurstDelay + 0.15f);
        Assert.Equal(positive, comments.EmojiParticlePositive!.particleCount > 0);
        Assert.Equal(!positive, comments.EmojiParticleNegative!.particleCount > 0);
        Assert.Equal(positive, post._likeSection.LikeParticle!.particleCount > 0);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The count reads 0 at 0.45 s, is strictly between at 1.55 s and has reached its target at
    /// 2.55 s. Both ranges start at 10 or more, so there is room for a value in between.
    /// </summary>
    [Theory]
    [InlineData(true, 1000, 4999)]
    [InlineData(false, 10, 999)]
    public void The_likes_land_in_their_range_and_count_from_half_a_second_to_two_and_a_half(bool positive, int low, int high)
    {
        var all = new List<int>();
        for (int seed = 1; seed <= 8; seed++)
        {
            var (host, rig) = Job(seed);
            using var _ = host;
            var post = rig.Screen.SocialMediaManager!;
            var likes = post._likeSection.Likes!;
            post.Activate(positive);
            host.StepSeconds(0.45f);
            Assert.Equal("0", likes.text);
            host.StepSeconds(1.1f);
            // This parse accepts no group separators, so the likes must be written as plain
            // digits, such as 4999.
            int midway = int.Parse(likes.text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(midway, 1, post.TargetLikes - 1);
            host.StepSeconds(1.0f);
            Assert.Equal(post.TargetLikes.ToString(System.Globalization.CultureInfo.InvariantCulture), likes.text);
            Assert.InRange(post.TargetLikes, low, high);
            all.Add(post.TargetLikes);
        }
        // Eight seeds must give at least five different targets; a few may coincide by chance
        // without failing the test.
        Assert.True(all.Distinct().Count() > 4, "the likes do not vary with the seed");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_post_shows_fifteen_comments_by_nicknames_and_the_photo_camera_keeps_its_mask(bool positive)
    {
        var (host, rig) = Job();
        using var _ = host;
        var post = rig.Screen.SocialMediaManager!;
        var capture = rig.Gameplay._screenCaptureBehaviour!;
        int mask = capture._captureCamera!.cullingMask;
        post.Activate(positive);
        host.Step(3);
        var lines = post._commentSection.Text!.text.Split('\n');
        Assert.Equal(16, lines.Length); // each line ends with a line feed
        Assert.Equal("", lines[^1]);
        // Good and bad comments come from separate pools, and each shown text must equal a whole
        // line of the pool that fits the post.
        var pool = (positive ? CarpetTexts.GoodComments : CarpetTexts.BadComments).Split('\n');
        foreach (var line in lines[..^1])
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, "^<color=blue><size=42><b>([^<]+)</size></b></color>: (.*)$");
            Assert.True(m.Success, line);
            Assert.Contains(m.Groups[2].Value, pool);
        }
        // Activating the post has taken the social photo, which changes the camera's mask while it
        // draws; the mask must be back afterwards.
        Assert.Equal(mask, capture._captureCamera.cullingMask);
        Assert.NotNull(capture.ScreenshotSprite);
        Assert.Equal(1f, post._canvasGroup!.alpha);
    }
}
