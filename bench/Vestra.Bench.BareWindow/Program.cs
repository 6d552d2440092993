using System.Globalization;
using Raylib_cs;

// The least a Raylib-cs program does to show a window: the cold-start row's baseline, started the way
// `vestra host` is (`dotnet NAME.dll WIDTH HEIGHT`). It opens the window, draws one cleared frame, then
// says so on standard output and waits for standard input to end.
int width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
int height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.Out.WriteLine("first frame");
Console.Out.Flush();
Console.In.ReadToEnd();
Raylib.CloseWindow();
