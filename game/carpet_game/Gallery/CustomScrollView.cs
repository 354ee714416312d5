/*
 * Turns vertical drags into movement of _movePoint within a range, while Update eases _target
 * after it. EnableDrag comes first: it sets the range from the card count, starts the following
 * and subscribes Drag. GalleryManager picks the cards in view from the position of _target, so the
 * eased list decides the slots, not the finger.
 */
using Platform.UI.Events;
using System.Numerics;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace General.Gallery;

/// <summary>Scrolls the gallery's card list by finger drag, eased by a smooth follow.</summary>
public sealed class CustomScrollView : Behaviour
{
    internal GenericInputHandler? _inputHandler;
    internal RectTransform? _movePoint;
    internal Transform? _target;
    public float smoothTime = 0.3f;
    public Vector3 velocity;
    internal float _maxy;
    internal float _speed = 1f;
    internal float _dragOffset;
    public bool isFollowing;
    public float scrollLenght;
    private bool _subscribed;

    public void EnableDrag(int cardCount)
    {
        // Each card beyond two adds one _dragOffset: five cards at an offset of 100 give _maxy +
        // 300.
        scrollLenght = _maxy - (2 - cardCount) * _dragOffset;
        isFollowing = true;
        // The flag keeps repeated calls from adding Drag twice, which would double each movement.
        if (_inputHandler is not null && !_subscribed)
        {
            _inputHandler.OnDrag.Add(Drag);
            _subscribed = true;
        }
    }

    public void DisableDrag()
    {
        if (_inputHandler is not null && _subscribed) _inputHandler.OnDrag.Remove(Drag);
        _subscribed = false;
    }

    public void Drag(PointerEventData e) => DragBy(e.delta.Y);

    public void DragBy(float deltaY)
    {
        if (_movePoint is null) return;
        var p = _movePoint.anchoredPosition;
        // Clamp throws when its minimum exceeds its maximum, and scrollLenght falls below _maxy
        // for fewer than two cards with a positive offset.
        float lo = System.Math.Min(_maxy, scrollLenght), hi = System.Math.Max(_maxy, scrollLenght);
        _movePoint.anchoredPosition = new Vector2(p.X, System.Math.Clamp(p.Y + deltaY * _speed, lo, hi));
    }

    protected override void Update()
    {
        if (!isFollowing || _target is null || _movePoint is null) return;
        _target.position = SmoothDamp(_target.position, _movePoint.position, ref velocity, smoothTime, Time.deltaTime);
    }

    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = System.Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x, so a long frame still decays toward the target.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
