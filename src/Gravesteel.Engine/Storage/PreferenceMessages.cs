using System.Globalization;

namespace Gravesteel.Engine.Storage;

/// <summary>The log texts both preference stores write, kept in one place so the two stay word for word alike.</summary>
internal static class PreferenceMessages
{
    public static string NotAnInteger(string key, int defaultValue) =>
        string.Create(CultureInfo.InvariantCulture, $"Preference \"{key}\" holds text, not an integer; using the default {defaultValue}");

    public static string NotText(string key, string defaultValue) =>
        $"Preference \"{key}\" holds an integer, not text; using the default \"{defaultValue}\"";

    public static string OutOfRange(string key, long storedValue) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"Preference \"{key}\" holds {storedValue}, which does not fit a 32-bit integer; the value is ignored");

    public static string UnknownType(string key, string storedType) =>
        $"Preference \"{key}\" has the unknown type \"{storedType}\"; the value is ignored";

    public static string Malformed(string key, string storedType) =>
        $"Preference \"{key}\" has the type \"{storedType}\" but no usable value of it; the value is ignored";

    public static string ReadFailed(string key, string reason) => $"Preference store could not read \"{key}\": {reason}";

    public static string WriteFailed(string key, string reason) => $"Preference store could not write \"{key}\": {reason}";

    public static string DeleteFailed(string key, string reason) => $"Preference store could not delete \"{key}\": {reason}";

    public static string ListFailed(string reason) => $"Preference store could not list its keys: {reason}";

    public static string Closed(string path, string key) => $"Preference store \"{path}\" is closed; ignored the call for \"{key}\"";

    public static string KeptAside(string path, string reason, string keptPath) =>
        $"Preference store \"{path}\" could not be used ({reason}); kept it as \"{keptPath}\" and started with an empty store";

    public static string NotMovedAside(string path, string reason, string moveError) =>
        $"Preference store \"{path}\" could not be used ({reason}) and could not be moved aside ({moveError}); " +
        "preferences are kept in memory for this run and will not be saved";

    public static string InMemoryOnly(string path, string reason) =>
        $"Preference store \"{path}\" could not be opened ({reason}); preferences are kept in memory for this run and will not be saved";

    public static string ReadOnly(string path) =>
        $"Preference store \"{path}\" is read-only; its values are used but changes are kept in memory for this run and will not be saved";
}
