using System.Globalization;
using System.Text;
using Gravesteel.Engine.Platform;
using Microsoft.Win32.SafeHandles;

namespace Gravesteel.Engine.Logging;

/// <summary>
/// Appends every line to a log file, each with its UTC time and level, written at once so a crash keeps
/// what came before it. A file that cannot be opened, or a path that is not a regular file (a named pipe would
/// hold the game until someone read it), leaves the sink silent rather than failing the game.
/// A log file or folder the sink creates is readable by the player alone. Two games sharing one log file
/// both keep their lines: each line is one write at the end of the file.
/// Past <see cref="RotationBytes"/> the log moves to "gravesteel.log.1" (the older ones to .2 and .3, the oldest
/// goes) and a new one starts; when that cannot be done the sink says so in the log once and writes on where it is.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size past which the log is moved on.</summary>
    public const long DefaultRotationBytes = 1024 * 1024;

    /// <summary>How many earlier logs are kept beside it: .1 (the newest) to .3.</summary>
    public const int KeptLogs = 3;

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private readonly Lock gate = new();
    private readonly string[] keptPaths;
    private bool appendsByItself;
    private SafeFileHandle? file;
    private FileStream? fallback;
    private long retryAt;
    private char[] line = new char[256];
    private byte[] bytes = new byte[1024];

    public FileLogSink(string path)
        : this(path, DefaultRotationBytes)
    {
    }

    public FileLogSink(string path, long rotationBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rotationBytes, 1);
        Path = path;
        RotationBytes = rotationBytes;
        keptPaths = new string[KeptLogs];
        for (var i = 0; i < KeptLogs; i++)
        {
            keptPaths[i] = string.Create(CultureInfo.InvariantCulture, $"{path}.{i + 1}");
        }

        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                GamePaths.CreatePrivateFolder(folder);
            }

            OpenError = Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OpenError = e.Message;
        }
    }

    public string Path { get; }

    /// <summary>The size past which the log is moved on to "&lt;log&gt;.1".</summary>
    public long RotationBytes { get; }

    /// <summary>Why the file could not be opened, or null when it is being written.</summary>
    public string? OpenError { get; }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (file is null)
            {
                return;
            }

            var size = TimeFormat.Length + 1 + LogFormat.LevelName(level).Length + 1 + Encoding.UTF8.GetByteCount(message) + 1;
            var trouble = KeepCurrent(size);
            if (file is null)
            {
                return;
            }

            if (trouble is not null)
            {
                Append(LogLevel.Warning, trouble);
            }

            Append(level, message);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            fallback?.Dispose();
            file = null;
            fallback = null;
        }
    }

    private void Append(LogLevel level, string message)
    {
        var levelName = LogFormat.LevelName(level);
        var length = TimeFormat.Length + 1 + levelName.Length + 1 + message.Length + 1;
        if (line.Length < length)
        {
            line = new char[Math.Max(length, line.Length * 2)];
        }

        DateTime.UtcNow.TryFormat(line, out var at, TimeFormat, CultureInfo.InvariantCulture);
        line[at++] = ' ';
        levelName.CopyTo(line.AsSpan(at));
        at += levelName.Length;
        line[at++] = ' ';
        message.CopyTo(line.AsSpan(at));
        at += message.Length;
        line[at++] = '\n';

        var size = Encoding.UTF8.GetMaxByteCount(at);
        if (bytes.Length < size)
        {
            bytes = new byte[Math.Max(size, bytes.Length * 2)];
        }

        var count = Encoding.UTF8.GetBytes(line, 0, at, bytes, 0);

        // One write per line, at the end of the file as it is now, so another game's lines are never overwritten.
        RandomAccess.Write(file!, bytes.AsSpan(0, count), appendsByItself ? 0 : RandomAccess.GetLength(file!));
    }

    private string? Open()
    {
        if (UnixFiles.Facts(Path) is { IsRegular: false } other)
        {
            return $"it is {other.KindName}, not a regular file";
        }

        if (OperatingSystem.IsLinux())
        {
            // O_APPEND: the system puts every write at the end of the file even while another process appends too;
            // .NET's own append mode only starts at the end.
            var handle = UnixFiles.Open(Path, UnixFiles.WriteOnly | UnixFiles.Create | UnixFiles.Append, out var error);
            if (handle is not null)
            {
                if (UnixFiles.Facts(handle) is { IsRegular: false } opened)
                {
                    handle.Dispose();
                    return $"it is {opened.KindName}, not a regular file";
                }

                file = handle;
                appendsByItself = true;
                return null;
            }

            if (error != -1)
            {
                return UnixFiles.Describe(error);
            }
        }

        // Kept, since its handle lives only as long as the stream does.
        fallback = GamePaths.OpenPrivate(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        file = fallback.SafeFileHandle;
        appendsByItself = false;
        return null;
    }

    /// <summary>
    /// Before a line of <paramref name="size"/> bytes: moves the log on when the line would take it past the limit,
    /// or follows the path to a new file when another game has moved it on. Returns a line to log when moving on failed.
    /// </summary>
    private string? KeepCurrent(long size)
    {
        if (!appendsByItself)
        {
            var length = RandomAccess.GetLength(file!);
            return length > 0 && length + size > RotationBytes && length >= retryAt ? RotateWithStream(length) : null;
        }

        var mine = UnixFiles.Facts(file!);
        var current = mine?.Size ?? RandomAccess.GetLength(file!);
        if (current > 0 && current + size > RotationBytes && current >= retryAt)
        {
            return Rotate(current);
        }

        // Another game moved the log on, or the player removed it: follow the path to the file there now.
        if (mine is { } ours && (UnixFiles.Facts(Path) is not { } there || !there.IsSameFile(ours)))
        {
            Reopen();
        }

        return null;
    }

    private string? Rotate(long current)
    {
        var locked = file!;
        var haveLock = UnixFiles.TryLock(locked);
        try
        {
            var mine = UnixFiles.Facts(locked);
            var named = UnixFiles.Facts(Path);
            if (mine is { } ours && (named is not { } there || !there.IsSameFile(ours)))
            {
                // The other game has moved it on already.
                Reopen();
                return null;
            }

            // The other game is moving it on at this moment: this line goes where it is.
            if (!haveLock)
            {
                return null;
            }

            if (ShiftKept() is { } why)
            {
                retryAt = current + RotationBytes;
                return NotMovedOn(why);
            }

            retryAt = 0;
            return Reopen() ? null : $"A new log could not be started at \"{Path}\"; writing on in \"{keptPaths[0]}\".";
        }
        finally
        {
            if (haveLock && !locked.IsClosed)
            {
                UnixFiles.Release(locked);
            }
        }
    }

    // Where the file can only be reached as a stream (not Linux): close, move, open again; a move that fails
    // (another game holds the file open on Windows) leaves the log where it is.
    private string? RotateWithStream(long current)
    {
        fallback?.Dispose();
        var why = ShiftKept();
        try
        {
            fallback = GamePaths.OpenPrivate(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file = fallback.SafeFileHandle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere left to write: the sink goes silent.
            fallback = null;
            file = null;
            return null;
        }

        retryAt = why is null ? 0 : current + RotationBytes;
        return why is null ? null : NotMovedOn(why);
    }

    private string NotMovedOn(string why) => $"The log could not be moved on to \"{keptPaths[0]}\" ({why}); writing on in \"{Path}\".";

    /// <summary>.2 to .3, .1 to .2, the log to .1; null when done, else why not.</summary>
    private string? ShiftKept()
    {
        try
        {
            for (var i = KeptLogs - 1; i >= 1; i--)
            {
                var from = keptPaths[i - 1];
                if (File.Exists(from) || Directory.Exists(from))
                {
                    File.Move(from, keptPaths[i], overwrite: true);
                }
            }

            File.Move(Path, keptPaths[0], overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
        }
    }

    /// <summary>Opens the log's path again and writes there from now on; false keeps the current file.</summary>
    private bool Reopen()
    {
        var handle = UnixFiles.Open(Path, UnixFiles.WriteOnly | UnixFiles.Create | UnixFiles.Append, out _);
        if (handle is null)
        {
            return false;
        }

        if (UnixFiles.Facts(handle) is { IsRegular: false })
        {
            handle.Dispose();
            return false;
        }

        file!.Dispose();
        file = handle;
        return true;
    }
}
