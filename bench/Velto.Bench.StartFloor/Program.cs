using Raylib_cs;

// `window`: a bare Raylib window of the game's size that draws one frame and closes; anything else: the
// runtime starting and doing nothing. Each is the floor under the game's start to its first frame.
if (args is ["window", ..])
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    Raylib.InitWindow(1280, 720, "Velto start floor");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    Raylib.CloseWindow();
}
