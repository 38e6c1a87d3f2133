using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a window of the game's size, draws one cleared frame and closes, printing how long after the process
// start the frame was on screen, as the game logs its own first frame.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "StripSort bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
using (var process = Process.GetCurrentProcess())
{
    var waited = DateTime.Now - process.StartTime;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {waited.TotalMilliseconds:0} ms after the start"));
}
Raylib.CloseWindow();
