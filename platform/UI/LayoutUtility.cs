/*
 * Resolves the sizes reported by the components of one object into a single number each, and tells
 * LayoutGroup which children to leave out. The size getters go through Get, which reads the
 * components at each call and caches nothing. Sizes that a component computes are thus only as
 * fresh as its last CalculateLayoutInput call, which LayoutRebuilder makes on children before
 * parents.
 */
using Platform.Scene;

namespace Platform.UI;

/// <summary>The combined layout sizes of the elements on one object: the highest priority with an opinion wins, then the largest.</summary>
public static class LayoutUtility
{
    private enum Prop { MinW, PrefW, FlexW, MinH, PrefH, FlexH }

    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? GetMinWidth(rt) : GetMinHeight(rt);
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0 ? GetPreferredWidth(rt) : GetPreferredHeight(rt);
    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? GetFlexibleWidth(rt) : GetFlexibleHeight(rt);

    public static float GetMinWidth(RectTransform rt) => Get(rt, Prop.MinW, 0);
    /// <summary>
    /// Minimum and preferred are resolved separately, perhaps from different components, so a
    /// minimum of 120 lifts a preferred 80 to 120.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rt) => MathF.Max(Get(rt, Prop.MinW, 0), Get(rt, Prop.PrefW, 0));
    public static float GetFlexibleWidth(RectTransform rt) => Get(rt, Prop.FlexW, 0);
    public static float GetMinHeight(RectTransform rt) => Get(rt, Prop.MinH, 0);
    public static float GetPreferredHeight(RectTransform rt) => MathF.Max(Get(rt, Prop.MinH, 0), Get(rt, Prop.PrefH, 0));
    public static float GetFlexibleHeight(RectTransform rt) => Get(rt, Prop.FlexH, 0);

    private static float Get(RectTransform rt, Prop prop, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        var comps = rt.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            float v = prop switch
            {
                Prop.MinW => e.minWidth,
                Prop.PrefW => e.preferredWidth,
                Prop.FlexW => e.flexibleWidth,
                Prop.MinH => e.minHeight,
                Prop.PrefH => e.preferredHeight,
                _ => e.flexibleHeight,
            };
            // Skipped before priorities are compared, so a high-priority element left at -1 cannot
            // hide a lower one's size.
            if (v < 0) continue;
            int p = e.layoutPriority;
            // Higher priority wins even when smaller: 50 at priority 1 beats 200 at priority 0.
            if (p > bestPriority) { best = v; bestPriority = p; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }

    /// <summary>
    /// One enabled ignorer is enough; a disabled one doesn't count.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rt)
    {
        var comps = rt.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { ignoreLayout: true } && comps[i] is not Behaviour { enabled: false }) return true;
        return false;
    }
}
