using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI.Events;

namespace Platform.UI;

/// <summary>
/// Updates and draws the canvases. After LateUpdate (simulation stage) every root canvas gets its scale
/// from the screen and its layout; in the render stage the draw list is rebuilt: canvases by sorting
/// order, then the modal layer (the immediate-mode GUI appends after). Also answers the event
/// system's raycasts against graphics.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    public const int LayoutOrder = 1000;
    public const int DrawOrder = -100;

    private long _seq;
    private readonly List<Canvas> _sorted = new();
    private readonly List<Graphic> _hits = new();
    private readonly List<Camera> _cameras = new();
    private UiDrawContext? _ctx;

    public static UiSystem Current => Engine.RequireCurrent().GetSystem<UiSystem>();

    internal long NextSeq() => ++_seq;

    protected internal override void Install()
    {
        Engine.GetSystem<Input.InputSystem>();
        Engine.GetSystem<EventSystem>();
        Engine.AddStageCallback(FrameStage.Simulation, LayoutOrder, UpdateCanvases);
        Engine.AddStageCallback(FrameStage.Render, DrawOrder, Draw);
    }

    /// <summary>Enabled root canvases, normal ones first, then the modal layer; each group by sorting order, then enabling order.</summary>
    internal List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        var items = Engine.World.Registry<Canvas>().Items;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas || !c.IsCameraShowing) continue;
            int k = _sorted.Count;
            _sorted.Add(c);
            while (k > 0 && Before(c, _sorted[k - 1])) { _sorted[k] = _sorted[k - 1]; k--; }
            _sorted[k] = c;
        }
        return _sorted;
    }

    private static bool Before(Canvas a, Canvas b)
    {
        if (a.isModalLayer != b.isModalLayer) return !a.isModalLayer;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        return a.enableSeq < b.enableSeq;
    }

    /// <summary>
    /// Scales every root canvas to the screen and runs layout. The rect transforms under it are placed when
    /// they or their parents change (see <see cref="RectTransform.RefreshPlacement"/>), not walked here each frame.
    /// </summary>
    public void UpdateCanvases()
    {
        var canvases = SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            try
            {
                ApplyScreen(c);
                LayoutRebuilder.ForceRebuildLayoutImmediate(c.rectTransform);
            }
            catch (Exception e) { Log.Exception(e, $"canvas update '{c.name}'"); }
        }
    }

    private static void ApplyScreen(Canvas c)
    {
        float w = Screen.width, h = Screen.height;
        var scaler = c.GetComponent<CanvasScaler>();
        float s = scaler is { enabled: true } ? scaler.ComputeScale(w, h) : 1f;
        if (s <= 0 || float.IsNaN(s)) s = 1f;
        c.scaleFactor = s;
        var rt = c.rectTransform;
        var scale = new Vector3(s, s, 1);
        if (rt.localScale != scale) rt.localScale = scale;
        // The scale follows the whole area; the screen's rectangle is the safe area (the whole area for a cover).
        var area = c.ignoreSafeArea ? new Rect(0, 0, w, h) : Screen.safeArea;
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(area.x + area.width / 2, area.y + area.height / 2),
            new Vector2(area.width / s, area.height / s));
    }

    private void Draw()
    {
        var presentation = Presentation.Current;
        var list = presentation.DrawList;
        list.Clear();
        _clipStack.Clear();
        _ctx ??= new UiDrawContext(list, presentation.TextMeasurer);
        _ctx.DrawList = list;
        _ctx.Measurer = presentation.TextMeasurer;
        var canvases = SortedCanvases();
        bool anyCameraCanvas = false;
        for (int i = 0; i < canvases.Count; i++) anyCameraCanvas |= canvases[i].RenderCamera is not null;
        if (anyCameraCanvas)
        {
            // Camera canvases draw right after their camera's 3D, so they go first, grouped by camera in camera order.
            Camera.GetAllCameras(_cameras);
            for (int ci = 0; ci < _cameras.Count; ci++)
            {
                var camera = _cameras[ci];
                bool open = false;
                for (int i = 0; i < canvases.Count; i++)
                {
                    if (!ReferenceEquals(canvases[i].RenderCamera, camera)) continue;
                    if (!open) { list.BeginCameraSegment(camera); open = true; }
                    DrawNode(canvases[i].rectTransform, 1f);
                }
                if (open) list.EndCameraSegment();
            }
        }
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].RenderCamera is null) DrawNode(canvases[i].rectTransform, 1f);
    }

    private readonly List<Rect> _clipStack = new();

    private void DrawNode(Transform t, float alpha)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        int clips = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { enabled: true } g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D { enabled: true }:
                case Mask { enabled: true }:
                    if (t is RectTransform mrt) { var clip = mrt.WorldRect(); _ctx!.DrawList.PushClip(clip); _clipStack.Add(clip); clips++; }
                    break;
            }
        }
        if (alpha <= 0) { for (; clips > 0; clips--) { _ctx!.DrawList.PopClip(); _clipStack.RemoveAt(_clipStack.Count - 1); } return; }
        var ctx = _ctx!;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { isActiveAndEnabled: true } g) continue;
            if (g.GetComponent<Mask>() is { enabled: true, showMaskGraphic: false }) continue;
            ctx.Alpha = alpha;
            ctx.SetMatrix(t.localToWorldMatrix);
            // A graphic drawn outside its mask leaves the nearest mask's clip for its own drawing.
            bool lift = g.DrawsOutsideMask && _clipStack.Count > 0;
            if (lift) ctx.DrawList.PopClip();
            try { g.OnPopulate(ctx); }
            catch (Exception e) { Log.Exception(e, $"drawing '{o.name}'"); }
            if (lift) ctx.DrawList.PushClip(_clipStack[^1]);
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i], alpha);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICanvasOverlay { } hook || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            ctx.Alpha = alpha;
            ctx.SetMatrix(t.localToWorldMatrix);
            try { hook.DrawOverlay(ctx); }
            catch (Exception e) { Log.Exception(e, $"drawing '{o.name}'"); }
        }
        for (; clips > 0; clips--) { ctx.DrawList.PopClip(); _clipStack.RemoveAt(_clipStack.Count - 1); }
    }

    /// <summary>Appends the graphics under a screen point, topmost first; with <paramref name="firstOnly"/>, only the topmost.</summary>
    internal void Raycast(Vector2 screen, List<RaycastResult> results, bool modalOnly, bool firstOnly = false)
    {
        var canvases = SortedCanvases();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var c = canvases[ci];
            if (modalOnly && !c.isModalLayer) continue;
            _hits.Clear();
            HitNode(c.rectTransform, screen, true, _hits);
            for (int i = _hits.Count - 1; i >= 0; i--)
            {
                results.Add(new RaycastResult
                {
                    gameObject = _hits[i].sceneObject,
                    graphic = _hits[i],
                    screenPosition = screen,
                    worldPosition = new Vector3(screen, 0),
                    sortingOrder = c.sortingOrder,
                    depth = i,
                });
                if (firstOnly) return;
            }
        }
    }

    private static void HitNode(Transform t, Vector2 p, bool blocks, List<Graphic> hits)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { enabled: true } g:
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case RectMask2D { enabled: true }:
                case Mask { enabled: true }:
                    if (t is RectTransform mrt && !mrt.ContainsScreenPoint(p)) return;
                    break;
            }
        }
        if (blocks && t is RectTransform rt)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic { isActiveAndEnabled: true, raycastTarget: true } g) continue;
                if (rt.ContainsScreenPoint(p) && g.IsRaycastLocationValid(p)) hits.Add(g);
            }
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) HitNode(kids[i], p, blocks, hits);
    }
}

/// <summary>A component that draws over its children (an input field's caret and selection).</summary>
public interface ICanvasOverlay
{
    void DrawOverlay(UiDrawContext ctx);
}
