using MiniGameSystem.UI;
using Platform.Animation;
using Platform.UI;

namespace Content.Tests;

[Collection("engine")]
public class ScreenContentTests
{
    [Fact]
    public void Toast_debug()
    {
        using var f = new ContentFixture();
        var toast = f.Registry.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)!;
        toast.ShowFeedBackText("Hello");
        f.Step(10);
        var group = toast._mainObject!.GetComponent<CanvasGroup>()!;
        Assert.True(toast._mainObject.activeInHierarchy);
        Assert.Equal("Show", toast._feedbackAnimator!.GetCurrentStateInfo(0).name);
        Assert.True(group.alpha > 0.5f, "alpha " + group.alpha);
    }
}
