using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Runs layout over a tree: sizes are gathered bottom-up and set top-down, widths first, then heights
/// (so that wrapped text knows its width before it reports its height). Inactive objects are skipped.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (!root.sceneObject.activeInHierarchy) return;
        Calc(root, 0);
        Set(root, 0);
        Calc(root, 1);
        Set(root, 1);
    }

    private static void Calc(RectTransform rt, int axis)
    {
        var kids = rt.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform c && c.sceneObject.activeInHierarchy) Calc(c, axis);
        var comps = rt.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    private static void Set(RectTransform rt, int axis)
    {
        var comps = rt.sceneObject.components;
        // fitters of the object's own size first, then the controllers of its children
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
            }
        var kids = rt.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform k && k.sceneObject.activeInHierarchy) Set(k, axis);
    }
}
