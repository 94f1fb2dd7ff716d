/*
 * Measures what a scene of 1000 small components costs per frame, as time through BenchmarkDotNet
 * and as allocated bytes through loop-alloc. Both take their scene from LoopScenes, which steps it
 * five frames before returning it, so creating the objects stays outside both figures.
 */
using BenchmarkDotNet.Attributes;

namespace Upright.Bench;

internal sealed class Spinner : Component
{
    private float angle;
    protected internal override void Update()
    {
        angle += Time.DeltaTime * 90f;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0, angle, 0);
    }
}

internal sealed class Idle : Component
{
    protected internal override void Update() { }
    protected internal override void FixedUpdate() { }
    protected internal override void LateUpdate() { }
}

internal static class LoopScenes
{
    public static Scene WithComponents(int count)
    {
        var scene = new Scene();
        for (var i = 0; i < count; i++)
        {
            var go = scene.CreateObject("O" + i);
            // Even indices turn and odd ones do nothing, so a count of 1000 gives 500 of each.
            if (i % 2 == 0) go.AddComponent<Spinner>(); else go.AddComponent<Idle>();
        }
        scene.Step(5);
        return scene;
    }
}

[MemoryDiagnoser]
public class LoopBench
{
    private Scene scene = null!;

    [GlobalSetup]
    public void Setup() => scene = LoopScenes.WithComponents(1000);

    [Benchmark(Description = "steady frame, 1000 components")]
    public void Frame() => scene.Step(1);
}

internal static class LoopMeasurements
{
    public static void Register()
    {
        Measurements.Register("loop-alloc", () =>
        {
            var scene = LoopScenes.WithComponents(1000);
            scene.Step(600);
            const int frames = 6000;
            // The counter covers the calling thread only, and the 600 frames above keep late
            // first-use allocations out of the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(frames);
            var after = GC.GetAllocatedBytesForCurrentThread();
            return $"{(after - before) / (double)frames:F1} bytes allocated per frame (1000 components, {frames} frames)";
        });
    }
}
