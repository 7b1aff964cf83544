using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spadework.Engine.Hosting;
using Spadework.Engine.Platform;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Bench;

/// <summary>
/// The pointer's hit test over a UI the size of the game's (four layers, some 200 elements three to four deep,
/// most of them hidden panels), at a point over an element, at a point over nothing, and off the screen (where a
/// pointer that is not in the window is).
/// </summary>
[MemoryDiagnoser]
public class PointerHitBenchmark
{
    private GameEngine _engine = null!;
    private Vector2 _overButton, _overNothing;

    [GlobalSetup]
    public void Setup()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "spadework-bench");
        _engine = new GameEngine(new EngineOptions { Platform = new PlatformSettings(dataDir, 1, false), ScreenWidth = 1280, ScreenHeight = 800 });
        var scene = _engine.Scene;
        UiButton? button = null;
        for (int layer = 0; layer < 4; layer++)
        {
            var canvas = scene.CreateObject("Layer" + layer);
            canvas.AddComponent<UiCanvas>().SortOrder = layer;
            for (int p = 0; p < 8; p++)
            {
                var panel = Element(scene, canvas, new Vector2(0.1f + 0.1f * p, 0.5f), new Vector2(300, 400), image: true);
                // One panel shown per layer, as in the game: the others wait hidden.
                panel.SetActive(p == layer);
                for (int row = 0; row < 5; row++)
                {
                    var line = Element(scene, panel, new Vector2(0.5f, 0.15f + 0.17f * row), new Vector2(260, 50), image: false);
                    Element(scene, line, new Vector2(0.2f, 0.5f), new Vector2(80, 40), image: false);
                    var b = Element(scene, line, new Vector2(0.8f, 0.5f), new Vector2(80, 40), image: true).AddComponent<UiButton>();
                    if (layer == 0 && p == 0 && row == 2) button = b;
                }
            }
        }
        _engine.Step(0.016f);
        _overButton = button!.GameObject.GetComponent<UiRect>()!.ScreenRect.Center;
        _overNothing = new Vector2(1270, 10);
    }

    private static GameObject Element(SceneGraph scene, GameObject parent, Vector2 anchor, Vector2 size, bool image)
    {
        var obj = scene.CreateObject("e", parent);
        obj.AddComponent<UiRect>().Place(anchor, size);
        if (image) obj.AddComponent<UiImage>();
        return obj;
    }

    [Benchmark]
    public GameObject? OverAnElement() => _engine.Pointer.HitUi(_overButton);

    [Benchmark]
    public GameObject? OverNothing() => _engine.Pointer.HitUi(_overNothing);

    [Benchmark]
    public GameObject? OffTheScreen() => _engine.Pointer.HitUi(new Vector2(-1, -1));
}
