/*
 * Builds the sentences that the stores and PreferenceWrite pass to the log; nothing here logs or
 * keeps state. One group covers single keys, another the writes that wait for a lock, and the last
 * how opening the file ended, with what that means for saving. Numbers are formatted with the
 * invariant culture, so the log reads alike under every system language. Reasons placed in
 * parentheses should come without a closing full stop.
 */
using System.Globalization;

namespace Gravesteel.Engine.Storage;

/// <summary>The log texts both preference stores write, kept in one place so the two stay word for word alike.</summary>
internal static class PreferenceMessages
{
    /// <summary>
    /// PreferenceWrite.Sum uses this too, with default 0, when an addition meets text.
    /// </summary>
    public static string NotAnInteger(string key, int defaultValue) =>
        string.Create(CultureInfo.InvariantCulture, $"Preference \"{key}\" holds text, not an integer; using the default {defaultValue}");

    public static string NotText(string key, string defaultValue) =>
        $"Preference \"{key}\" holds an integer, not text; using the default \"{defaultValue}\"";

    /// <summary>
    /// Takes a long because SQLite integers have 64 bits. A row holding 3000000000 is skipped, so
    /// its key then reads as absent.
    /// </summary>
    public static string OutOfRange(string key, long storedValue) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"Preference \"{key}\" holds {storedValue}, which does not fit a 32-bit integer; the value is ignored");

    public static string UnknownType(string key, string storedType) =>
        $"Preference \"{key}\" has the unknown type \"{storedType}\"; the value is ignored";

    /// <summary>
    /// For a known type whose own column does not fit, such as "int" with a null int_value.
    /// </summary>
    public static string Malformed(string key, string storedType) =>
        $"Preference \"{key}\" has the type \"{storedType}\" but no usable value of it; the value is ignored";

    public static string ReadFailed(string key, string reason) => $"Preference store could not read \"{key}\": {reason}";

    /// <summary>
    /// Names only the write that failed, though the other writes of the same call are dropped with
    /// it.
    /// </summary>
    public static string WriteFailed(string key, string reason) => $"Preference store could not write \"{key}\": {reason}";

    public static string DeleteFailed(string key, string reason) => $"Preference store could not delete \"{key}\": {reason}";

    /// <summary>
    /// The value is the one before the addition, and the amount is as the caller gave it:
    /// 2147483640 changed by 10 stays at 2147483647.
    /// </summary>
    public static string Capped(string key, int value, long amount, int result) =>
        string.Format(CultureInfo.InvariantCulture, "\"{0}\" {1} changed by {2} is past what a 32-bit count holds; it stays at {3}.", key, value, amount, result);

    /// <summary>
    /// Logged when a write starts the queue; writes that join it later add no further line.
    /// </summary>
    public static string WritesWait(string path) =>
        $"Preference store \"{path}\" is locked by another program; changes wait, in order, and are written as soon as it is free (tried every frame; reads see them meanwhile)";

    public static string WaitingWritesSaved(string path, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"Preference store \"{path}\" is free again; the {count} change(s) that waited are saved");

    /// <summary>
    /// Logged at closing, after a last try that may wait out the busy timeout.
    /// </summary>
    public static string WaitingWritesLost(string path, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"Preference store \"{path}\" stayed locked by another program until it closed; {count} change(s) of this run were not saved");

    public static string ListFailed(string reason) => $"Preference store could not list its keys: {reason}";

    /// <summary>
    /// ReadAll passes "*" as the key, since it asks for no single one.
    /// </summary>
    public static string Closed(string path, string key) => $"Preference store \"{path}\" is closed; ignored the call for \"{key}\"";

    /// <summary>
    /// The kept path is the store's path plus ".broken-" and a UTC stamp, with "-2" and so on when
    /// that name is taken.
    /// </summary>
    public static string KeptAside(string path, string reason, string keptPath) =>
        $"Preference store \"{path}\" could not be used ({reason}); kept it as \"{keptPath}\" and started with an empty store";

    public static string NotMovedAside(string path, string reason, string moveError) =>
        $"Preference store \"{path}\" could not be used ({reason}) and could not be moved aside ({moveError}); " +
        "preferences are kept in memory for this run and will not be saved";

    /// <summary>
    /// Also used when a file locked at start later proves unusable; the run then goes on with the
    /// values already in memory.
    /// </summary>
    public static string InMemoryOnly(string path, string reason) =>
        $"Preference store \"{path}\" could not be opened ({reason}); preferences are kept in memory for this run and will not be saved";

    public static string ReadOnly(string path) =>
        $"Preference store \"{path}\" is read-only; its values are used but changes are kept in memory for this run and will not be saved";

    public static string Refused(string path, string reason) =>
        $"Preference store \"{path}\" is not used ({reason}); preferences are kept in memory for this run and will not be saved";

    /// <summary>
    /// Chosen over Refused when the snapshot of the file holds at least one entry.
    /// </summary>
    public static string RefusedButShown(string path, string reason) =>
        $"Preference store \"{path}\" is not opened for writing ({reason}); the progress it holds is shown, but changes are kept in memory for this run and will not be saved";

    /// <summary>
    /// The contents come as a ready phrase, such as: the tables "a", "b".
    /// </summary>
    public static string NotOurs(string path, string contents) =>
        $"Preference store \"{path}\" is another program's database (it holds {contents} and no \"{SqlitePreferenceStore.TableName}\" table); " +
        "it is left as it is, and preferences are kept in memory for this run and will not be saved";

    /// <summary>
    /// The file can differ from the path when the store is reached through a link.
    /// </summary>
    public static string NoPermission(string path, string file, string fix) =>
        $"Preference store \"{path}\" could not be opened: this user may not read \"{file}\"; it is left as it is, " +
        $"and preferences are kept in memory for this run and will not be saved; {fix}";

    public static string NotWritable(string path, string file, string fix) =>
        $"Preference store \"{path}\" cannot be written: this user may not write \"{file}\"; the progress it holds is shown, " +
        $"but changes are kept in memory for this run and will not be saved; {fix}";

    public static string ShownNotSaved(string path, string reason) =>
        $"Preference store \"{path}\" could not be opened for writing ({reason}); the progress it holds is shown, but changes are kept in memory for this run and will not be saved";

    /// <summary>
    /// Unlike the other start-up warnings, this one promises saving, because the file is tried
    /// again during the run.
    /// </summary>
    public static string Locked(string path, string reason, bool shown) =>
        $"Preference store \"{path}\" is locked by another program ({reason}); {(shown ? "the progress it holds is shown, and " : string.Empty)}" +
        "the game tries again as it runs and saves this run's changes once it opens";

    /// <summary>
    /// Written counts each key that was only added to once, however many additions it had: 3 other
    /// writes and 2 such keys give 5. The part about kept changes is left out at 0.
    /// </summary>
    public static string OpenedLate(string path, int written, int kept) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"Preference store \"{path}\" opened once the lock was released; {written} change(s) of this run saved{(kept > 0 ? $", {kept} left as another program changed them" : string.Empty)}");

    /// <summary>
    /// Logged only if the run's values differ from those it started with, since otherwise nothing
    /// is lost.
    /// </summary>
    public static string StillLocked(string path) =>
        $"Preference store \"{path}\" stayed locked by another program until the game ended; this run's changes were not saved";
}
