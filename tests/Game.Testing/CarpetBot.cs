using System.Numerics;
using Content.Carpet;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools;
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Testing;

/// <summary>
/// Plays the rig's level through simulated touches on the real input path: unrolls the carpet, then works
/// each stage with the front tool until it completes: lanes over the carpet's bounds for the painting tools
/// (quick scrubs for the brush), the pieces one by one for the collecting stages. A full-screen ad that comes up
/// meanwhile is closed through its close button, as a player does.
/// </summary>
public sealed class CarpetBot(HeadlessHost host, CarpetRig rig)
{
    private Vector2 _finger;
    private bool _down;
    private SimulatedInput Input => InputSystem.Current.Simulated;

    public void Down()
    {
        _finger = new Vector2(Screen.width * 0.5f, Screen.height * 0.4f);
        Input.TouchDown(0, _finger);
        _down = true;
        host.Step();
    }

    public void MoveBy(Vector2 pixels)
    {
        CloseShownAd();
        _finger += pixels;
        Input.TouchMove(0, _finger);
        host.Step();
    }

    /// <summary>
    /// A full-screen ad that came up (the interstitial after a stage's tool has left) takes the finger: lift it,
    /// close the ad through its close button and put the finger down again.
    /// </summary>
    private void CloseShownAd()
    {
        if (Finger.ShownAd(out _) is null) return;
        bool wasDown = _down;
        Up();
        Finger.CloseShownAd(host);
        if (wasDown) Down();
    }

    public void Up()
    {
        if (!_down) return;
        Input.TouchUp(0);
        _down = false;
        host.Step();
    }

    /// <summary>Drags up until the carpet is unrolled (at most 10 s).</summary>
    public bool Unroll()
    {
        Down();
        for (int i = 0; i < 600 && rig.Tools.QueuedToolCount == 0 || i < 600 && !rig.Tools.GetPeekTool().sceneObject.activeSelf; i++)
        {
            if (i % 30 == 29) { Up(); Down(); }
            MoveBy(new Vector2(0f, 12f));
        }
        Up();
        return rig.Tools.QueuedToolCount > 0 && rig.Tools.GetPeekTool().sceneObject.activeSelf;
    }

    /// <summary>Works the current stage until it completes or <paramref name="seconds"/> of game time pass.</summary>
    public bool WorkStage(float seconds)
    {
        int before = rig.StagesCompleted;
        var tool = rig.Tools.GetPeekTool();
        var controller = tool.ToolControllerBase!;
        // Wait for the slide-in.
        for (int i = 0; i < 120 && !controller.IsFollowing; i++)
        {
            CloseShownAd();
            host.Step();
        }
        Down();
        float step = controller._stepSize > 0f ? controller._stepSize : 0.005f;
        int frames = (int)(seconds * 60f);
        bool collecting = rig.Level.HasVacuumStage && before == 0;
        for (int f = 0; f < frames && rig.StagesCompleted == before; f++)
        {
            var target = controller._targetPosWithoutLerp!.position;
            var goal = collecting ? CollectGoal(tool, target, f) : SweepGoal(tool, tool is Brush ? 0.12f : 0.03f);
            // A stalled tool (the scraper catching on gum) ignores the finger for a moment; the finger moves on.
            MoveBy(Towards(goal, target, controller._stepSize > 0f ? controller._stepSize : step, tool is Brush ? f : -1));
        }
        Up();
        return rig.StagesCompleted > before;
    }

    private int _lane;
    private float _zGoal = float.NaN;

    /// <summary>Lanes along the carpet's depth over the carpet's own bounds (a round rug is swept over its square).</summary>
    private Vector2 SweepGoal(ToolBase tool, float tolerance)
    {
        var (w, d) = CarpetShapes.Size(rig.Level.CarpetType);
        var c = tool.ToolControllerBase!;
        float xMax = MathF.Min(c._xMax, w * 0.5f - 0.05f), xMin = MathF.Max(c._xMin, -w * 0.5f + 0.05f);
        float zMax = MathF.Min(c._yMax, d * 0.5f - 0.1f);
        if (float.IsNaN(_zGoal)) _zGoal = -zMax;
        // Two interleaved passes of lanes, so that the second fills the first one's gaps.
        int lanes = System.Math.Max(2, (int)MathF.Ceiling((xMax - xMin) / 0.25f) + 1);
        int k = _lane % (2 * lanes);
        float t = k < lanes ? k / (float)(lanes - 1) : 1f - (k - lanes + 0.5f) / (lanes - 1);
        float goalX = xMin + (xMax - xMin) * System.Math.Clamp(t, 0f, 1f);
        // Turn once the tool itself (which follows the finger with a lag) has reached the lane's end.
        var body = c._movingObject!.transform.position;
        if (MathF.Abs(goalX - body.X) < 0.03f && MathF.Abs(_zGoal - body.Z) < tolerance)
        {
            _zGoal = -_zGoal;
            _lane++;
        }
        return new Vector2(goalX, _zGoal);
    }

    /// <summary>
    /// Goes for the pieces still lying on the carpet: onto the nearest one (vacuums pull it, flames and blades end
    /// gum); the blower stands just inside a piece and pushes it off the nearest edge.
    /// </summary>
    private Vector2 CollectGoal(ToolBase tool, Vector3 target, int frame)
    {
        var dust = rig.Progress._collectibleCounterBehaviour;
        if (dust?._dusts is not { } ps || ps.particleCount == 0) return new Vector2(target.X, target.Z);
        var type = rig.Level.CarpetType;
        bool blower = tool is Blower;
        Vector3 best = default;
        float bestScore = float.MaxValue;
        foreach (ref readonly var p in ps.Particles)
        {
            var world = dust.transform.TransformPoint(p.position);
            // The blower takes the piece nearest an edge first; the others the piece nearest the tool.
            float score = blower
                ? CarpetShapes.Inside(type, world.X, world.Z)
                : (new Vector2(world.X - target.X, world.Z - target.Z)).LengthSquared();
            if (score < bestScore) { bestScore = score; best = world; }
        }
        var piece = new Vector2(best.X, best.Z);
        if (!blower)
        {
            // A small circle around the piece, so that a blade or a flame crosses it.
            float a = frame * 0.3f;
            return piece + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.04f;
        }
        return piece - OutOf(type, piece) * 0.22f;
    }

    /// <summary>The way out of the carpet from a point: across the nearer long edge of a rectangle, away from the centre of a round one.</summary>
    private static Vector2 OutOf(CarpetType type, Vector2 p)
    {
        var (w, d) = CarpetShapes.Size(type);
        if (type is CarpetType.Circle or CarpetType.Flower)
            return p.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(p);
        return w * 0.5f - MathF.Abs(p.X) <= d * 0.5f - MathF.Abs(p.Y)
            ? new Vector2(MathF.Sign(p.X) == 0 ? 1 : MathF.Sign(p.X), 0f)
            : new Vector2(0f, MathF.Sign(p.Y) == 0 ? 1 : MathF.Sign(p.Y));
    }

    /// <summary>A finger move (in pixels) towards the goal, at most 3 cm a frame; a brush adds quick scrubs.</summary>
    private static Vector2 Towards(Vector2 goal, Vector3 target, float step, int scrubFrame)
    {
        var delta = new Vector2(goal.X - target.X, goal.Y - target.Z) / step;
        float limit = 0.03f / step;
        delta = Vector2.Clamp(delta, new Vector2(-limit), new Vector2(limit));
        if (scrubFrame >= 0) delta.Y += (scrubFrame & 2) == 0 ? 0.12f / step : -0.12f / step;
        return delta;
    }
}
