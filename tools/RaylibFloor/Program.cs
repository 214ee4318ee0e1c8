using Raylib_cs;

// A 1280x720 window that clears and draws one circle every frame at 60 fps, as a plain raylib program does.
// Prints the time of its first presented frame and, at exit, how many frames it presented.
var started = System.Diagnostics.Stopwatch.StartNew();
bool msaa = !args.Contains("--no-msaa");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint : ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "raylib floor");
Raylib.SetTargetFPS(60);
long frames = 0;
int limit = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 0;
using var report = System.Runtime.InteropServices.PosixSignalRegistration.Create((System.Runtime.InteropServices.PosixSignal)10,
    ctx => { ctx.Cancel = true; Console.WriteLine($"presented-frames {Interlocked.Read(ref frames)}"); });
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(135, 206, 235, 255));
    Raylib.DrawCircle(640, 360, 120, new Color(255, 200, 60, 255));
    Raylib.EndDrawing();
    if (++frames == 1) Console.WriteLine($"first-frame {started.Elapsed.TotalSeconds:F3}");
    if (limit > 0 && frames >= limit) break;
}
Raylib.CloseWindow();
