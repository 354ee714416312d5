using Platform.Scene;

namespace Platform.UI;

internal static class UiUtil
{
    /// <summary>The component's rect transform, swapping one in for a plain transform the first time.</summary>
    public static RectTransform EnsureRect(Component c)
    {
        if (c.transform is RectTransform rt) return rt;
        return c.sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>False when a canvas group above (up to one that ignores its parents) is not interactable.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var comps = p.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { enabled: true } g) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
