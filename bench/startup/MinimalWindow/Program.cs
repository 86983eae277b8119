using Raylib_cs;

// Opens a 540×960 window, draws one frame and exits.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "minimal");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.DrawText("one frame", 20, 20, 40, Color.White);
Raylib.EndDrawing();
Raylib.CloseWindow();
