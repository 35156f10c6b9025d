using System.Globalization;

namespace Gravesteel.Engine.Platform;

/// <summary>
/// Reads the game's small files only when they are regular files of a bounded size: a named pipe would hold the
/// start until someone wrote to it, and a link to /dev/zero would never end. A link is followed only to a regular file.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// Reads the whole file. False with no problem when nothing is at the path; false with the problem (a phrase
    /// such as "it is a named pipe, not a regular file") when it cannot be used. <paramref name="isRegularFile"/>
    /// tells whether the path names a regular file, so a caller knows whether it may move it aside.
    /// </summary>
    public static bool TryRead(string path, int maxBytes, out byte[] bytes, out string? problem, out bool isRegularFile)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        bytes = [];
        problem = null;
        isRegularFile = false;
        if (UnixFiles.Available)
        {
            var file = UnixFiles.Open(path, UnixFiles.ReadOnly, out var error);
            if (file is not null || error != -1)
            {
                using (file)
                {
                    return file is null
                        ? Unopened(path, error, out problem, out isRegularFile)
                        : ReadOpen(file, maxBytes, out bytes, out problem, out isRegularFile);
                }
            }
        }

        return ReadManaged(path, maxBytes, out bytes, out problem, out isRegularFile);
    }

    /// <summary>True when the path names a regular file, or a link that ends at one.</summary>
    public static bool IsRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (UnixFiles.Facts(path) is { } facts)
        {
            return facts.IsRegular;
        }

        // Where the kind cannot be asked: anything that is a file and not a folder.
        return File.Exists(path);
    }

    /// <summary>"64 KiB", "1 MiB", or a count of bytes.</summary>
    public static string DescribeSize(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024 * 1024)} MiB")
        : bytes >= 1024 && bytes % 1024 == 0 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024} KiB")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");

    private static bool Unopened(string path, int error, out string? problem, out bool isRegularFile)
    {
        isRegularFile = UnixFiles.Facts(path) is { IsRegular: true };
        problem = UnixFiles.IsMissing(error) ? null : UnixFiles.Describe(error);
        return false;
    }

    private static bool ReadOpen(Microsoft.Win32.SafeHandles.SafeFileHandle file, int maxBytes, out byte[] bytes, out string? problem, out bool isRegularFile)
    {
        bytes = [];
        var facts = UnixFiles.Facts(file);
        if (facts is { IsRegular: false } other)
        {
            problem = $"it is {other.KindName}, not a regular file";
            isRegularFile = false;
            return false;
        }

        isRegularFile = true;
        if (facts is { } known && known.Size > maxBytes)
        {
            problem = TooLarge(maxBytes);
            return false;
        }

        try
        {
            return Fill((memory, offset) => RandomAccess.Read(file, memory.Span, offset), maxBytes, out bytes, out problem);
        }
        catch (NotSupportedException)
        {
            // Not seekable, so not a regular file, though the kind could not be asked.
            problem = "it is not a regular file";
            isRegularFile = false;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Reason(e);
            return false;
        }
    }

    private static bool ReadManaged(string path, int maxBytes, out byte[] bytes, out string? problem, out bool isRegularFile)
    {
        bytes = [];
        problem = null;
        isRegularFile = false;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }

            if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true })
            {
                problem = "it is a link that does not end at a regular file";
                return false;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file";
                return false;
            }

            isRegularFile = true;
            if (stream.Length > maxBytes)
            {
                problem = TooLarge(maxBytes);
                return false;
            }

            return Fill((memory, _) => stream.Read(memory.Span), maxBytes, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Reason(e);
            return false;
        }
    }

    // Reads until the end, one byte past the cap at most: a file that grew meanwhile is still refused.
    private static bool Fill(Func<Memory<byte>, long, int> read, int maxBytes, out byte[] bytes, out string? problem)
    {
        var buffer = new byte[maxBytes + 1];
        var total = 0;
        while (total < buffer.Length)
        {
            var count = read(buffer.AsMemory(total), total);
            if (count <= 0)
            {
                break;
            }

            total += count;
        }

        if (total > maxBytes)
        {
            bytes = [];
            problem = TooLarge(maxBytes);
            return false;
        }

        bytes = buffer.AsSpan(0, total).ToArray();
        problem = null;
        return true;
    }

    private static string TooLarge(int maxBytes) => "it is larger than " + DescribeSize(maxBytes);

    private static string Reason(Exception e) => e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
}
