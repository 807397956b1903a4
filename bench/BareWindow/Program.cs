// A bare Raylib-cs window, for bench/ratio-table.sh to set the game's start-up against: it opens a
// 1280x720 window with the game's flags, presents one cleared frame and prints
//   Start-up: first frame presented N ms after launch
// with N counted from the process start, as the game's own start-up line is, then closes.
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("Bare window: the window did not open");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(18, 20, 24, 255));
Raylib.EndDrawing();
using (var me = Process.GetCurrentProcess())
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Start-up: first frame presented {(long)(DateTime.Now - me.StartTime).TotalMilliseconds} ms after launch"));
Raylib.CloseWindow();
return 0;
