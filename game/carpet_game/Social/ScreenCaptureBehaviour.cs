using System.Collections;
using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Takes the before photo and the social photo of the carpet at the end of a frame.</summary>
public sealed class ScreenCaptureBehaviour : Behaviour
{
    internal Image? _beforePhoto;
    internal Image? _socialMediaPhoto;
    internal Camera? _captureCamera;
    internal int _renderCullingMask = -1;
    internal int _renderCullingMaskWithUI = -1;
    private int _initialLayerMask;
    public Texture? ScreenshotTexture { get; set; }
    public Sprite? ScreenshotSprite;
    public Sprite? MySprite;

    public void Shot()
    {
        if (_captureCamera is not null) _initialLayerMask = _captureCamera.cullingMask;
        StartRoutine(Capture(false, null));
    }

    public void ShotToSocialMedia(Action? callback)
    {
        if (_captureCamera is not null) _initialLayerMask = _captureCamera.cullingMask;
        StartRoutine(Capture(true, callback));
    }

    private IEnumerator Capture(bool social, Action? callback)
    {
        if (_captureCamera is not null) _captureCamera.cullingMask = social ? _renderCullingMaskWithUI : _renderCullingMask;
        yield return new WaitForEndOfFrame();
        if (social) callback?.Invoke();
        // What the capture camera draws with the photo's mask, at the screen's size: a read of the whole screen
        // would also hold the framework's top bar, the no-ads icon and the ad stand-ins' banner and cards,
        // which on a phone are views of their own over the game and never in its captures.
        ScreenshotTexture = _captureCamera is not null
            ? ScreenCapture.CaptureCamera(_captureCamera, System.Math.Max(1, Screen.width), System.Math.Max(1, Screen.height), TextureFormat.RGB24)
            : ScreenCapture.CaptureScreenshotAsTexture(TextureFormat.RGB24);
        var copy = new Texture(ScreenshotTexture.width, ScreenshotTexture.height, TextureFormat.RGB24) { name = social ? "Social Photo" : "Before Photo" };
        ScreenshotTexture.Pixels.CopyTo(copy.Pixels);
        copy.MarkAllDirty();
        var sprite = Sprite.Create(copy, new Rect(0, 0, copy.width, copy.height), new Vector2(0.5f, 0.5f));
        if (social)
        {
            ScreenshotSprite = sprite;
            if (_socialMediaPhoto is not null) _socialMediaPhoto.sprite = sprite;
        }
        else if (_beforePhoto is not null) _beforePhoto.sprite = sprite;
        if (_captureCamera is not null) _captureCamera.cullingMask = _initialLayerMask;
    }
}
