/*
 * Measures one engine step over a prepared scene. Setup builds the object tree, starts the tweens
 * and sequences, and then runs the engine until that load is under way. The benchmark method then
 * advances the same engine by a sixtieth of a second per call, so its state carries over from one
 * call to the next.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Platform;
using Spadework.Engine.Scene;
using Spadework.Engine.Timing;

namespace Spadework.Bench;

/// <summary>
/// One engine frame over a scene of 200 objects with 60 running tweens (endless, so the load stays steady)
/// and 10 timed sequences waiting in loops.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private GameEngine _engine = null!;

    private sealed class Looper : Component
    {
        public static IEnumerator Loop()
        {
            // The same wait object is yielded on each pass, so the iterator creates no new one per
            // loop.
            var wait = Wait.Seconds(0.25f);
            while (true) yield return wait;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "spadework-bench");
        _engine = new GameEngine(new EngineOptions { Platform = new PlatformSettings(dataDir, 1, false) });
        var root = _engine.Scene.CreateObject("root");
        var objects = new List<GameObject>();
        for (int i = 0; i < 200; i++)
        {
            // Every tenth object hangs from the root and the others from the object before, giving
            // chains ten deep: o10 under root, o11 under o10, up to o19.
            var o = _engine.Scene.CreateObject("o" + i, i % 10 == 0 ? root : objects.Count > 0 ? objects[^1] : root);
            o.AddComponent<SpriteRenderer>().SortingOrder = i;
            objects.Add(o);
        }
        for (int i = 0; i < 60; i++)
        {
            var target = objects[i * 3];
            if (i % 2 == 0)
                _engine.Tweens.Value(target, 0f, 1f, 1f, v => target.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, v)).SetLoops(-1);
            else
                _engine.Tweens.MoveLocal(target, new Vector3(1, 1, 0), 1f).SetLoops(-1);
        }
        for (int i = 0; i < 10; i++)
        {
            var looper = objects[i].AddComponent<Looper>();
            looper.StartSequence(Looper.Loop());
        }
        // Two simulated seconds, so the one-second tweens and quarter-second waits have already
        // looped before anything is measured.
        for (int i = 0; i < 120; i++) _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void Step() => _engine.Step(1f / 60f);
}
