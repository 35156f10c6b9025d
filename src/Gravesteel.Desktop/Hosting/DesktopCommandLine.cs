using System.CommandLine;
using System.Globalization;

namespace Gravesteel.Desktop.Hosting;

/// <summary>The window host's command line. Bad values end the run with a clear message and exit code 2.</summary>
public static class DesktopCommandLine
{
    public const int UsageExitCode = 2;

    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Keep the store, log and analytics in DIR instead of the XDG folders.",
        HelpName = "DIR",
    };

    private static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Start in the scene of this name or build index instead of index 0.",
        HelpName = "NAME|INDEX",
    };

    private static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Quit after N frames.",
        HelpName = "N",
    };

    private static readonly Option<float?> FixedStep = new("--fixed-step")
    {
        Description = "Advance the clock by SECONDS each frame instead of the real frame time (deterministic runs).",
        HelpName = "SECONDS",
    };

    private static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a PNG picture at exit.",
        HelpName = "PATH",
    };

    private static readonly Option<int> Width = new("--width")
    {
        Description = "Window width in pixels.",
        DefaultValueFactory = _ => 1280,
    };

    private static readonly Option<int> Height = new("--height")
    {
        Description = "Window height in pixels.",
        DefaultValueFactory = _ => 720,
    };

    private static readonly Option<bool> Fullscreen = new("--fullscreen")
    {
        Description = "Start in borderless fullscreen.",
    };

    private static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Write every log line to the console too, not only warnings and errors.",
    };

    private static readonly Option<bool> PrintStore = new("--print-store")
    {
        Description = "Print every stored key with its type and value, one per line, then exit.",
    };

    static DesktopCommandLine()
    {
        Frames.Validators.Add(r =>
        {
            if (ValueOf<int?>(r) is <= 0)
            {
                r.AddError("--frames must be a whole number above 0.");
            }
        });
        FixedStep.Validators.Add(r =>
        {
            if (ValueOf<float?>(r) is { } step && (!float.IsFinite(step) || step <= 0f || step > 1f))
            {
                r.AddError("--fixed-step must be a number of seconds above 0 and at most 1, such as 0.016.");
            }
        });
        Width.Validators.Add(r => CheckSize(r, "--width", 320, 7680));
        Height.Validators.Add(r => CheckSize(r, "--height", 240, 4320));
        Screenshot.Validators.Add(r =>
        {
            var path = ValueOf<string?>(r);
            if (path is not null && (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
            {
                r.AddError("--screenshot needs a file name ending in .png.");
            }
        });
        Scene.Validators.Add(r =>
        {
            var scene = ValueOf<string?>(r);
            if (scene is not null && string.IsNullOrWhiteSpace(scene))
            {
                r.AddError("--scene needs a scene name or build index.");
            }
        });
    }

    // A value that did not parse has its own error already; the range checks leave it alone.
    private static T? ValueOf<T>(System.CommandLine.Parsing.OptionResult r) => TryValueOf<T>(r, out var value) ? value : default;

    private static bool TryValueOf<T>(System.CommandLine.Parsing.OptionResult r, out T? value)
    {
        try
        {
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    private static void CheckSize(System.CommandLine.Parsing.OptionResult r, string name, int min, int max)
    {
        if (!TryValueOf<int>(r, out var value))
        {
            return;
        }

        if (value < min || value > max)
        {
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} must be between {min} and {max} pixels."));
        }
    }

    public static RootCommand CreateCommand() => new("Gravesteel: cut down waves of zombies with a sword fighter over ten levels.")
    {
        DataDir, Scene, Frames, FixedStep, Screenshot, Width, Height, Fullscreen, Verbose, PrintStore,
    };

    /// <summary>Parses the arguments; the options when they are good, otherwise the errors to show.</summary>
    public static (DesktopOptions? Options, IReadOnlyList<string> Errors, ParseResult Result) Parse(string[] args)
    {
        var result = CreateCommand().Parse(args);
        if (result.Errors.Count > 0)
        {
            var errors = new List<string>(result.Errors.Count);
            foreach (var error in result.Errors)
            {
                errors.Add(error.Message);
            }

            return (null, errors, result);
        }

        var options = new DesktopOptions
        {
            DataFolder = result.GetValue(DataDir),
            Scene = result.GetValue(Scene),
            Frames = result.GetValue(Frames),
            FixedStep = result.GetValue(FixedStep),
            ScreenshotPath = result.GetValue(Screenshot),
            Width = result.GetValue(Width),
            Height = result.GetValue(Height),
            Fullscreen = result.GetValue(Fullscreen),
            Verbose = result.GetValue(Verbose),
            PrintStore = result.GetValue(PrintStore),
        };
        return (options, [], result);
    }
}
