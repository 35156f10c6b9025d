using Gravesteel.Engine.Platform;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// What a symbolic link at the store's name means. A link to an existing regular file is the player's choice (their
/// store kept in a synced folder, say): it is followed, and SQLite keeps the journals beside the file it ends at. A
/// link that ends nowhere, or at something other than a regular file, is refused, since opening it would create or
/// change a file the game does not own; so is a link at a journal's name (-wal, -shm, -journal).
/// </summary>
internal static class StoreLinks
{
    /// <summary>The files SQLite keeps beside the store, by their suffix.</summary>
    public static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// The file the store at <paramref name="path"/> really is (the path itself, or the end of its link) and, when the
    /// game must not open it, why. The file is null when there is none to read at all.
    /// </summary>
    public static (string? File, string? Problem) Resolve(string path)
    {
        var file = path;
        var info = new FileInfo(path);
        if (LinkTarget(info) is { } target)
        {
            FileSystemInfo? end;
            try
            {
                end = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (null, $"it is a symbolic link to \"{target}\" that cannot be followed ({e.Message.Trim().TrimEnd('.')}); the game makes no file through a link");
            }

            if (end is null || !end.Exists)
            {
                return (null, $"it is a symbolic link to \"{target}\", where there is no file; the game makes no file through a link");
            }

            if (end is not FileInfo || !RegularFile.IsRegular(end.FullName))
            {
                return (null, $"it is a symbolic link to \"{end.FullName}\", which is not a regular file");
            }

            file = end.FullName;
        }
        else if (UnixFiles.Facts(path) is { IsRegular: false } facts && facts.Kind != UnixFiles.FileFacts.FolderKind)
        {
            // SQLite would wait for ever on a named pipe; a folder it refuses in its own words.
            return (null, $"it is {facts.KindName}, not a regular file");
        }

        foreach (var suffix in CompanionSuffixes)
        {
            var companion = new FileInfo(file + suffix);
            if (LinkTarget(companion) is { } elsewhere)
            {
                return (file, $"its journal \"{companion.FullName}\" is a symbolic link to \"{elsewhere}\"; the game writes its journals only as files of their own");
            }
        }

        return (file, null);
    }

    // A name that cannot even be looked at (a folder without permissions) is for the open to meet and tell.
    private static string? LinkTarget(FileInfo info)
    {
        try
        {
            return info.LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
