using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Carpet;
using Game.Testing;
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;

namespace Benchmarks;

/// <summary>
/// The window's per-frame work that needs no GPU, run headless as if a window drew the frames
/// (<see cref="Presentation.HasWindow"/>): the frame builds its 2D draw list (the canvases laid out, their texts
/// measured and placed), then the list is read as the window's renderer reads it (visible triangles, text runs,
/// clips) and every texture the frame draws is checked for a dirty rectangle to upload and marked clean, as the
/// renderer's upload bookkeeping does. Main menu idle, and the carpet job while the hose works. Target: 0 bytes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WindowFrameBenchmark
{
    [Params("MainMenu", "CarpetJob")]
    public string Scene { get; set; } = "MainMenu";

    private HeadlessHost _host = null!;
    private readonly List<Texture> _textures = new();

    [GlobalSetup]
    public void Setup()
    {
        if (Scene == "MainMenu")
        {
            _host = GameSceneHost.Start(trackingResult: true, fetchSucceeded: true);
        }
        else
        {
            _host = new HeadlessHost(new HeadlessOptions { Assemblies = [] });
            var rig = CarpetRig.Build();
            _host.Step(5);
            var bot = new CarpetBot(_host, rig);
            if (!bot.Unroll()) throw new InvalidOperationException("The carpet did not unroll.");
            _host.StepSeconds(3f);
            InputSystem.Current.Source = new SweepingFinger(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
        }
        _host.Engine.GetSystem<Presentation>().HasWindow = true;
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _host.Step();
        return ReadDrawList() + UploadBookkeeping();
    }

    /// <summary>What the renderer reads of the 2D list: the triangles it sends (fully transparent ones left out) and the text runs.</summary>
    private static int ReadDrawList()
    {
        var list = Presentation.Current.DrawList;
        var vertices = list.Vertices;
        var commands = list.Commands;
        int sent = 0;
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly var cmd = ref commands[c];
            switch (cmd.kind)
            {
                case DrawCommandKind.Triangles:
                    var part = vertices.Slice(cmd.vertexStart, cmd.vertexCount);
                    for (int i = 0; i + 2 < part.Length; i += 3)
                        if ((part[i].color.a | part[i + 1].color.a | part[i + 2].color.a) != 0) sent++;
                    break;
                case DrawCommandKind.Text:
                    if (cmd.text is not null && cmd.color.a != 0) sent += cmd.text.Length;
                    break;
            }
        }
        return sent;
    }

    /// <summary>The textures of the frame's meshes and 2D triangles: the dirty rectangle read and cleared, as before an upload.</summary>
    private int UploadBookkeeping()
    {
        _textures.Clear();
        var renderers = _host.World.Registry<Renderer>().Items;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is MeshRenderer { sharedMaterial.mainTexture: { } t }) _textures.Add(t);
        var commands = Presentation.Current.DrawList.Commands;
        for (int c = 0; c < commands.Length; c++)
            if (commands[c].texture is { } t) _textures.Add(t);
        int pixels = 0;
        for (int i = 0; i < _textures.Count; i++)
        {
            var dirty = _textures[i].DirtyRect;
            if (dirty.IsEmpty) continue;
            pixels += dirty.width * dirty.height;
            _textures[i].ClearDirty();
        }
        return pixels;
    }

    /// <summary>One finger held down, sweeping across the carpet; allocation-free per poll.</summary>
    private sealed class SweepingFinger(Vector2 centre) : IInputSource
    {
        private int _frame;

        public void Poll(RawInput into)
        {
            _frame++;
            float x = MathF.Sin(_frame * 0.013f) * 150f, y = MathF.Sin(_frame * 0.09f) * 260f;
            into.mousePresent = false;
            into.touches.Clear();
            into.touches.Add(new RawTouch { id = 0, position = centre + new Vector2(x, y), down = true });
        }

        public string GetClipboardText() => "";
        public void SetClipboardText(string text) { }
    }
}
