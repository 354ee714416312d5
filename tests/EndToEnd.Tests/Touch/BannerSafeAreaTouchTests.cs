using System.Numerics;
using General.Customer.Scripts;
using Platform.Math;
using Platform.Scene;
using Platform.UI;

namespace EndToEnd.Tests.Touch;

/// <summary>
/// While a banner is shown the screens leave its strip free, at the bottom and at the top: no control lies
/// under it, and the VIP customer's Skip (at the bottom of the room) answers a finger with no video to watch.
/// </summary>
[Collection("engine")]
public sealed class BannerSafeAreaTouchTests
{
    private static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    private static bool Overlaps(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>Every shown, interactable control of the game whose rectangle runs into the banner's strip.</summary>
    internal static List<string> ControlsUnder(World world, Rect strip) =>
        world.FindObjectsOfType<Selectable>()
            .Where(s => s.isActiveAndEnabled && s.interactable && s.transform is RectTransform && s.sceneObject.transform.root.sceneObject.name != "Simulated Banner")
            .Where(s => Overlaps(ScreenRect((RectTransform)s.transform), strip))
            .Select(s => s.sceneObject.name + " " + ScreenRect((RectTransform)s.transform))
            .ToList();

    [Theory]
    [InlineData("BottomCenter")]
    [InlineData("TopCenter")]
    public void No_control_lies_under_the_banner_and_a_vip_customer_without_a_video_can_be_skipped(string position)
    {
        using var game = new TouchGame(new() { ["CustomerLevelIndex"] = 5, ["Day"] = 5 }, new()
        {
            ["sdk-settings.json"] = "{\"STR_BANNER_CUSTOM_POSITION\": \"" + position + "\"}",
            ["settings.json"] = "{\"ads\": {\"fill\": {\"rewarded\": \"nofill\"}}}",
        });
        game.WaitForRoom(decorationButton: false);
        var room = CustomerRoomManager.Instance!;
        var skip = room.CustomerManager._customerReferences._skipButton!;
        game.RunUntil(() => skip.sceneObject.activeInHierarchy && skip.transform.localScale.X > 0.99f
            && game.Host.World.Find("Banner Strip") is { activeInHierarchy: true }, 20f);
        var strip = ScreenRect((RectTransform)game.Host.World.Find("Banner Strip")!.transform);
        if (position.StartsWith("Top", StringComparison.Ordinal)) Assert.Equal(Platform.Rendering.Screen.height, strip.y + strip.height, 1f);
        else Assert.Equal(0f, strip.y, 1f);

        Assert.Empty(ControlsUnder(game.Host.World, strip));
        bool skipped = false;
        room.SkipPressed += () => skipped = true;
        game.Tap(skip);
        Assert.True(skipped);
    }
}
