/*
 * Opens a recorded frame in a raylib window and measures what drawing it costs. The arguments are
 * parsed first, then the draw list is read and its anti-aliasing edited, and only then does the
 * window open, because the list decides its size and multisampling. The window mode stops there
 * with cleared frames, while the other two pass the list to a FrameReplay, load it and draw it
 * once or many times. Exit code 2 means bad arguments and 1 a failure reported on the error
 * stream.
 */
using System.Diagnostics;
using System.Globalization;
using Gravesteel.BareRenderer;
using Gravesteel.Desktop.Rendering.DrawLists;
using Raylib_cs;

const string Usage = """
    Gravesteel bare renderer: draws a frame the game recorded, with raylib alone
      frames FILE [--warmup N] [--frames N] [--times OUT] [--screenshot PNG] [--anti-aliasing MODE]
          draw it N times after a warm-up; frame times in ms to OUT, one a line; the last frame to PNG;
          MODE recorded (the frame's own), none, multisample or smoothing (the edge-smoothing pass)
      first-frame FILE                                      open, load, draw it once and quit (start-up)
      window FILE [--frames N]                              open a window of the frame's size and multisampling and
                                                            present N cleared frames, loading nothing (the driver's share)
    Each mode but first-frame ends with one line of its resident memory ("memory", then name=kB fields).
    """;

if (args.Length < 2 || args[0] is not ("frames" or "first-frame" or "window"))
{
    Console.Error.WriteLine(Usage);
    return 2;
}

var warmUp = 120;
var measured = 600;
string? timesPath = null;
string? screenshotPath = null;
var antiAliasing = "recorded";
// Options start after the mode and the file. A case matches only if its value is present and
// valid, and then skips it with the extra increment; anything else falls to the default. So
// "--warmup 0" is accepted, but "--frames 0" and negative numbers are refused.
for (var i = 2; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--warmup" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var w):
            warmUp = w;
            i++;
            break;
        case "--frames" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0:
            measured = f;
            i++;
            break;
        case "--times" when value is not null:
            timesPath = value;
            i++;
            break;
        case "--anti-aliasing" when value is not null && Array.IndexOf(AntiAliasingEdit.Modes, value) >= 0:
            antiAliasing = value;
            i++;
            break;
        case "--screenshot" when value is not null:
            screenshotPath = Path.GetFullPath(value);
            i++;
            break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'.");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

DrawList list;
try
{
    using var file = File.OpenRead(args[1]);
    list = DrawList.Read(file);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine($"The recorded frame \"{args[1]}\" could not be read: {e.Message}");
    return 1;
}

try
{
    AntiAliasingEdit.Apply(list, antiAliasing);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// Has to precede InitWindow, since the number of samples is fixed when the window's framebuffer is
// created.
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (list.Multisample ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(list.Width, list.Height, "Gravesteel bare renderer");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened; is there a display? Run under xvfb-run.");
    return 1;
}

// Without this Escape would close the window and cut the run short. A target of 0 lifts raylib's
// frame limit, so its waiting does not enter the times.
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(0);
if (args[0] == "window")
{
    for (var frame = 0; frame < measured && !Raylib.WindowShouldClose(); frame++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    Console.WriteLine(ProcessMemory.Line());
    Raylib.CloseWindow();
    return 0;
}

var replay = new FrameReplay(list);
try
{
    replay.Load();
    if (args[0] == "first-frame")
    {
        Raylib.BeginDrawing();
        replay.Draw();
        Raylib.EndDrawing();
        using var process = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame shown {(DateTime.Now - process.StartTime).TotalMilliseconds:0} ms after the process started."));
        return 0;
    }

    // One stamp is taken at the end of each frame, and N intervals need N + 1 stamps. With 120
    // warm-up and 600 measured frames there are 721, and the first time is stamp 121 minus stamp
    // 120.
    var stamps = new long[warmUp + measured + 1];
    for (var frame = 0; frame < stamps.Length && !Raylib.WindowShouldClose(); frame++)
    {
        Raylib.BeginDrawing();
        replay.Draw();
        if (frame == stamps.Length - 1 && screenshotPath is not null)
        {
            // Read before EndDrawing swaps the buffers, after which the back buffer need not hold
            // this frame any more.
            SaveScreenshot(screenshotPath);
        }

        Raylib.EndDrawing();
        stamps[frame] = Stopwatch.GetTimestamp();
    }

    var times = new double[measured];
    for (var i = 0; i < measured; i++)
    {
        times[i] = Stopwatch.GetElapsedTime(stamps[warmUp + i], stamps[warmUp + i + 1]).TotalMilliseconds;
    }

    if (timesPath is not null)
    {
        File.WriteAllLines(timesPath, Array.ConvertAll(times, t => t.ToString("0.###", CultureInfo.InvariantCulture)));
    }

    // Sorted only after the file is written, so the file keeps the frames in order. Of 600 sorted
    // times, the median is entry 300 and the 90th percentile entry 540.
    Array.Sort(times);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Bare renderer: {list.Commands.Count} calls a frame; median {times[times.Length / 2]:0.00} ms, 90th percentile {times[(int)(times.Length * 0.9)]:0.00} ms over {measured} frames."));
    Console.WriteLine(ProcessMemory.Line());
    return 0;
}
catch (InvalidOperationException e)
{
    // Reached, for instance, when Load finds that a shader did not compile.
    Console.Error.WriteLine(e.Message);
    return 1;
}
finally
{
    // Runs on the early return of first-frame as well. The replay goes first because unloading
    // needs the GL context that CloseWindow destroys.
    replay.Dispose();
    Raylib.CloseWindow();
}

static void SaveScreenshot(string path)
{
    // The image is a copy in main memory that must be unloaded here. A failed export is only
    // reported, and the run goes on to print its figures.
    var image = Raylib.LoadImageFromScreen();
    if (!Raylib.ExportImage(image, path))
    {
        Console.Error.WriteLine($"The last frame could not be saved to {path}.");
    }

    Raylib.UnloadImage(image);
}
