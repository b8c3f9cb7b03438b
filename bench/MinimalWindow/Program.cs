using Raylib_cs;

// Opens a resizable 1280 x 768 window as the app does and clears it: one frame, or frames at the cap for
// --seconds S. Arguments: [--seconds S] [--fps N] (default 0 s, 60 fps).
double seconds = 0;
int fps = 60;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--fps") fps = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 768, "Minimal window");
Raylib.SetTargetFPS(fps);
double until = Raylib.GetTime() + seconds;
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(28, 31, 33, 255));
    Raylib.EndDrawing();
} while (Raylib.GetTime() < until && !Raylib.WindowShouldClose());
Raylib.CloseWindow();
