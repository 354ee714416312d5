/*
 * Builds a scene of 200 colliders, 50 of each of four kinds, and an array of 1,000 rays, then
 * times casting the whole array once per operation. Nothing moves between operations, so each one
 * repeats the same queries.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;

namespace Benchmarks;

/// <summary>1,000 raycasts against 200 colliders of every kind.</summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private HeadlessHost _host = null!;
    private Ray[] _rays = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // The fixed seed repeats the layout on each run. Colliders and rays share this sequence,
        // so an extra draw per collider would also change the rays.
        var random = new Random(7);
        var quad = new Mesh
        {
            vertices = [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
            uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("c" + i);
            o.transform.position = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 5, random.NextSingle() * 40 - 20);
            o.transform.rotation = EulerMath.FromEuler(0, random.NextSingle() * 360, 0);
            switch (i % 4)
            {
                case 0: o.AddComponent<BoxCollider>(); break;
                case 1: o.AddComponent<SphereCollider>(); break;
                case 2: o.AddComponent<CapsuleCollider>(); break;
                default: o.AddComponent<MeshCollider>().sharedMesh = quad; break;
            }
        }
        _rays = new Ray[1000];
        // Rays start at y = 20, above the collider centres (y from 0 to 5), and head down.
        // Sideways drift is at most 0.5 per unit of descent, so up to 10 units on each axis by y =
        // 0.
        for (int i = 0; i < _rays.Length; i++)
            _rays[i] = new Ray(new Vector3(random.NextSingle() * 40 - 20, 20, random.NextSingle() * 40 - 20), new Vector3(random.NextSingle() - 0.5f, -1, random.NextSingle() - 0.5f));
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int ThousandRaycasts()
    {
        int hits = 0;
        for (int i = 0; i < _rays.Length; i++)
            if (Platform.Physics.Physics.Raycast(_rays[i], out _)) hits++;
        // Returning the count keeps the casts from being optimised away as unused work.
        return hits;
    }
}
