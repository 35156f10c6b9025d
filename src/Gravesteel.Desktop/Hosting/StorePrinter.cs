using System.Globalization;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Desktop.Hosting;

/// <summary>Prints every stored key as "key&lt;TAB&gt;type&lt;TAB&gt;value", one per line, in key order.</summary>
public static class StorePrinter
{
    public static void Print(IPreferenceStore store, TextWriter output)
    {
        foreach (var entry in store.ReadAll())
        {
            var value = entry.Type == PreferenceType.Integer
                ? entry.IntValue.ToString(CultureInfo.InvariantCulture)
                : Escape(entry.TextValue ?? string.Empty);
            output.WriteLine($"{entry.Key}\t{(entry.Type == PreferenceType.Integer ? "int" : "text")}\t{value}");
        }
    }

    // One line per key even when a player's text holds tabs or line breaks.
    private static string Escape(string text) => text.Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("\t", "\\t", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal)
        .Replace("\r", "\\r", StringComparison.Ordinal);
}
