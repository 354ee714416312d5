using Platform.Math;
using Platform.Particles;

namespace Platform.UI;

/// <summary>
/// Draws the particle system on the same object inside its canvas: one quad per particle, centred on the
/// billboard's position in the object's local x-y plane, in the canvas's sorting order and under its masks.
/// The system should render in <see cref="ParticleRenderSpace.Canvas"/>. Particles do not catch pointers.
/// </summary>
public sealed class ParticleGraphic : Graphic
{
    private static readonly Rect FullUv = new(0, 0, 1, 1);
    private ParticleSystem? _system;

    public ParticleGraphic() => raycastTarget = false;

    public ParticleSystem? particleSystem => Alive(_system) ? _system : _system = GetComponent<ParticleSystem>();

    protected internal override void OnPopulate(UiDrawContext ctx)
    {
        var system = particleSystem;
        if (system is null || system.particleCount == 0) return;
        var tint = color * canvasTint;
        var texture = system.texture;
        var billboards = system.Billboards;
        for (int i = 0; i < billboards.Length; i++)
        {
            ref readonly var b = ref billboards[i];
            var c = ctx.Tinted((Color)b.color * tint);
            if (c.a == 0 || b.size <= 0) continue;
            float half = b.size * 0.5f;
            ctx.Quad(new Rect(b.position.X - half, b.position.Y - half, b.size, b.size), FullUv, c, texture);
        }
    }
}
