/*
 * Casts a ray along the tool's own down direction at every physics step and starts the splash when
 * it hits nothing in the layer mask.
 */
using System.Numerics;
using Platform.Particles;
using Platform.Physics;
using Platform.Scene;

namespace MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;

/// <summary>Off the carpet the squeegee's water runs off in a splash.</summary>
public sealed class SqueegeBehaviour : Behaviour
{
    internal int _layerMask = LayerMask.DefaultRaycastLayers;
    internal ParticleSystem? _splashParticle;
    public bool InCarpetArea;
    public bool Cooldown;

    protected override void FixedUpdate()
    {
        var down = transform.TransformDirection(-Vector3.UnitY);
        if (Physics.Raycast(transform.position, down, out _, float.PositiveInfinity, _layerMask))
        {
            InCarpetArea = true;
            Cooldown = true;
            return;
        }
        InCarpetArea = false;
        // Cleared just before Splash, which plays only without a cooldown and sets it again. The
        // isPlaying test keeps a running splash from restarting at each step.
        Cooldown = false;
        Splash();
    }

    public void Splash()
    {
        if (_splashParticle is not null && !_splashParticle.isPlaying && !Cooldown) _splashParticle.Play(true);
        Cooldown = true;
    }
}
