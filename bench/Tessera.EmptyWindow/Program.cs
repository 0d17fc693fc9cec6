using System.Globalization;
using Raylib_cs;

// An empty 540x960 raylib window that only clears the screen, opened with the same flags as the game's
// window: the yardstick the game's start-up, frames, processor time and memory are measured against.
//   --frames N     quit after N drawn frames (default: when the window is closed or on SIGTERM)
//   --uncapped     no vsync and no frame limiter
//   --msaa         4x multisampling, as the game's --msaa
//   --size WxH     another window size
//   --draw         a rectangle and a line of text each frame: what drawing anything at all costs (a software
//                  renderer compiles its shaders at the first draw), for the memory figures
int? frames = null;
bool uncapped = false, msaa = false, draw = false;
int width = 540, height = 960;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
            frames = n;
            i++;
            break;
        case "--uncapped":
            uncapped = true;
            break;
        case "--msaa":
            msaa = true;
            break;
        case "--draw":
            draw = true;
            break;
        case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]
            && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out width) && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out height):
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: Tessera.EmptyWindow [--frames N] [--uncapped] [--msaa] [--size WxH] [--draw]");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (uncapped ? 0 : ConfigFlags.VSyncHint) | (msaa ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(width, height, "Tessera empty window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("Could not open a window. Is there a display? Run under xvfb-run -a.");
    return 1;
}
Raylib.SetExitKey(KeyboardKey.Null);
if (!uncapped) Raylib.SetTargetFPS(60);

var background = new Color(0x23, 0x23, 0x23, 0xFF);
for (int drawn = 0; frames is null || drawn < frames; drawn++)
{
    if (Raylib.WindowShouldClose()) break;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    if (draw)
    {
        Raylib.DrawRectangle(20, 20, 200, 100, Color.Red);
        Raylib.DrawText("Tessera", 20, 200, 40, Color.White);
    }
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;
