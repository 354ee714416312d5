using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform.Core;
using Platform.Gui;
using Platform.UI;

namespace Desktop;

/// <summary>
/// Where the window's frames go, for <c>--frame-stats</c>: the time in the game's update and in drawing, each
/// camera's 3D and each canvas pass with its draw calls and cleared pixels, the bytes uploaded to textures.
/// Only the profiled frames (one steady frame in <see cref="Every"/>) are broken down: in them the renderer
/// waits for the GPU after each pass, so that a software renderer's deferred fill is charged to the pass that
/// caused it. Those frames are left out of the median and 95th percentile. Nothing here allocates in a frame.
/// </summary>
internal sealed class FrameProfile
{
    public const int Every = 8;
    private const int MaxPasses = 32;

    public enum PassKind { Clear, Camera, Canvas, Overlay, Present }

    private sealed class Pass
    {
        public PassKind kind;
        public object? owner;
        public string name = "";
        public double milliseconds;
        public long draws, pixelsCleared, triangles;
        public double pixelsFilled;
        public int frames, lastFrame = -1;
    }

    private readonly Pass[] _passes = new Pass[MaxPasses];
    private int _passCount;
    private Pass? _current;
    private long _passStart;

    /// <summary>The points of a frame's update marked in a profiled frame, in the order the step reaches them.</summary>
    private enum Mark { Start, InputStart, InputEnd, AfterUpdateStart, AfterUpdateEnd, SimulationStart, LayoutStart, SimulationEnd, RenderStart, UiDrawEnd, Count }

    /// <summary>What runs from each mark to the next (the last, from the UI's draw list to the renderer).</summary>
    private static readonly string[] SegmentNames =
    [
        "window, clock and script", "input and pointer events", "fixed steps, Start, Update and routines", "tweens and SDK views",
        "LateUpdate", "animation, particles, deformers and painting", "UI layout", "audio", "UI draw list", "immediate GUI and overlays",
    ];

    private readonly long[] _marks = new long[(int)Mark.Count];
    private int _marked;
    private readonly double[] _segmentMs = new double[(int)Mark.Count];
    private double _endOfFrameMs;
    private int _brokenDown;

    private int _frames;
    private double _updateMs, _renderMs, _presentMs;
    private long _draws, _pixelsCleared, _uploadedBytes, _pixelsRedrawn, _pixelsOfFrames;
    private int _framesInPart;
    private long _frameRedrawn, _frameOf;
    private double _pixelsFilled;
    private long _renderStart;
    private double _frameRenderMs;
    private int _frameDraws;

    public FrameProfile()
    {
        for (int i = 0; i < MaxPasses; i++) _passes[i] = new Pass();
    }

    /// <summary>True while a profiled frame runs: the renderer counts and waits for the GPU after each pass.</summary>
    public bool Active { get; private set; }

    public void BeginFrame()
    {
        Active = true;
        _marked = 0;
    }

    /// <summary>
    /// Marks the stages of the engine's step with callbacks first and last in them (and around the UI's layout and
    /// draw list), so that a profiled frame's update is broken down; other frames pay one call per mark.
    /// </summary>
    public void Attach(Engine engine)
    {
        engine.AddStageCallback(FrameStage.Input, int.MinValue, () => Set(Mark.InputStart));
        engine.AddStageCallback(FrameStage.Input, int.MaxValue, () => Set(Mark.InputEnd));
        engine.AddStageCallback(FrameStage.AfterUpdate, int.MinValue, () => Set(Mark.AfterUpdateStart));
        engine.AddStageCallback(FrameStage.AfterUpdate, int.MaxValue, () => Set(Mark.AfterUpdateEnd));
        engine.AddStageCallback(FrameStage.Simulation, int.MinValue, () => Set(Mark.SimulationStart));
        engine.AddStageCallback(FrameStage.Simulation, UiSystem.LayoutOrder - 1, () => Set(Mark.LayoutStart));
        engine.AddStageCallback(FrameStage.Simulation, int.MaxValue, () => Set(Mark.SimulationEnd));
        engine.AddStageCallback(FrameStage.Render, int.MinValue, () => Set(Mark.RenderStart));
        engine.AddStageCallback(FrameStage.Render, System.Math.Min(UiSystem.DrawOrder + 1, GuiSystem.DrawOrder - 1), () => Set(Mark.UiDrawEnd));
    }

    /// <summary>The frame's start, as the frame's work time counts it (before the window's poll).</summary>
    public void MarkStart(long timestamp)
    {
        if (!Active) return;
        _marks[(int)Mark.Start] = timestamp;
        _marked = 1 << (int)Mark.Start;
    }

    private void Set(Mark mark)
    {
        if (!Active) return;
        _marks[(int)mark] = Stopwatch.GetTimestamp();
        _marked |= 1 << (int)mark;
    }

    public void BeginRender() => _renderStart = Stopwatch.GetTimestamp();

    public void EndRender()
    {
        if (!Active) return;
        _frameRenderMs += Stopwatch.GetElapsedTime(_renderStart).TotalMilliseconds;
    }

    /// <summary>Ends a profiled frame: <paramref name="stepMs"/> is the game's step with its drawing, <paramref name="uploadedBytes"/> what went to textures.</summary>
    public void EndFrame(double stepMs, double presentMs, long uploadedBytes)
    {
        if (!Active) return;
        Active = false;
        for (int i = 0; i < _passCount; i++)
            if (_passes[i].lastFrame == _frames) _passes[i].frames++;
        _frames++;
        _presentMs += presentMs;
        _uploadedBytes += uploadedBytes;
        _pixelsRedrawn += _frameRedrawn;
        _pixelsOfFrames += _frameOf;
        if (_frameRedrawn < _frameOf) _framesInPart++;
        _frameRedrawn = _frameOf = 0;
        _draws += _frameDraws;
        _frameDraws = 0;
        _updateMs += stepMs - _frameRenderMs;
        if (_marked == (1 << (int)Mark.Count) - 1)
        {
            double marked = 0;
            for (int i = 0; i < (int)Mark.Count; i++)
            {
                long end = i + 1 < (int)Mark.Count ? _marks[i + 1] : _renderStart;
                double ms = Stopwatch.GetElapsedTime(_marks[i], end).TotalMilliseconds;
                _segmentMs[i] += ms;
                marked += ms;
            }
            _endOfFrameMs += stepMs - _frameRenderMs - marked;
            _brokenDown++;
        }
        _renderMs += _frameRenderMs;
        _frameRenderMs = 0;
    }

    /// <summary>Drops a frame begun but not finished as a steady one (the quit frame).</summary>
    public void CancelFrame()
    {
        if (!Active) return;
        Active = false;
        _frameDraws = 0;
        _frameRenderMs = 0;
        _frameRedrawn = _frameOf = 0;
    }

    public void BeginPass(PassKind kind, object? owner, string name)
    {
        if (!Active) return;
        Pass? pass = null;
        for (int i = 0; i < _passCount; i++)
            if (_passes[i].kind == kind && ReferenceEquals(_passes[i].owner, owner)) { pass = _passes[i]; break; }
        if (pass is null && _passCount < MaxPasses)
        {
            pass = _passes[_passCount++];
            pass.kind = kind;
            pass.owner = owner;
            pass.name = name;
        }
        _current = pass;
        if (pass is not null) pass.lastFrame = _frames;
        _passStart = Stopwatch.GetTimestamp();
    }

    public void EndPass()
    {
        if (!Active || _current is null) return;
        _current.milliseconds += Stopwatch.GetElapsedTime(_passStart).TotalMilliseconds;
        _current = null;
    }

    public void CountDraw(int n = 1)
    {
        if (!Active) return;
        _frameDraws += n;
        if (_current is not null) _current.draws += n;
    }

    /// <summary>Counts the triangles of a mesh drawn in 3D, to tell a pass bound by its vertices from one bound by its fill.</summary>
    public void CountTriangles(long triangles)
    {
        if (Active && _current is not null) _current.triangles += triangles;
    }

    public void CountCleared(long pixels)
    {
        if (!Active) return;
        _pixelsCleared += pixels;
        if (_current is not null) _current.pixelsCleared += pixels;
    }

    /// <summary>Counts the part of the frame drawn anew (the rest kept from the frame before) of all its pixels.</summary>
    public void CountRedrawn(long pixels, long of)
    {
        if (!Active) return;
        _frameRedrawn = pixels;
        _frameOf = of;
    }

    /// <summary>Counts the screen area of a 2D triangle drawn (its fill, before clipping).</summary>
    public void CountFilled(float pixels)
    {
        if (!Active) return;
        _pixelsFilled += pixels;
        if (_current is not null) _current.pixelsFilled += pixels;
    }

    /// <summary>The mean per profiled frame, one line for the frame and one for each pass.</summary>
    public string Report()
    {
        if (_frames == 0) return "frame breakdown: no profiled frames";
        var ci = CultureInfo.InvariantCulture;
        double n = _frames;
        var sb = new StringBuilder();
        sb.Append(ci, $"frame breakdown (mean of {_frames} profiled frames, the GPU waited for after each pass): update {_updateMs / n:F2} ms, render {_renderMs / n:F2} ms, present {_presentMs / n:F2} ms, ");
        sb.Append(ci, $"{_draws / n:F1} draw calls, {_pixelsCleared / n:F0} pixels cleared, {_pixelsFilled / n:F0} pixels filled in 2D, {_uploadedBytes / n:F0} bytes uploaded to textures");
        if (_pixelsOfFrames > 0)
            sb.Append(ci, $", {_pixelsRedrawn / n:F0} of {_pixelsOfFrames / n:F0} pixels redrawn (the rest kept; in {_framesInPart} of the {_frames} frames)");
        if (_brokenDown > 0)
        {
            double b = _brokenDown;
            sb.AppendLine();
            sb.Append("  update:");
            for (int i = 0; i < SegmentNames.Length; i++) sb.Append(ci, $" {SegmentNames[i]} {_segmentMs[i] / b:F3} ms,");
            sb.Append(ci, $" end of frame {_endOfFrameMs / b:F3} ms");
        }
        for (int i = 0; i < _passCount; i++)
        {
            var p = _passes[i];
            string kind = p.kind switch
            {
                PassKind.Camera => "camera",
                PassKind.Canvas => "canvases of camera",
                PassKind.Overlay => "overlay",
                PassKind.Clear => "clear",
                _ => "present",
            };
            sb.AppendLine();
            sb.Append(ci, $"  {kind} {p.name}: {p.milliseconds / n:F2} ms, {p.draws / n:F1} draw calls, {p.pixelsCleared / n:F0} pixels cleared");
            if (p.triangles > 0) sb.Append(ci, $", {p.triangles / n:F0} mesh triangles");
            if (p.pixelsFilled > 0) sb.Append(ci, $", {p.pixelsFilled / n:F0} pixels filled in 2D");
            if (p.frames < _frames) sb.Append(ci, $" (drawn in {p.frames} of the {_frames} frames)");
        }
        return sb.ToString();
    }
}
