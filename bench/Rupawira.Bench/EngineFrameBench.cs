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
        var scenes = new SceneCatalog().Add("bench", scene => Screen(scene, sprite));
        _engine = new GameEngine(new EngineOptions { Host = new HeadlessServices(), Scenes = scenes });
        _engine.LoadSceneNow(0);
        for (var i = 0; i < 10; i++) _engine.Tick(HeadlessHost.Step); // layouts measured, components started

        // The same screen played by keys: the ring is shown, so every frame checks the group in front and draws it.
        _withRing = new GameEngine(new EngineOptions { Host = new HeadlessServices(), Scenes = scenes });
        _withRing.LoadSceneNow(0);
        _withRing.Events.KeyDown(Key.Tab);
        for (var i = 0; i < 10; i++) _withRing.Tick(HeadlessHost.Step);
        if (!_withRing.Events.FocusRingShown) throw new InvalidOperationException("the focus ring is not shown");

        // The same screen under a modal dialog with three buttons, played by keys: every frame finds the dialog in
        // front, draws the rest, then the backdrop and the dialog above it.
        var withDialog = new SceneCatalog().Add("bench", scene =>
        {
            Screen(scene, sprite);
            var dialog = scene.CreateObject("dialog");
            dialog.Rect.Size = new Vector2(Canvas.Width, Canvas.Height);
            var scope = dialog.AddComponent<FocusScope>();
            scope.Modal = true;
            for (var i = 0; i < 3; i++)
            {
                var button = dialog.CreateChild($"dialogButton{i}");
                button.Rect.Position = new Vector2(0, -200 + i * 200);
                button.Rect.Size = new Vector2(600, 120);
                button.AddComponent<Image>().CornerRadius = 60;
                button.AddComponent<Button>();
            }
        });
        _underDialog = new GameEngine(new EngineOptions { Host = new HeadlessServices(), Scenes = withDialog });
        _underDialog.LoadSceneNow(0);
        _underDialog.Events.KeyDown(Key.Tab);
        for (var i = 0; i < 10; i++) _underDialog.Tick(HeadlessHost.Step);
        if (_underDialog.Events.FrontModal() is null || !_underDialog.Events.FocusRingShown) throw new InvalidOperationException("the dialog is not in front");
    }

    private GameEngine _underDialog = null!;

    [Benchmark]
    public int IdleFrameUnderModalDialog()
    {
        _underDialog.Tick(HeadlessHost.Step);
        return _underDialog.DrawList.Count;
    }

    // 100 labels, 100 pictures and 100 buttons with captions.
    private static void Screen(Scene scene, Sprite sprite)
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
