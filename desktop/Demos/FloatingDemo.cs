using System.Numerics;
using Content.FrameworkUi;
using Content.FrameworkUi.Stage;
using MiniGameSystem.UI;
using Platform.Input;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Tweening;

namespace Desktop.Demos;

/// <summary>A demo floating item: a coloured ball that flashes ("Hit") when it reaches a border and pops when tapped.</summary>
public sealed class DemoFloatingBall : Floating3DItemOverlayUIElement
{
    public int Hits, Taps;

    // The balls hit borders all the time: their flashes come from the tween pool with the ball's own delegates
    // (nothing keeps a reference to a flash once it is started).
    private Func<Vector3>? _readScale;
    private Action<Vector3>? _writeScale;

    public override void OnHitToBorder()
    {
        Hits++;
        Flash(new Vector3(0.8f, 1.25f, 1f), 0.08f);
    }

    public override void OnTappedOnTheItem()
    {
        Taps++;
        Flash(new Vector3(1.5f), 0.12f);
    }

    private void Flash(Vector3 scale, float seconds)
    {
        // The delegates read the transform through this ball: a captured local would cost a closure on every flash.
        _readScale ??= () => transform.localScale;
        _writeScale ??= v => transform.localScale = v;
        Tweens.To(_readScale, _writeScale, scale, seconds).SetTarget(transform).SetRecyclable(true).SetUpdate(true).SetLoops(2, LoopType.Yoyo);
    }
}

/// <summary>Rectangle-anchored demo items: three slots across the top of the floating rectangle.</summary>
public sealed class DemoSlotsOverlay : Rect3DOverlayUI
{
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }
}

public static class FloatingDemo
{
    /// <summary>Floating items: one bounces between the edges, one drifts inside, three slots sit across the top; R asks for a smaller window (405x720).</summary>
    [DemoScene("ui-floating")]
    public static void Build()
    {
        var stage = FrameworkStage.Build();
        var parent = stage.Screens.FloatingParent;
        var edge= Overlay(parent, "Edge Ball", UiPalette.Coral, edges: true, OverlayTypes.Floating3DRewardedPrimaryMoneyOverlayUI);
        var inside= Overlay(parent, "Inside Ball", UiPalette.Teal, edges: false, OverlayTypes.Floating3DRewardedSecondaryMoneyOverlayUI);
        var slots = Slots(parent);
        bool opened = false;
        stage.Keys
            .Add(KeyCode.R, () => Screen.SetResolution(405, 720, false))
            .Caption("floating items: red on the edges, teal inside   R smaller window");
        stage.Keys.sceneObject.AddComponent<DemoOpener>().Open = () =>
        {
            if (opened) return;
            opened = true;
            // The floating items' parent is not below the registry: the demo opens its overlays itself.
            foreach (var o in new OverlayUI[] { edge, inside, slots }) { o.Initialize(); o.Open(null); }
        };
    }

    private static Floating3DItemOverlayUI Overlay(Transform parent, string name, Color color, bool edges, OverlayTypes type)
    {
        var o = new SceneObject(name + " Overlay") { layer = FrameworkScreens.FloatingLayer };
        o.transform.SetParent(parent, false);
        var overlay = o.AddComponent<Floating3DItemOverlayUI>();
        overlay._type = type;
        var ball = Ball(o.transform, name, color, 0.9f);
        var item = ball.AddComponent<DemoFloatingBall>();
        item._collider = ball.GetComponent<SphereCollider>();
        item._onlyBounceFromEdges = edges;
        item._speed = edges ? 3.5f : 2f;
        item._movementCurve = Platform.Animation.AnimationCurve.EaseInOut(0, 0, 1, 1);
        overlay._floating3DItemOverlayUiElement = item;
        return overlay;
    }

    private static DemoSlotsOverlay Slots(Transform parent)
    {
        var o = new SceneObject("Slots Overlay") { layer = FrameworkScreens.FloatingLayer };
        o.transform.SetParent(parent, false);
        var overlay = o.AddComponent<DemoSlotsOverlay>();
        overlay._type = OverlayTypes.ChestKeySystemOverlayUI;
        for (int i = 0; i < 3; i++)
        {
            var slot = Ball(o.transform, "Slot" + i, UiPalette.Sun, 0.6f);
            var e = slot.AddComponent<Rect3DOverlayUIElement>();
            e.Anchor = new Vector2(0.3f + 0.2f * i, 1f);
            e.RectTransform = new Rect(0, -1.9f, 0.8f, 0.8f);
        }
        return overlay;
    }

    private static SceneObject Ball(Transform parent, string name, Color color, float size)
    {
        var ball = new SceneObject(name) { layer = FrameworkScreens.FloatingLayer };
        ball.transform.SetParent(parent, false);
        ball.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateSphere(size / 2f);
        ball.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = name, color = color };
        ball.AddComponent<SphereCollider>().radius = size / 2f;
        return ball;
    }
}

/// <summary>Opens the demo's overlays once the registry has set up the floating rectangle.</summary>
public sealed class DemoOpener : Behaviour
{
    public Action? Open;

    protected internal override void Update()
    {
        if (MiniGameSystem.Managers.GameManager.Initialized) Open?.Invoke();
    }
}
