/*
 * Turns the arguments of the window host into a DesktopOptions record or a list of messages. Each
 * option with a value has a custom parser that ends in Text, Whole or Seconds, which either
 * returns the value or records an error on the parse result. Parse runs them all through a fresh
 * root command, then reads the values back through the same static option objects, but only when
 * there are no errors. Otherwise Describe turns the errors into the messages to show. Nothing here
 * prints or exits; that is left to the caller.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// The window host's command line. Numbers are read the same way under every locale (0.016 is always sixteen
/// thousandths), and every bad value ends the run with a message in the game's own words and exit code 2.
/// </summary>
public static class DesktopCommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// These phrases serve both the custom parsers and the Needs table, so a bad value and a
    /// missing one are explained alike. The limits they state are repeated as numbers in the option
    /// definitions; change both together.
    /// </summary>
    private const string FramesNeed = "a whole number above 0";
    private const string FixedStepNeed = "a number of seconds above 0 and at most 1, such as 0.016";
    private const string WidthNeed = "a whole number of pixels from 320 to 7680";
    private const string HeightNeed = "a whole number of pixels from 240 to 4320";
    private const string ScreenshotNeed = "a file name ending in .png";
    private const string SceneNeed = "a scene name or build index";
    private const string DataDirNeed = "a folder";

    /// <summary>
    /// Only a blank value is refused here; whether the folder exists is not checked.
    /// </summary>
    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Keep the store, log and analytics in DIR instead of the XDG folders.",
        HelpName = "DIR",
        CustomParser = r => Text(r, "--data-dir", DataDirNeed, value => !string.IsNullOrWhiteSpace(value)),
    };

    private static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Start in the scene of this name or build index instead of index 0.",
        HelpName = "NAME|INDEX",
        CustomParser = r => Text(r, "--scene", SceneNeed, value => !string.IsNullOrWhiteSpace(value)),
    };

    /// <summary>
    /// The upper bound is int.MaxValue, so only zero, negative, overflowing or non-numeric input is
    /// refused. Without the option the value is null, meaning no limit.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Quit after N frames.",
        HelpName = "N",
        CustomParser = r => Whole(r, "--frames", FramesNeed, 1, int.MaxValue),
    };

    private static readonly Option<float?> FixedStep = new("--fixed-step")
    {
        Description = "Advance the clock by SECONDS each frame instead of the real frame time (deterministic runs).",
        HelpName = "SECONDS",
        CustomParser = Seconds,
    };

    /// <summary>
    /// The ending is compared without regard to case, so "shot.PNG" passes and "shot.jpg" does not.
    /// </summary>
    private static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a PNG picture at exit.",
        HelpName = "PATH",
        CustomParser = r => Text(r, "--screenshot", ScreenshotNeed, value => !string.IsNullOrWhiteSpace(value) && value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)),
    };

    /// <summary>
    /// Whole returns null only after adding an error, and Parse then builds no options, so the 0
    /// never becomes a window width. The fallback just turns int? into int.
    /// </summary>
    private static readonly Option<int> Width = new("--width")
    {
        Description = "Window width in pixels.",
        DefaultValueFactory = _ => 1280,
        CustomParser = r => Whole(r, "--width", WidthNeed, 320, 7680) ?? 0,
    };

    private static readonly Option<int> Height = new("--height")
    {
        Description = "Window height in pixels.",
        DefaultValueFactory = _ => 720,
        CustomParser = r => Whole(r, "--height", HeightNeed, 240, 4320) ?? 0,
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

    /// <summary>What each option that takes a value needs, for the messages the parser itself would word.</summary>
    private static readonly Dictionary<string, string> Needs = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = DataDirNeed,
        ["--scene"] = SceneNeed,
        ["--frames"] = FramesNeed,
        ["--fixed-step"] = FixedStepNeed,
        ["--screenshot"] = ScreenshotNeed,
        ["--width"] = WidthNeed,
        ["--height"] = HeightNeed,
    };

    /// <summary>
    /// Each call builds a new command around the same static options. Parse depends on that:
    /// GetValue looks a value up by its option object. An option missing from this list would not
    /// be recognised on the command line.
    /// </summary>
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
            return (null, Describe(result), result);
        }

        // VerticalSync and AntiAliasing have no switch here, so they keep the record's defaults,
        // true and null.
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

    /// <summary>
    /// The message must start with the option's name and a space, because OptionMessage recognises
    /// finished messages by that.
    /// </summary>
    private static string Need(string name, string need, string value) => $"{name} needs {need}, not {PlainText.Quote(value)}.";

    private static int? Whole(ArgumentResult r, string name, string need, int min, int max)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : string.Empty;
        // Only a leading sign is allowed, so "1,280" and "12.5" fail, and a number too big for int
        // fails to parse instead of wrapping. For --width, "200" parses but is below 320 and gets
        // the same message.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        r.AddError(Need(name, need, text));
        return null;
    }

    // Always with a point for the decimals, whatever the locale: README's own example is 0.016.
    private static float? Seconds(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : string.Empty;
        // Thousands separators are not allowed, so "0,016" is refused instead of being read as 16.
        // Exponents are: "1e-2" gives 0.01. The finite test stops "NaN" and "Infinity", which
        // TryParse accepts, and "1e-60" rounds to 0 and fails the test above zero.
        if (float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var step)
            && float.IsFinite(step) && step > 0f && step <= 1f)
        {
            return step;
        }

        r.AddError(Need("--fixed-step", FixedStepNeed, text));
        return null;
    }

    /// <summary>
    /// Returns the value exactly as typed, without trimming, when the given test accepts it.
    /// </summary>
    private static string? Text(ArgumentResult r, string name, string need, Func<string, bool> good)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : string.Empty;
        if (good(text))
        {
            return text;
        }

        r.AddError(Need(name, need, text));
        return null;
    }

    /// <summary>
    /// The errors in the game's words: its own checks already are; what the parser found itself (a missing value, a
    /// value given twice, an unknown word) is worded here, the same under every locale.
    /// </summary>
    private static List<string> Describe(ParseResult result)
    {
        var messages = new List<string>();
        foreach (var error in result.Errors)
        {
            // An error may hang on the option itself or on its argument, as those added by the
            // custom parsers do; both lead to the option. Other errors give null and are skipped,
            // since unknown words are worded from UnmatchedTokens below.
            var option = error.SymbolResult switch
            {
                OptionResult direct => direct,
                ArgumentResult { Parent: OptionResult parent } => parent,
                _ => null,
            };
            if (option is not null)
            {
                Add(messages, OptionMessage(option, error.Message));
            }
        }

        foreach (var token in result.UnmatchedTokens)
        {
            Add(messages, token.StartsWith('-')
                ? $"there is no option {PlainText.Quote(token)}."
                : $"{PlainText.Quote(token)} is not an option, and the game takes no other words; options start with --.");
        }

        // If neither loop found anything to say, the parser's own messages are used, so a failed
        // parse still gives the caller at least one error.
        if (messages.Count == 0)
        {
            foreach (var error in result.Errors)
            {
                Add(messages, error.Message);
            }
        }

        return messages;
    }

    private static string OptionMessage(OptionResult option, string message)
    {
        var name = option.Option.Name;
        // A message from Need passes through unchanged; anything else is reworded from the number
        // of values given.
        if (message.StartsWith(name + " ", StringComparison.Ordinal))
        {
            return message;
        }

        var need = Needs.GetValueOrDefault(name, "one value");
        // For --width, no value gives "--width needs a value: ...", and two give "--width is given
        // 2 values; it takes one, ...".
        return option.Tokens.Count switch
        {
            0 => $"{name} needs a value: {need}.",
            1 => Need(name, need, option.Tokens[0].Value),
            _ => string.Create(CultureInfo.InvariantCulture, $"{name} is given {option.Tokens.Count} values; it takes one, {need}."),
        };
    }

    /// <summary>
    /// Skips a message already in the list, so a mistake reported twice is shown once, in the order
    /// first found.
    /// </summary>
    private static void Add(List<string> messages, string message)
    {
        if (!messages.Contains(message))
        {
            messages.Add(message);
        }
    }
}
