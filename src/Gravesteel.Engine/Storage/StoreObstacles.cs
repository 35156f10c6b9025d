using System.Globalization;
using System.Text;
using Gravesteel.Engine.Platform;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// Why a store file that is not damaged still cannot be written, in words a player can act on: a file (or one of
/// its journals) the player may not read or write, a folder that takes no new files, a full disk, a path longer
/// than SQLite takes.
/// </summary>
internal static class StoreObstacles
{
    /// <summary>SQLite's longest file name is 512 bytes, and the store's journal adds "-journal" to the store's.</summary>
    public const int LongestPathBytes = 512 - 8;

    /// <summary>Below this much free space SQLite cannot make the journal's shared-memory file.</summary>
    private const long NearlyFullBytes = 1024 * 1024;

    /// <summary>
    /// The first of the store and its journals that is there but that this user may not open for reading and
    /// writing, and whether it may at least be read; null when every one that is there may be.
    /// </summary>
    public static (string Path, bool CanRead)? Refused(string file)
    {
        foreach (var path in (string[])[file, .. StoreLinks.CompanionSuffixes.Select(s => file + s)])
        {
            if (!File.Exists(path) || CanOpen(path, FileAccess.ReadWrite))
            {
                continue;
            }

            return (path, CanOpen(path, FileAccess.Read));
        }

        return null;
    }

    /// <summary>What the player runs to give the file back to themselves.</summary>
    public static string Fix(string path) =>
        $"to let the game save again, give it back to you: sudo chown {Environment.UserName} \"{path}\"; chmod 600 \"{path}\"";

    /// <summary>SQLite's reason, with what lies behind it when that can be told.</summary>
    public static string Explain(string file, string problem)
    {
        var bytes = Encoding.UTF8.GetByteCount(file);
        if (bytes > LongestPathBytes)
        {
            return string.Create(
                CultureInfo.InvariantCulture,
                $"{problem}: its path is {bytes} bytes long, and SQLite opens no store whose path passes {LongestPathBytes} bytes (512 with \"-journal\"); choose a shorter data folder");
        }

        var folder = Path.GetDirectoryName(file);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return problem;
        }

        if (GamePaths.FolderProblem(folder) is { } folderProblem)
        {
            return $"{problem}: the folder \"{folder}\" takes no new files ({folderProblem})";
        }

        try
        {
            var free = new DriveInfo(folder).AvailableFreeSpace;
            if (free < NearlyFullBytes)
            {
                return string.Create(CultureInfo.InvariantCulture, $"{problem}: the disk is full ({free} bytes free)");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The free space is a hint only.
        }

        return problem;
    }

    private static bool CanOpen(string path, FileAccess access)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, access, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            // Gone, or busy in a way that is not about permission: not for this check to say.
            return true;
        }
    }
}
