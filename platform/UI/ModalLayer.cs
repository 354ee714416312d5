using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Math;
using Platform.Scene;

namespace Platform.UI;

/// <summary>A panel of the modal layer: a full-screen canvas with a dimming backdrop; build its content under <see cref="content"/>.</summary>
public sealed class ModalPanel
{
    internal ModalPanel(SceneObject root, Canvas canvas, Image backdrop, RectTransform content)
    {
        this.root = root;
        this.canvas = canvas;
        this.backdrop = backdrop;
        this.content = content;
    }

    public SceneObject root { get; }
    public Canvas canvas { get; }
    /// <summary>Covers the screen and takes every pointer that misses the content.</summary>
    public Image backdrop { get; }
    /// <summary>A full-screen rectangle to build the panel in.</summary>
    public RectTransform content { get; }
    public bool isOpen { get; internal set; } = true;

    public void Close() => ModalLayer.Current.Close(this);
}

/// <summary>
/// Panels shown above every canvas (simulated full-screen ads, purchase dialogs, alerts, review
/// prompts). While one is shown the game's input snapshot is empty and the event system reaches only
/// the modal layer. Panels stack: the last pushed is on top.
/// </summary>
public sealed class ModalLayer : EngineSystem
{
    private readonly List<ModalPanel> _stack = new();

    /// <summary>Canvas units of the panels, scaled to the screen like the game's canvases.</summary>
    public Vector2 referenceResolution = new(1080, 1920);
    public float matchWidthOrHeight = 0.5f;
    public Color backdropColor = new(0, 0, 0, 0.6f);

    public static ModalLayer Current => Engine.RequireCurrent().GetSystem<ModalLayer>();

    public bool IsShown => _stack.Count > 0;
    public int Count => _stack.Count;
    public ModalPanel? Top => _stack.Count > 0 ? _stack[^1] : null;

    protected internal override void Install()
    {
        Engine.GetSystem<UiSystem>();
        Engine.GetSystem<InputSystem>().gameInputBlocked = () => _stack.Count > 0;
    }

    public ModalPanel Push(string name)
    {
        var world = Engine.World;
        var root = new SceneObject(world, "Modal " + name);
        world.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.isModalLayer = true;
        // Native views (alerts, dialogs, full-screen ads) lie over the whole surface.
        canvas.ignoreSafeArea = true;
        canvas.sortingOrder = _stack.Count;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = referenceResolution;
        scaler.matchWidthOrHeight = matchWidthOrHeight;

        var backdrop = Ui.Image("Backdrop", canvas.rectTransform, backdropColor);
        Ui.Stretch(backdrop.rectTransform);
        var content = Ui.Rect("Content", canvas.rectTransform);
        Ui.Stretch(content);
        var panel = new ModalPanel(root, canvas, backdrop, content);
        _stack.Add(panel);
        Engine.GetSystem<UiSystem>().UpdateCanvases();
        return panel;
    }

    /// <summary>Closes the top panel; false when none is shown.</summary>
    public bool Pop()
    {
        if (_stack.Count == 0) return false;
        Close(_stack[^1]);
        return true;
    }

    public void Close(ModalPanel panel)
    {
        if (!panel.isOpen) return;
        panel.isOpen = false;
        _stack.Remove(panel);
        if (panel.root.IsAlive)
        {
            panel.root.SetActive(false);
            Engine.World.Destroy(panel.root);
        }
    }

    /// <summary>
    /// Takes a panel off the screen as <see cref="Close"/> does, but keeps it, out, to be shown again by
    /// <see cref="Reopen"/> (a panel shown again and again is built once).
    /// </summary>
    public void Hide(ModalPanel panel)
    {
        if (!panel.isOpen) return;
        panel.isOpen = false;
        _stack.Remove(panel);
        if (!panel.root.IsAlive) return;
        // A control of the panel that took the selection gives it up, so that it is not shown selected next time.
        var events = Engine.GetSystem<Events.EventSystem>();
        if (events.currentSelectedGameObject is { } selected && selected.transform.IsChildOf(panel.root.transform))
            events.SetSelectedGameObject(null);
        panel.root.SetActive(false);
    }

    /// <summary>Shows a hidden panel again, on top of the others as a pushed one; false when it was closed for good.</summary>
    public bool Reopen(ModalPanel panel)
    {
        if (panel.isOpen) return true;
        if (!panel.root.IsAlive) return false;
        panel.isOpen = true;
        panel.canvas.sortingOrder = _stack.Count;
        _stack.Add(panel);
        panel.root.SetActive(true);
        Engine.GetSystem<UiSystem>().UpdateCanvases();
        return true;
    }
}
