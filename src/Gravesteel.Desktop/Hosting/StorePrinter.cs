using System.Globalization;
using Gravesteel.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// Prints every stored key as "key&lt;TAB&gt;type&lt;TAB&gt;value", one per line, in key order, with tabs, line
/// breaks and other control characters escaped (\t, \n, \u001B), so each key is one line and nothing printed
/// can steer the terminal. The store's file is read row by row: a row the game could not have written (no key,
/// an unknown type, a value that does not fit) is skipped with one line on the error stream, and the rest print.
/// </summary>
public static class StorePrinter
{
    private const string Listing = $"SELECT key, type, int_value, text_value FROM {SqlitePreferenceStore.TableName} ORDER BY key COLLATE BINARY";

    /// <summary>Prints the store; returns the exit code: 0 when it was listed (skipped rows told), 1 when it could not be read.</summary>
    public static int Print(IPreferenceStore store, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (store is SqlitePreferenceStore { IsPersistent: true } file)
        {
            try
            {
                PrintFile(file.FilePath, output, errors);
                return 0;
            }
            catch (SqliteException e)
            {
                errors.WriteLine($"gravesteel: the store \"{PlainText.Escape(file.FilePath)}\" could not be listed ({e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.')}).");
                return 1;
            }
        }

        foreach (var entry in store.ReadAll())
        {
            Line(output, entry.Key, entry.Type == PreferenceType.Integer, entry.Type == PreferenceType.Integer
                ? entry.IntValue.ToString(CultureInfo.InvariantCulture)
                : entry.TextValue ?? string.Empty);
        }

        return 0;
    }

    private static void PrintFile(string path, TextWriter output, TextWriter errors)
    {
        var connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var database = new SqliteConnection(connection);
        database.Open();
        using var command = database.CreateCommand();
        command.CommandText = Listing;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (Row(reader.GetValue(0), reader.GetValue(1), reader.GetValue(2), reader.GetValue(3), output) is { } why)
            {
                errors.WriteLine($"gravesteel: skipped a stored row: {why}.");
            }
        }
    }

    /// <summary>Prints one row, or says why it cannot be shown as a key of the store.</summary>
    private static string? Row(object key, object type, object intValue, object textValue, TextWriter output)
    {
        if (key is not string name)
        {
            return key is DBNull ? "it has no key (NULL)" : $"its key is {Kind(key)}, not text";
        }

        var shown = PlainText.Quote(name);
        switch (type as string)
        {
            case "int" when intValue is long number:
                if (number is < int.MinValue or > int.MaxValue)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"{shown} holds {number}, which is outside the int range");
                }

                Line(output, name, isInteger: true, number.ToString(CultureInfo.InvariantCulture));
                return null;
            case "text" when textValue is string text:
                Line(output, name, isInteger: false, text);
                return null;
            case "int":
                return $"{shown} is an int row whose int_value is {Kind(intValue)}, not a whole number";
            case "text":
                return $"{shown} is a text row whose text_value is {Kind(textValue)}, not text";
            default:
                return type is string other
                    ? $"{shown} has the type {PlainText.Quote(other)}, neither int nor text"
                    : $"{shown} has the type {Kind(type)}, neither int nor text";
        }
    }

    private static void Line(TextWriter output, string key, bool isInteger, string value) =>
        output.WriteLine($"{PlainText.Escape(key)}\t{(isInteger ? "int" : "text")}\t{PlainText.Escape(value)}");

    private static string Kind(object value) => value switch
    {
        DBNull => "NULL",
        long => "a whole number",
        double => "a real number",
        string => "text",
        byte[] => "binary data",
        _ => "of another kind",
    };
}
