/*
 * Steps a headless engine host over 10,000 objects and reports the time and allocation per object.
 * Each benchmark has its own setup, which fills the shared host field with a different population
 * and runs one step; the benchmark method then only steps that host again. The nested behaviours
 * are small loads: a counter in Update, a counter in LateUpdate, a rotation and a sine movement.
 * Their state carries on from frame to frame.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

// The cost of one headless frame, per object: one component type on every object (made in a row,
// the friendliest case for the caches), four types mixed, and a scene of meshes with a camera,
// which adds the draw-list collection (culling, sorting) of every renderer each frame.
[MemoryDiagnoser]
public class FrameBench
{
    private const int Objects = 10_000;
    private HeadlessHost? host;

    public sealed class Counter : Behaviour
    {
        public int frames;

        protected override void Update() => frames++;
    }

    public sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(0f, 90f * Time.deltaTime, 0f);
    }

    public sealed class Bobber : Behaviour
    {
        private float phase;

        protected override void Update()
        {
            phase += Time.deltaTime;
            // Only y is replaced: x and z are read back, so an object keeps its place while it
            // swings between -1 and 1.
            transform.localPosition = new Vector3(transform.localPosition.x, Mathf.Sin(phase), transform.localPosition.z);
        }
    }

    public sealed class Late : Behaviour
    {
        public int seen;

        protected override void LateUpdate() => seen++;
    }

    [GlobalSetup(Target = nameof(OneTypeInARow))]
    public void SetupOneType()
    {
        host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        for (var i = 0; i < Objects; i++) new GameObject("o" + i).AddComponent<Counter>();
        // The first step is taken here so that work done once for new objects stays out of the
        // measured frames.
        host.Step();
    }

    [GlobalSetup(Target = nameof(MixedTypes))]
    public void SetupMixed()
    {
        host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        for (var i = 0; i < Objects; i++)
        {
            var o = new GameObject("o" + i);
            // The types alternate object by object, so neighbours always differ and each type gets
            // 2,500 of the 10,000.
            switch (i % 4)
            {
                case 0: o.AddComponent<Counter>(); break;
                case 1: o.AddComponent<Spinner>(); break;
                case 2: o.AddComponent<Bobber>(); break;
                default: o.AddComponent<Late>(); break;
            }
        }
        host.Step();
    }

    [GlobalSetup(Target = nameof(SceneWithRenderers))]
    public void SetupScene()
    {
        host = new HeadlessHost(new HostOptions { ConsoleLog = false });
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 20f, -60f);
        var types = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Plane };
        for (var i = 0; i < Objects; i++)
        {
            var o = GameObject.CreatePrimitive(types[i % types.Length]);
            // Lays the meshes out in rows of 100: x runs from -50 to 49 and z from 0 to 99, so
            // object 250 stands at (0, 0, 2).
            o.transform.position = new Vector3(i % 100 - 50, 0f, i / 100);
            if (i % 2 == 0) o.AddComponent<Spinner>();
        }
        host.Step();
        // Guards the measurement: if the camera missed some of the meshes, the row would time a
        // smaller scene than its per-object figure claims.
        if (host.Backend.LastDrawCount != Objects) throw new InvalidOperationException($"{host.Backend.LastDrawCount} of {Objects} meshes were drawn.");
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>
    /// OperationsPerInvoke divides the time of one step by the object count, so a frame of 2 ms is
    /// reported as 200 ns.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Objects)]
    public void OneTypeInARow() => host!.Step();

    [Benchmark(OperationsPerInvoke = Objects)]
    public void MixedTypes() => host!.Step();

    [Benchmark(OperationsPerInvoke = Objects)]
    public void SceneWithRenderers() => host!.Step();
}
