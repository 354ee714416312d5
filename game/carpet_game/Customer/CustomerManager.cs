/*
 * Keeps the customer line: loads the model that the serving order names, spawns it in the room and
 * in the preview, and moves it along in timed steps. ShowFirstCustomer puts a customer straight at
 * the head of the line, while NextCustomer puts one at the waiting point with the served one still
 * standing. MakeCustomersMove then walks the served one to the exit and the waiting one up. Both
 * loads finish in a callback, so a new _currentCustomer is in place only once its model arrives.
 * Initialize must run first, because it also builds the order that both loads read.
 */
using System.Numerics;
using com.orvane.sdk;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Assets;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;

namespace General.Customer.Scripts;

/// <summary>The customer line: loads each customer, walks the served one out and the next one up.</summary>
public sealed class CustomerManager : Behaviour
{
    internal CustomerReferences _customerReferences = new();
    internal Transform[] _bezierList = [];
    internal CustomerOrderManager? _customerOrderManager;
    internal Customer? _currentCustomer;
    /// <summary>
    /// The customer who walks out at the next MakeCustomersMove; it stays the served one until that
    /// move's last step, even after NextCustomer has replaced _currentCustomer.
    /// </summary>
    internal Customer? _goneCustomer;
    public event Action? OnNextCustomer;
    public event Action? OnFirstCustomer;
    public event Action? Goodbye;
    public event Action? OnNewCustomerHeadOfTheLine;
    public event Action<SpeechBubbleDirection, Vector2, bool>? OnCustomerSpeechBubbleShown;
    internal bool _lastCustomerFlag;
    public bool buttonSemaphore;
    public Customer? previewCustomer;
    internal AssetHandle<SceneObject>? _nextCustomerHandle;
    public string? currentCustomerAssetReferenceGameObject;
    /// <summary>
    /// Asset key of the customer before the current one, shifted at each load request;
    /// MakeCustomersMove records it as the released model.
    /// </summary>
    public string? previousCustomerAssetReferenceGameObject;

    public CustomerOrderManager OrderManager => _customerOrderManager ?? throw new InvalidOperationException("The line has no order.");

    /// <summary>The models released when their customer left (for the tests).</summary>
    public List<string> ReleasedModels { get; } = new();

    public void Initialize()
    {
        // The room is read once here and captured by the listeners, so CustomerRoomManager must
        // set its Instance before calling this; with none set, the room's part of each button does
        // nothing.
        var room = CustomerRoomManager.Instance;
        _customerReferences.PlayButton?.onClick.AddListener(() => room?.LeaveCustomerRoom());
        _customerReferences.PlayButton?.onClick.AddListener(OrvaneSDK.TrackLevelStart);
        _customerReferences.PlayButtonRewarded?.onClick.AddListener(() => room?.OnRewardedButtonClicked());
        _customerReferences.PlayButtonRewarded?.onClick.AddListener(OrvaneSDK.TrackLevelStart);
        _customerReferences._skipButton?.onClick.AddListener(() => room?.SkipButtonClicked());
        OrderManager.Initialize();
    }

    public void ShowFirstCustomer(CustomerData? customerData)
    {
        previousCustomerAssetReferenceGameObject = currentCustomerAssetReferenceGameObject;
        currentCustomerAssetReferenceGameObject = OrderManager.GetCurrentCustomer;
        var handle = Assets.LoadAsync<SceneObject>(currentCustomerAssetReferenceGameObject);
        handle.Completed += h =>
        {
            if (h.Result is not { } model)
            {
                Log.Error($"The customer '{h.Address}' could not be loaded: {h.Error}");
                return;
            }
            _nextCustomerHandle = h;
            _currentCustomer = Spawn(model, _customerReferences.HeadOfTheLinePoint, transform);
            SpawnPreview(model);
            OnCustomerSpeechBubbleShown?.Invoke(_currentCustomer.BubbleDirection, _currentCustomer.BalloonPos, _currentCustomer.OverrideBalloonPos);
            OnFirstCustomer?.Invoke();
            // The customer at the head is also the next to leave, so the first MakeCustomersMove
            // has someone to walk out.
            _goneCustomer = _currentCustomer;
            SetName(_currentCustomer);
        };
    }

    public void NextCustomer(CustomerData? customerData)
    {
        previousCustomerAssetReferenceGameObject = currentCustomerAssetReferenceGameObject;
        currentCustomerAssetReferenceGameObject = OrderManager.GetCurrentCustomer;
        var handle = Assets.LoadAsync<SceneObject>(currentCustomerAssetReferenceGameObject);
        handle.Completed += h =>
        {
            if (h.Result is not { } model)
            {
                Log.Error($"The customer '{h.Address}' could not be loaded: {h.Error}");
                return;
            }
            // _goneCustomer is left alone here, since the served customer still has to walk out.
            _currentCustomer = Spawn(model, _customerReferences.WaitingPoint, transform);
            SpawnPreview(model);
            _currentCustomer.WaitIdle();
            _goneCustomer?.WaitIdle();
            SetName(_currentCustomer);
        };
    }

    private static void SetName(Customer customer)
    {
        if (CarpetCleaningMinigameManager.Instance is { } game) game.CurrentCustomerName = customer.sceneObject.name;
    }

    private Customer Spawn(SceneObject model, Transform? at, Transform parent)
    {
        var o = sceneObject.world.Instantiate(model, parent, false);
        o.SetActive(true);
        if (at is not null) o.transform.position = at.position;
        // A half turn about Y on top of the place's own rotation: a place at yaw 90 degrees gives
        // 270, and no place gives 180.
        o.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * (at?.rotation ?? Quaternion.Identity);
        return o.GetComponent<Customer>() ?? o.AddComponent<Customer>();
    }

    private void SpawnPreview(SceneObject model)
    {
        var preview = CustomerRoomManager.Instance?.PreviewController;
        // The old preview goes before a new one is spawned, even when there is no controller to
        // show another.
        if (previewCustomer is not null && previewCustomer.sceneObject.IsAlive) sceneObject.world.Destroy(previewCustomer.sceneObject);
        if (preview is null) return;
        previewCustomer = Spawn(model, preview.ReferancePoint, preview.Parent ?? preview.transform);
    }

    /// <summary>Takes the waiting customer and its preview out of the room, for the room to show another in their place.</summary>
    public void RemoveWaitingCustomer()
    {
        if (_currentCustomer is not null && _currentCustomer.sceneObject.IsAlive) sceneObject.world.Destroy(_currentCustomer.sceneObject);
        _currentCustomer = null;
        // Clearing both references keeps a later move from walking the removed customer out.
        _goneCustomer = null;
        DestroyPreviewCustomer();
    }

    public void DestroyPreviewCustomer()
    {
        if (previewCustomer is not null && previewCustomer.sceneObject.IsAlive) sceneObject.world.Destroy(previewCustomer.sceneObject);
        previewCustomer = null;
    }

    public void MakeCustomersMove()
    {
        Goodbye?.Invoke();
        var gone = _goneCustomer;
        if (gone is not null) OnCustomerSpeechBubbleShown?.Invoke(gone.BubbleDirection, gone.BalloonPos, gone.OverrideBalloonPos);
        // The first step, at 2.5 s, sends the served customer out; the second, 1 s later at 3.5 s,
        // brings the next one up. The local copy of _goneCustomer fixes who leaves at the moment
        // of the call.
        Tweens.DelayedCall(2.5f, () =>
        {
            if (gone is not null && gone.sceneObject.IsAlive && _customerReferences.ExitPoint is { } exit)
            {
                string? released = previousCustomerAssetReferenceGameObject;
                gone.OnReleased = () =>
                {
                    if (released is not null) ReleasedModels.Add(released);
                };
                gone.Go(exit, 1.5f, true);
            }
            OnNextCustomer?.Invoke();
            Tweens.DelayedCall(1f, () =>
            {
                // Read only now, 3.5 s after the call, so a model whose load ended in the meantime
                // is the one that walks up.
                var next = _currentCustomer;
                if (next is not null && next.sceneObject.IsAlive)
                {
                    OnCustomerSpeechBubbleShown?.Invoke(next.BubbleDirection, next.BalloonPos, next.OverrideBalloonPos);
                    next.Go(_bezierList, 1f, false);
                }
                _goneCustomer = next;
                OnNewCustomerHeadOfTheLine?.Invoke();
            }).SetLink(this);
        }).SetLink(this);
    }
}
