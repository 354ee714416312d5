using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Takes the before photo and the social photo of the carpet at the end of a frame.</summary>
public sealed class ScreenCaptureBehaviour : Behaviour
{
    /// <summary>
    /// The capture and the two photos, kept by size from one job to the next: each customer's photos are taken into
    /// the previous customer's pictures, which nothing shows by then (the job that showed them is gone, and its
    /// card's photo is in its file), instead of into three new screen-sized pictures.
    /// </summary>
    private sealed class Pictures
    {
        public Texture? Capture;
        public Sprite? Before, Social;

        /// <summary>The kept picture, made anew (opaque black RGB) when there is none of the size.</summary>
        public static Texture Fit(ref Texture? kept, int width, int height, string name)
        {
            if (kept is { IsUnloaded: false } texture && texture.width == width && texture.height == height) return texture;
            return kept = new Texture(width, height, TextureFormat.RGB24) { name = name };
        }

        /// <summary>The kept photo of the whole picture, its pivot at the centre, made anew when there is none of the size.</summary>
        public static Sprite Fit(ref Sprite? kept, int width, int height, string name)
        {
            if (kept is { texture.IsUnloaded: false } sprite && sprite.texture.width == width && sprite.texture.height == height) return sprite;
            Texture? texture = null;
            return kept = Sprite.Create(Fit(ref texture, width, height, name), new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
        }
    }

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
        var pictures = EngineLocal<Pictures>.Value;
        int width = System.Math.Max(1, Screen.width), height = System.Math.Max(1, Screen.height);
        var capture = ScreenshotTexture = Pictures.Fit(ref pictures.Capture, width, height, "Capture");
        if (_captureCamera is not null) ScreenCapture.CaptureCamera(_captureCamera, capture);
        else ScreenCapture.CaptureScreenshot(capture);
        var sprite = social ? Pictures.Fit(ref pictures.Social, width, height, "Social Photo") : Pictures.Fit(ref pictures.Before, width, height, "Before Photo");
        capture.Pixels.CopyTo(sprite.texture.Pixels);
        sprite.texture.MarkAllDirty();
        if (social)
        {
            ScreenshotSprite = sprite;
            if (_socialMediaPhoto is not null) _socialMediaPhoto.sprite = sprite;
        }
        else if (_beforePhoto is not null) _beforePhoto.sprite = sprite;
        if (_captureCamera is not null) _captureCamera.cullingMask = _initialLayerMask;
    }
}
