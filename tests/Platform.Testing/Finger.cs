using System.Numerics;
using Platform.Input;
using Platform.Scene;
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
        string over = hits.Count == 0 ? "nothing" : string.Join(", ", hits.Take(3).Select(h => h.gameObject?.name ?? "?"));
        return $"'{control.sceneObject.name}' at ({point.X:0.#}, {point.Y:0.#}): under the finger {over}";
    }

    private static void Play(HeadlessHost host)
    {
        int guard = 0;
        while (Input.Pending > 0 && guard++ < 1000) host.Step();
        host.Step();
    }
}
