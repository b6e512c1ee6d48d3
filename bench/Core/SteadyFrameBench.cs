/*
 * Measures time and allocation of one frame in a mixed scene that has already settled. Setup
 * builds the scene inside the host helper, which then runs warm-up frames before handing the host
 * back. The benchmark advances that same host again and again, so its state carries over from one
 * measured frame to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench.Core;

/// <summary>A steady frame of a scene with 10,000 scripts, 1,000 of them in a running timed sequence, with a camera, UI and animation: must allocate nothing.</summary>
[MemoryDiagnoser]
public class SteadyFrameBench
{
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup() => host = CoreScenes.Host(() =>
    {
        for (int i = 0; i < 10_000; i++)
        {
            var go = new GameObject("Script " + i);
            // Every tenth object gets a Waiter and its sequence, the rest a Ticker: 1,000 and
            // 9,000.
            if (i % 10 == 0)
            {
                var w = go.AddComponent<Waiter>();
                w.StartCoroutine(w.Run());
            }
            else go.AddComponent<Ticker>();
        }

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
        new GameObject("Sun").AddComponent<Light>();
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube, "Cube");
        cube.AddComponent<Animator>().AddState("Idle", 1f, loop: true);
        cube.GetComponent<Animator>()!.DefaultState = "Idle";
        var fx = new GameObject("Sparks").AddComponent<ParticleSystem>();
        fx.Loop = true;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<RectTransform>();
        var button = new GameObject("Play");
        button.Transform.SetParent(canvas.Transform);
        button.AddComponent<RectTransform>();
        button.AddComponent<Image>();
        button.AddComponent<Button>().OnClick.AddListener(() => { });
        var label = new GameObject("Coins");
        label.Transform.SetParent(canvas.Transform);
        label.AddComponent<RectTransform>();
        // The 120 warm-up frames are two simulated seconds, so first-use growth falls outside the
        // measurement.
        label.AddComponent<Text>().text = "0";
    }, frameTime: 1f / 60f, warmFrames: 120);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public bool SteadyFrame() => host.Frame();
}
