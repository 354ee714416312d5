using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Benchmarks;

/// <summary>
/// The CPU side of rendering: projecting points, building meshes, capturing and PNG-encoding a
/// 540x960 frame. The window's own frame time is printed by the desktop program:
/// <c>xvfb-run -a dotnet run --project desktop -c Release -- --demo render --frames 600 --fixed-dt 0.016667 --frame-stats</c>.
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private Texture _frame = null!;
    private byte[] _png = [];
    private readonly Vector3[] _points = new Vector3[1000];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.SetSize(540, 960);
        _camera = new SceneObject("cam").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0, 4, -8);
        _camera.transform.LookAt(Vector3.Zero);
        var random = new Random(1);
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 4, random.NextSingle() * 10 - 5);
        _frame = new Texture(540, 960);
        for (int i = 0; i < _frame.Pixels.Length; i++) _frame.Pixels[i] = new Color32((byte)i, (byte)(i >> 8), (byte)(i >> 16), 255);
        _png = ImageCodec.EncodePng(_frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float WorldToScreen1000()
    {
        float sum = 0;
        for (int i = 0; i < _points.Length; i++) sum += _camera.WorldToScreenPoint(_points[i]).X;
        return sum;
    }

    [Benchmark]
    public Mesh Sphere32x24() => MeshBuilder.CreateSphere(0.5f, 32, 24);

    [Benchmark]
    public Texture HeadlessCapture540x960() => ScreenCapture.CaptureScreenshotAsTexture();

    [Benchmark]
    public byte[] EncodePng540x960() => ImageCodec.EncodePng(_frame);

    private readonly PngEncoder _encoder = new();

    /// <summary>The same PNG into the encoder's kept buffers, as the photo files are written: 0 B once warm.</summary>
    [Benchmark]
    public int EncodePng540x960KeptBuffers() => _encoder.Encode(_frame).Length;

    [Benchmark]
    public Texture DecodePng540x960() => ImageCodec.DecodePng(_png);
}
