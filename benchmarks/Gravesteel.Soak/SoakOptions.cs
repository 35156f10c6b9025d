/*
 * Turns the command line into an immutable options record that the soak run reads. Parse starts
 * from the defaults and copies the record with one value changed for each name and value pair it
 * accepts. The first bad argument ends the parse with null and a reason, so a caller must test for
 * null before using the result.
 */
using System.Globalization;

namespace Gravesteel.Soak;

/// <summary>The command line: how long the crowded level runs, how big its crowd is, and the seed.</summary>
public sealed record SoakOptions
{
    public const string Usage = """
        Gravesteel soak: the bot plays the ten levels from a fresh store, then one crowded level for hours of game time.
          --hours H      hours of game time in the crowded level: 216 000 frames of 1/60 s an hour, and more
                         for the frames frozen under panels and advertisements (default 1)
          --zombies N    zombies kept standing in it; each that falls is replaced (default 300)
          --seed S       the engine's and the ad network's seed (default 7)
          --help         this text
        Exit code 0: every check passed; 1: a check failed; 2: bad arguments.
        """;

    /// <summary>
    /// Parse alone enforces the ranges; the initializers accept any value.
    /// </summary>
    public double Hours { get; init; } = 1;

    public int Zombies { get; init; } = 300;

    public int Seed { get; init; } = 7;

    public bool ShowHelp { get; init; }

    /// <summary>Frames of the hours' game time at the host's fixed step of 1/60 s, frozen frames not counted.</summary>
    public long Frames => (long)Math.Round(Hours * 3600 * 60);

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static SoakOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new SoakOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                // Help ends the parse at once: later arguments are not looked at, but a bad one
                // before it has already returned an error.
                return options with { ShowHelp = true };
            }

            // This test comes before the name is checked, so an unknown option in last place is
            // reported as lacking a value.
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value.";
                return null;
            }

            var value = args[++i];
            switch (name)
            {
                // A value that fails its guard falls to the unguarded case of the same name below,
                // which gives the reason. NaN fails the comparison with 0, and infinity the upper
                // limit. "0.5" passes whatever the machine's culture.
                case "--hours" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var hours) && hours > 0 && hours <= 1000:
                    options = options with { Hours = hours };
                    break;
                case "--zombies" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var zombies) && zombies >= 1 && zombies <= 5000:
                    options = options with { Zombies = zombies };
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--hours":
                    error = $"--hours takes a number of hours above 0 and at most 1000, not '{value}'.";
                    return null;
                case "--zombies":
                    error = $"--zombies takes a whole number from 1 to 5000, not '{value}'.";
                    return null;
                case "--seed":
                    error = $"--seed takes a whole number, not '{value}'.";
                    return null;
                default:
                    error = $"Unknown option '{name}'.";
                    return null;
            }
        }

        return options;
    }
}
