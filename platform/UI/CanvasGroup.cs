using Platform.Scene;
using Platform.Tweening;

namespace Platform.UI;

/// <summary>Alpha, interactivity and raycast blocking for a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour, IAlphaTweenable
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When set, groups above this one have no effect on its subtree.</summary>
    public bool ignoreParentGroups;

    float IAlphaTweenable.alpha { get => alpha; set => alpha = value; }
}
