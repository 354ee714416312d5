using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Desktop.Demos;

/// <summary>
/// Presses what a demo key names as a player would: a click at the object's point on the screen, played
/// through the input system, so that the event system finds the object under it and the real input path runs.
/// Under a script the click joins the script's simulated input; in a plain window it is laid over the mouse.
/// </summary>
public static class DemoPointer
{
    /// <summary>Clicks the middle of a UI element (its rectangle is in screen pixels under an overlay canvas).</summary>
    public static void Click(Component? ui)
    {
        if (ui is null || !ui.sceneObject.activeInHierarchy || ui.transform is not RectTransform rect)
        {
            Log.Info("demo: nothing to press there yet");
            return;
        }
        Click(rect.WorldRect().center);
    }

    /// <summary>Taps a 3D object at its collider's centre, seen through the frontmost camera that draws its layer.</summary>
    public static void Tap(Collider? collider)
    {
        if (collider is null || !collider.sceneObject.activeInHierarchy) { Log.Info("demo: nothing to tap there yet"); return; }
        if (ScreenPoint(collider.bounds.center, collider.sceneObject.layer) is { } p) Click(p);
        else Log.Info("demo: no camera shows that object");
    }

    /// <summary>Where <paramref name="world"/> shows on the screen through the frontmost active camera that draws <paramref name="layer"/>.</summary>
    public static Vector2? ScreenPoint(Vector3 world, int layer)
    {
        Camera? best = null;
        foreach (var c in Camera.allCameras)
        {
            if (!c.isActiveAndEnabled || (c.cullingMask & (1 << layer)) == 0) continue;
            if (best is null || c.depth > best.depth) best = c;
        }
        if (best is null) return null;
        var s = best.WorldToScreenPoint(world);
        return s.Z <= 0 ? null : new Vector2(s.X, s.Y);
    }

    /// <summary>A left click at a point of the game area (pixels from its bottom-left corner): down in one frame, up in the next.</summary>
    public static void Click(Vector2 screen)
    {
        var input = InputSystem.Current;
        if (input.Source is SimulatedInput simulated) simulated.Click(screen);
        else
        {
            if (input.Source is not PointerOverlay overlay) input.Source = overlay = new PointerOverlay(input.Source);
            overlay.Click(screen);
        }
    }

    /// <summary>The window's own devices, with queued clicks laid over the mouse one step a frame.</summary>
    private sealed class PointerOverlay(IInputSource inner) : IInputSource
    {
        private readonly Queue<(Vector2 Position, bool Down)> _steps = new();

        public void Click(Vector2 p)
        {
            _steps.Enqueue((p, true));
            _steps.Enqueue((p, false));
        }

        public void Poll(RawInput into)
        {
            inner.Poll(into);
            if (_steps.Count == 0) return;
            var (position, down) = _steps.Dequeue();
            into.mousePosition = position;
            into.mouseButtons[0] = down;
        }

        public string GetClipboardText() => inner.GetClipboardText();
        public void SetClipboardText(string text) => inner.SetClipboardText(text);
    }
}
