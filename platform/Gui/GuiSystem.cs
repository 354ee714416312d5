using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Platform.Gui;

/// <summary>Something that draws diagnostics with the immediate-mode GUI once per frame.</summary>
public interface IGuiHandler
{
    void OnGUI();
}

/// <summary>
/// A behaviour with an immediate-mode GUI pass: <see cref="OnGUI"/> runs every frame while it is
/// enabled. Subclasses that override OnEnable or OnDisable call the base.
/// </summary>
public abstract class GuiBehaviour : Behaviour, IGuiHandler
{
    public abstract void OnGUI();
    protected internal override void OnEnable() => GuiSystem.Current.Register(this);
    protected internal override void OnDisable() => GuiSystem.Current.Unregister(this);
}

/// <summary>
/// Runs the immediate-mode GUI in the render stage after the canvases and the modal layer have been
/// drawn, appending to the same draw list. Handlers run in registration order. The GUI reads the
/// device input directly (it is a diagnostics tool and stays usable while a modal is shown).
/// </summary>
public sealed class GuiSystem : EngineSystem
{
    public const int DrawOrder = -50;

    private readonly List<IGuiHandler> _handlers = new();
    private IGuiHandler[] _snapshot = [];
    private bool _dirty;

    internal GuiSkin defaultSkin = null!;
    internal GuiSkin skin = null!;
    internal Color color = Color.white;
    internal bool enabled = true;
    internal int nextId;
    internal int hotControl;
    internal int keyboardControl;
    internal int keyboardSeenThisFrame;
    internal DrawList2D list = null!;
    internal ITextMeasurer measurer = null!;
    internal float screenHeight;
    internal Vector2 mouse;
    internal bool mouseDown, mouseHeld, mouseUp;
    internal Vector2 wheel;
    internal bool wheelUsed;
    internal readonly Stack<Vector2> offsets = new();
    internal readonly Stack<Rect> clips = new();
    internal Vector2 offset;
    internal readonly GuiLayoutState layout = new();
    internal readonly Dictionary<int, Vector2> scrollDrags = new();

    public static GuiSystem Current => Engine.RequireCurrent().GetSystem<GuiSystem>();

    protected internal override void Install()
    {
        defaultSkin = GuiSkin.CreateDefault();
        skin = defaultSkin;
        Engine.GetSystem<UiSystem>();
        Engine.AddStageCallback(FrameStage.Render, DrawOrder, Run);
    }

    public void Register(IGuiHandler handler)
    {
        if (_handlers.Contains(handler)) return;
        _handlers.Add(handler);
        _dirty = true;
    }

    public void Unregister(IGuiHandler handler)
    {
        if (_handlers.Remove(handler)) _dirty = true;
    }

    private void Run()
    {
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        var input = Engine.GetSystem<InputSystem>();
        var p = Presentation.Current;
        list = p.DrawList;
        measurer = p.TextMeasurer;
        screenHeight = Screen.height;
        var m = input.MousePosition;
        mouse = new Vector2(m.X, screenHeight - m.Y);
        mouseDown = input.GetMouseButtonDown(0);
        mouseHeld = input.GetMouseButton(0);
        mouseUp = input.GetMouseButtonUp(0);
        wheel = input.MouseWheel;
        wheelUsed = false;
        nextId = 0;
        keyboardSeenThisFrame = 0;
        layout.BeginFrame();
        foreach (var h in _snapshot)
        {
            color = Color.white;
            enabled = true;
            offset = Vector2.Zero;
            offsets.Clear();
            clips.Clear();
            layout.BeginPass();
            try { h.OnGUI(); }
            catch (Exception e) { Log.Exception(e, $"OnGUI of {h.GetType().Name}"); }
            layout.EndPass();
            while (offsets.Count > 0) { list.PopClip(); offset = offsets.Pop(); }
        }
        if (!mouseHeld) hotControl = 0;
        // a field that did not draw this frame loses the keyboard
        if (keyboardControl != 0 && keyboardSeenThisFrame != keyboardControl) keyboardControl = 0;
        if (mouseDown && !_pressHandled) keyboardControl = 0;
        _pressHandled = false;
    }

    internal bool _pressHandled;
}
