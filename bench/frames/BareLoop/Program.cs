using System.Diagnostics;
using Raylib_cs;

// A bare Raylib-cs frame loop for the frame benchmark to measure the app against: a background, ten rounded panels
// and twenty lines of text on a 1080×1920 canvas, at 60 frames a second, drawn into a 1080×1920 render texture
// that is scaled into the window ("texture"), or drawn straight into the window at its scale as the app draws
// ("direct"). Prints the draw submission's median and 99th percentile in milliseconds (the frames of the first
// second left out), as the app's frame report times its own.
// Usage: BareLoop WxH SECONDS [texture|direct]
var size = (args.Length > 0 ? args[0] : "540x960").Split('x');
var (width, height) = (int.Parse(size[0]), int.Parse(size[1]));
var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10;
var direct = args.Length > 2 && args[2] == "direct";

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare loop");
var canvas = Raylib.LoadRenderTexture(1080, 1920);
var scale = MathF.Min(width / 1080f, height / 1920f);
var shown = new Rectangle((width - 1080 * scale) / 2, (height - 1920 * scale) / 2, 1080 * scale, 1920 * scale);
var draws = new List<double>();
var clock = Stopwatch.StartNew();
var frameTicks = Stopwatch.Frequency / 60;
var deadline = Stopwatch.GetTimestamp();
for (var frame = 0; clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    var start = Stopwatch.GetTimestamp();
    if (direct)
    {
        Raylib.ClearBackground(new Color(3, 5, 9, 255));
        Rlgl.PushMatrix();
        Rlgl.Translatef(shown.X, shown.Y, 0);
        Rlgl.Scalef(scale, scale, 1);
        DrawCanvas(frame);
        Rlgl.PopMatrix();
    }
    else
    {
        Raylib.BeginTextureMode(canvas);
        DrawCanvas(frame);
        Raylib.EndTextureMode();
        Raylib.ClearBackground(new Color(3, 5, 9, 255));
        // A render texture is stored bottom row first: its source is turned over.
        Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, 1080, -1920), shown, System.Numerics.Vector2.Zero, 0, Color.White);
    }
    Rlgl.DrawRenderBatchActive();
    if (clock.Elapsed.TotalSeconds >= 1) draws.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    deadline += frameTicks;
    var now = Stopwatch.GetTimestamp();
    if (deadline < now) deadline = now;
    else Raylib.WaitTime((deadline - now) / (double)Stopwatch.Frequency);
    Raylib.EndDrawing();
}
Raylib.UnloadRenderTexture(canvas);
Raylib.CloseWindow();
draws.Sort();
double At(double share) => draws.Count == 0 ? 0 : draws[Math.Clamp((int)Math.Ceiling(share * draws.Count) - 1, 0, draws.Count - 1)];
Console.WriteLine(FormattableString.Invariant($"bare loop ({(direct ? "direct" : "texture")}): {draws.Count} frames, draw p50 {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms"));

static void DrawCanvas(int frame)
{
    Raylib.DrawRectangle(0, 0, 1080, 1920, new Color(7, 11, 20, 255));
    for (var y = 0; y < 1920; y += 96) Raylib.DrawRectangle(0, y, 1080, 2, new Color(0, 90, 120, 60));
    for (var i = 0; i < 10; i++)
    {
        var panel = new Rectangle(60 + i % 2 * 500, 120 + i / 2 * 350 + (frame % 60), 460, 300);
        Raylib.DrawRectangleRounded(panel, 0.2f, 12, new Color(16, 24, 40, 235));
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.2f, 12, 3, new Color(0, 229, 255, 255));
    }
    for (var i = 0; i < 20; i++) Raylib.DrawText($"baris teks {i + 1} dari dua puluh", 90, 140 + i * 88, 40, new Color(230, 240, 255, 255));
}
