/*
 * Splits a command line into names and values once, then lets a command pull out what it knows.
 * Parse fills the map, Int and Text look names up and note each one asked for, and RefuseOthers
 * compares the two sets. RefuseOthers therefore has to come after the last read, or it rejects an
 * option that would have been read later.
 */
using System.Globalization;

namespace Gravesteel.WindowBenchmarks;

/// <summary>Options of the form --name value, read by name; an option given twice or without a value is refused.</summary>
internal sealed class BenchArguments
{
    private readonly Dictionary<string, string> values;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    private BenchArguments(Dictionary<string, string> values)
    {
        this.values = values;
    }

    public static BenchArguments Parse(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Takes arguments in pairs, so a value may itself begin with a dash: in "--before -5" the
        // -5 is never tested as a name.
        for (var i = 0; i < args.Length; i += 2)
        {
            var name = args[i];
            if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3)
            {
                throw new ArgumentException($"Expected an option such as --frames, not '{name}'.");
            }

            if (i + 1 >= args.Length)
            {
                throw new ArgumentException($"The option {name} needs a value.");
            }

            if (!values.TryAdd(name[2..], args[i + 1]))
            {
                throw new ArgumentException($"The option {name} is given twice.");
            }
        }

        return new BenchArguments(values);
    }

    /// <summary>
    /// Both bounds are allowed values. The fallback is returned as it is, without a range check.
    /// </summary>
    public int Int(string name, int fallback, int min, int max)
    {
        // Noted before the lookup, in the same spelling without dashes that Parse stores.
        read.Add(name);
        if (!values.TryGetValue(name, out var text))
        {
            return fallback;
        }

        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new ArgumentException($"--{name} takes a whole number from {min} to {max}, not '{text}'.");
        }

        return value;
    }

    public string? Text(string name)
    {
        read.Add(name);
        return values.GetValueOrDefault(name);
    }

    /// <summary>Refuses options no reader asked for, so a misspelt one is not silently ignored.</summary>
    public void RefuseOthers()
    {
        foreach (var name in values.Keys)
        {
            if (!read.Contains(name))
            {
                throw new ArgumentException($"Unknown option --{name}.");
            }
        }
    }
}
