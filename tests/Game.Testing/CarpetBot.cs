using System.Numerics;
using Content.Carpet;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Testing;

/// <summary>
/// Plays the rig's level through simulated touches on the real input path: unrolls the carpet, then works
/// each stage with the front tool (zigzag sweeps, quick scrubs for the brush) until it completes.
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
        _finger += pixels;
        Input.TouchMove(0, _finger);
        host.Step();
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
        for (int i = 0; i < 120 && !controller.IsFollowing; i++) host.Step();
        Down();
        int frames = (int)(seconds * 60f);
        float step = controller._stepSize;
        bool brush = tool is MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Tools.Brush;
        int lane = 0;
        float[] xs = [-0.9f, -0.65f, -0.4f, -0.15f, 0.1f, 0.35f, 0.6f, 0.85f, 0.95f, 0.7f, 0.45f, 0.2f, -0.05f, -0.3f, -0.55f, -0.8f];
        // Near the limits (1.4), so narrow tools also reach the carpet's ends.
        float zGoal = -1.38f;
        for (int f = 0; f < frames && rig.StagesCompleted == before; f++)
        {
            var target = controller._targetPosWithoutLerp!.position;
            float goalX = xs[lane % xs.Length];
            var delta = new Vector2(goalX - target.X, zGoal - target.Z) / step;
            float limit = 0.03f / step;
            delta = Vector2.Clamp(delta, new Vector2(-limit), new Vector2(limit));
            if (brush) delta.Y += (f & 2) == 0 ? 0.12f / step : -0.12f / step;
            if (MathF.Abs(goalX - target.X) < 0.02f && MathF.Abs(zGoal - target.Z) < 0.02f)
            {
                zGoal = -zGoal;
                lane++;
            }
            MoveBy(delta);
        }
        Up();
        return rig.StagesCompleted > before;
    }
}
