using System.Numerics;
using Content.Carpet;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Testing;

namespace Game.Tests.Carpet;

/// <summary>The before-and-after card after Done and the post's particles.</summary>
[Collection("engine")]
public class PostEffectsTests
{
    private static (HeadlessHost Host, CarpetRig Rig) Job()
    {
        var host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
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
        Assert.Equal(Vector3.Zero, card.localScale);
        Assert.Same(rig.Gameplay._screenCaptureBehaviour!._beforePhoto, card.Find("Before Photo")!.GetComponent<Platform.UI.Image>());

        stages.Dispose();
        host.StepSeconds(0.45f);
        Assert.False(animator.enabled);
        host.StepSeconds(0.1f);
        Assert.True(animator.enabled);
        host.StepSeconds(1.2f);
        Assert.True(card.localScale.X > 0.7f, $"the card shows at {card.localScale.X}");
        host.StepSeconds(1.5f);
        var rt = (Platform.UI.RectTransform)card;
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
        host.StepSeconds(CarpetEffects.LikeBurstDelay + 0.15f);
        Assert.Equal(positive, comments.EmojiParticlePositive!.particleCount > 0);
        Assert.Equal(!positive, comments.EmojiParticleNegative!.particleCount > 0);
        Assert.Equal(positive, post._likeSection.LikeParticle!.particleCount > 0);
        Assert.Empty(host.Errors);
    }
}
