using MiniGameSystem.MainWorld;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.Scene;
using Platform.UI;
using System.Numerics;

namespace MiniGameSystem.UI.Popups;

/// <summary>
/// The level-end popup: a host that makes a fresh variant from <see cref="Prefab"/> for each opening, lets it
/// play, and when it closes destroys the variant and moves the game on to the next level.
/// </summary>
public sealed class LevelEndPopupUI : PopupUI
{
    public Template? Prefab;
    private LevelEndPopupVariantUI? _currentPopupObject;

    /// <summary>Raised each time the popup opens.</summary>
    public static event Action? OnLevelEndPopUpOpening { add => S.OnLevelEndPopUpOpening += value; remove => S.OnLevelEndPopUpOpening -= value; }

    private sealed class State
    {
        public Action? OnLevelEndPopUpOpening;
    }

    private static State S => EngineLocal<State>.Value;

    public LevelEndPopupVariantUI? CurrentVariant => _currentPopupObject;

    protected override void OnInitialize() => sceneObject.SetActive(false);

    protected override void OnBeforeOpen(object? parameters)
    {
        var made = world.Instantiate(Prefab!, transform);
        _currentPopupObject = made.GetComponentInChildren<LevelEndPopupVariantUI>(true)
            ?? throw new InvalidOperationException($"The level-end template '{Prefab!.Address}' holds no level-end variant.");
        _currentPopupObject.Enable();
        var hostRect = (RectTransform)transform;
        if (_currentPopupObject.ParentGameObject?.transform is RectTransform parentRect)
        {
            parentRect.anchorMin = Vector2.Zero;
            parentRect.anchorMax = Vector2.One;
            parentRect.sizeDelta = hostRect.rect.size;
        }
        _currentPopupObject.transform.localPosition = Vector3.Zero;
        S.OnLevelEndPopUpOpening?.Invoke();
    }

    protected override void OnAfterOpen(object? parameters) => _currentPopupObject!.Initialize(parameters);

    protected override void OnBeforeClose() { }

    protected override void OnAfterClose()
    {
        if (_currentPopupObject is not null) world.Destroy(_currentPopupObject.ParentGameObject);
        _currentPopupObject = null;
        if (GameManager.IsCallableMGS) MGSBridge.Instance?.OnLevelEndPopupClosed();
        else GameManager.LevelManager?.LoadNextLevel();
    }
}
