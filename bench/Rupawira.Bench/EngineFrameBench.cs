using BenchmarkDotNet.Attributes;
using Rupawira.Engine;
using Rupawira.Engine.Hosting;

namespace Rupawira.Bench;

/// One headless engine frame (input, updates, routines, animators, draw list) of a screen with 300 UI objects:
/// 100 labels, 100 pictures and 100 buttons with captions. Targets: under 50 µs, and an idle frame allocates nothing, also with the keyboard's focus ring shown.
[MemoryDiagnoser]
public class EngineFrameBench
{
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var picture = new Texture2D(64, 64);
        var sprite = Sprite.Create(picture);
        var scenes = new SceneCatalog().Add("bench", scene =>
        {
            var root = scene.CreateObject("Canvas");
            root.Rect.Size = new Vector2(Canvas.Width, Canvas.Height);
            for (var i = 0; i < 100; i++)
            {
                var y = -900 + i * 18;
                var label = root.CreateChild($"label{i}");
                label.Rect.Position = new Vector2(-350, y);
                label.Rect.Size = new Vector2(300, 60);
                label.AddComponent<Text>().Value = $"Label nomor {i}";

                var image = root.CreateChild($"picture{i}");
                image.Rect.Position = new Vector2(0, y);
                image.Rect.Size = new Vector2(120, 120);
                image.AddComponent<Image>().Sprite = sprite;

                var button = root.CreateChild($"button{i}");
                button.Rect.Position = new Vector2(350, y);
                button.Rect.Size = new Vector2(300, 90);
                button.AddComponent<Image>().CornerRadius = 30;
                button.AddComponent<Button>();
                var caption = button.CreateChild("caption");
                caption.Rect.Size = new Vector2(300, 90);
                caption.AddComponent<Text>().Value = "Mulai";
            }
        });
        _engine = new GameEngine(new EngineOptions { Host = new HeadlessServices(), Scenes = scenes });
        _engine.LoadSceneNow(0);
        for (var i = 0; i < 10; i++) _engine.Tick(HeadlessHost.Step); // layouts measured, components started

        // The same screen played by keys: the ring is shown, so every frame checks the group in front and draws it.
        _withRing = new GameEngine(new EngineOptions { Host = new HeadlessServices(), Scenes = scenes });
        _withRing.LoadSceneNow(0);
        _withRing.Events.KeyDown(Key.Tab);
        for (var i = 0; i < 10; i++) _withRing.Tick(HeadlessHost.Step);
        if (!_withRing.Events.FocusRingShown) throw new InvalidOperationException("the focus ring is not shown");
    }

    private GameEngine _withRing = null!;

    [Benchmark]
    public int IdleFrameWithFocusRing()
    {
        _withRing.Tick(HeadlessHost.Step);
        return _withRing.DrawList.Count;
    }

    [Benchmark]
    public int IdleFrame()
    {
        _engine.Tick(HeadlessHost.Step);
        return _engine.DrawList.Count;
    }
}
