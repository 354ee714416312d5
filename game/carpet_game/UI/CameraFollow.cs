using Platform.Core;
using Platform.Math;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Pans the camera sideways after a target that leaves a central band, and back to the middle when it returns.</summary>
public sealed class CameraFollow : Behaviour
{
    internal Transform? _target;
    internal float _boundX = 0.6f;
    internal float _speed = 3f;

    protected override void Update()
    {
        if (_target is null) return;
        float t = Mathf.Clamp01(Time.deltaTime * _speed);
        float tx = _target.position.X;
        // The two checks are not mirror images: the right band recentres above boundX - 0.5, the left below boundX + 0.5.
        if (tx > _boundX) MoveX(tx, t);
        else if (tx > _boundX - 0.5f) MoveX(0f, t);
        if (tx < -_boundX) MoveX(tx, t);
        else if (tx < _boundX + 0.5f) MoveX(0f, t);
    }

    private void MoveX(float towards, float t)
    {
        var p = transform.position;
        p.X += (towards - p.X) * t;
        transform.position = p;
    }
}
