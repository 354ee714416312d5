using System.Numerics;
using Platform.Input;
using Platform.Scene;
using Platform.Sdks;
using Platform.Sdks.Ads;
using Platform.UI;
using Platform.UI.Events;

namespace Platform.Testing;

/// <summary>
/// Presses the screen as a player's finger does: a touch at a control's place goes through the input and the
/// event system, so whatever lies over the control takes it. Use this instead of calling a button's click.
/// </summary>
public static class Finger
{
    private static SimulatedInput Input => InputSystem.Current.Simulated;

    /// <summary>The screen point (y up from the bottom-left) at the centre of a control on a screen.</summary>
    public static Vector2 CentreOf(Component control)
    {
        var rt = control.transform as RectTransform
            ?? throw new InvalidOperationException($"'{control.sceneObject.name}' is not on a screen.");
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>Taps the centre of <paramref name="control"/> and steps until the touch has been played.</summary>
    public static void Tap(HeadlessHost host, Component control) => TapAt(host, CentreOf(control));

    /// <summary>Taps a screen point and steps until the touch has been played, plus one frame.</summary>
    public static void TapAt(HeadlessHost host, Vector2 point)
    {
        Input.Tap(point);
        Play(host);
    }

    /// <summary>Drags a finger from one screen point to another over <paramref name="steps"/> frames.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 8)
    {
        Input.Drag(from, to, steps);
        Play(host);
    }

    /// <summary>
    /// A screen point where a ray of <paramref name="camera"/> meets <paramref name="target"/> before any other collider
    /// (tried at the centre of its bounds, then on a grid through them), or null when no such point is on the screen.
    /// </summary>
    public static Vector2? PointOn(Platform.Rendering.Camera camera, Platform.Physics.Collider target, int layerMask = Platform.Physics.LayerMask.DefaultRaycastLayers)
    {
        var b = target.bounds;
        const int n = 5;
        for (int k = -1; k < n * n * n; k++)
        {
            var world = b.center;
            if (k >= 0)
            {
                int i = k % n, j = k / n % n, l = k / (n * n);
                world += new Vector3((i - 2) / 2.5f * b.extents.X, (l - 2) / 2.5f * b.extents.Y, (j - 2) / 2.5f * b.extents.Z);
            }
            var s = camera.WorldToScreenPoint(world);
            if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X >= Platform.Rendering.Screen.width || s.Y >= Platform.Rendering.Screen.height) continue;
            var p = new Vector2(s.X, s.Y);
            if (Platform.Physics.Physics.Raycast(camera.ScreenPointToRay(p), out var hit, float.PositiveInfinity, layerMask) && ReferenceEquals(hit.collider, target))
                return p;
        }
        return null;
    }

    /// <summary>Everything under a screen point, topmost first, as the event system sees it.</summary>
    public static List<RaycastResult> HitsAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        EventSystem.current.RaycastAll(point, results);
        return results;
    }

    /// <summary>The object that a finger at <paramref name="point"/> would press first, or null.</summary>
    public static SceneObject? TopAt(Vector2 point)
    {
        var hits = HitsAt(point);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    /// <summary>True when a press at the control's centre reaches the control itself or one of its children.</summary>
    public static bool Reaches(Component control)
    {
        var top = TopAt(CentreOf(control));
        for (var t = top?.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t.sceneObject, control.sceneObject)) return true;
        return false;
    }

    /// <summary>A readable line for a failed reach: the control and what lies over it.</summary>
    public static string DescribeCover(Component control)
    {
        var point = CentreOf(control);
        var hits = HitsAt(point);
        string over = hits.Count == 0 ? "nothing" : string.Join(", ", hits.Take(3).Select(h => PathOf(h.gameObject)));
        return $"'{control.sceneObject.name}' at ({point.X:0.#}, {point.Y:0.#}): under the finger {over}";
    }

    /// <summary>
    /// True when the control is one a finger could press now: an interactable <see cref="Selectable"/>, active in
    /// the hierarchy, with a rect of some size whose centre lies on the screen.
    /// </summary>
    public static bool IsPressable(Selectable control)
    {
        if (!control.IsInteractable() || !control.sceneObject.activeInHierarchy || control.transform is not RectTransform rt) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float w = corners[2].X - corners[0].X, h = corners[2].Y - corners[0].Y;
        if (w < 1f || h < 1f) return false;
        var c = CentreOf(control);
        if (c.X < 0 || c.Y < 0 || c.X >= Platform.Rendering.Screen.width || c.Y >= Platform.Rendering.Screen.height) return false;
        return IsDrawnAt(control.transform, c);
    }

    /// <summary>False when a canvas group above fades the object out, or a mask above clips the point away.</summary>
    private static bool IsDrawnAt(Transform t, Vector2 point)
    {
        float alpha = 1f;
        bool ignoreAbove = false;
        for (var p = t; p is not null; p = p.parent)
        {
            foreach (var c in p.sceneObject.components)
            {
                switch (c)
                {
                    case CanvasGroup { enabled: true } g when !ignoreAbove:
                        alpha *= g.alpha;
                        ignoreAbove = g.ignoreParentGroups;
                        break;
                    case RectMask2D { enabled: true } or Mask { enabled: true }:
                        if (p is RectTransform mask && !mask.ContainsScreenPoint(point)) return false;
                        break;
                    case Canvas { enabled: false }:
                        return false;
                }
            }
        }
        return alpha > 0.01f;
    }

    /// <summary>Taps the control and throws, naming what lies over it, when the finger would not reach it.</summary>
    public static void TapReachable(HeadlessHost host, Component control)
    {
        if (!Reaches(control)) throw new InvalidOperationException("A finger cannot press " + DescribeCover(control));
        Tap(host, control);
    }

    /// <summary>The full-screen ad the ad stand-in shows now, or null.</summary>
    public static FullScreenAdView? ShownAd(out AdKind kind)
    {
        kind = AdKind.Interstitial;
        var engine = Platform.Core.Engine.Current;
        if (engine is null || !engine.TryGetSystem<ModalLayer>(out var modals) || modals is not { IsShown: true }) return null;
        if (!engine.TryGetSystem<SdkStandIns>(out var standIns) || standIns!.Ads is not SimulatedAdMediation ads || ads.ShownKind is not { } shown) return null;
        kind = shown;
        return ads.ShownView;
    }

    /// <summary>
    /// Closes a shown full-screen ad as a player does: waits for its close button (for a rewarded ad, also for the
    /// reward) at most <paramref name="seconds"/> of game time and taps it. False when no ad was shown.
    /// </summary>
    public static bool CloseShownAd(HeadlessHost host, float seconds = 40f)
    {
        if (ShownAd(out var kind) is not { } view) return false;
        bool Ready() => view.CloseButton.IsInteractable()
            && (kind != AdKind.Rewarded || view.ProgressText is not { } p || p.text == "Reward granted");
        for (int i = 0; i < (int)(seconds * 60f) && !Ready(); i++) host.Step();
        if (!Ready()) throw new InvalidOperationException($"The shown {kind} ad could not be closed within {seconds} s.");
        TapReachable(host, view.CloseButton);
        if (ShownAd(out _) == view) throw new InvalidOperationException("A tap on the ad's close button left the ad on screen.");
        return true;
    }

    /// <summary>An object's name with its parent's and its canvas's, e.g. "MainMenuCanvas/…/Panel/Claim".</summary>
    public static string PathOf(SceneObject? o)
    {
        if (o is null) return "?";
        string path = o.name;
        var parent = o.transform.parent;
        if (parent is not null) path = parent.sceneObject.name + "/" + path;
        var root = o.transform.root;
        if (root is not null && root != o.transform && root != parent) path = root.sceneObject.name + "/…/" + path;
        return path;
    }

    private static void Play(HeadlessHost host)
    {
        int guard = 0;
        while (Input.Pending > 0 && guard++ < 1000) host.Step();
        host.Step();
    }
}
