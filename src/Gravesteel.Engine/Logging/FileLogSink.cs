using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Gravesteel.Engine.Platform;
using Microsoft.Win32.SafeHandles;

namespace Gravesteel.Engine.Logging;

/// <summary>
/// Appends every line to a log file, each with its UTC time and level, written at once so a crash keeps
/// what came before it. A file that cannot be opened leaves the sink silent rather than failing the game.
/// A log file or folder the sink creates is readable by the player alone. Two games sharing one log file
/// both keep their lines: each line is one write at the end of the file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private readonly Lock gate = new();
    private readonly bool appendsByItself;
    private SafeFileHandle? file;
    private FileStream? fallback;
    private char[] line = new char[256];
    private byte[] bytes = new byte[1024];

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                GamePaths.CreatePrivateFolder(folder);
            }

            file = AppendOnly.TryOpen(path);
            appendsByItself = file is not null;
            if (file is null)
            {
                // Kept, since its handle lives only as long as the stream does.
                fallback = GamePaths.OpenPrivate(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = fallback.SafeFileHandle;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OpenError = e.Message;
        }
    }

    public string Path { get; }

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
            RandomAccess.Write(file, bytes.AsSpan(0, count), appendsByItself ? 0 : RandomAccess.GetLength(file));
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

    /// <summary>
    /// Opens with O_APPEND on Linux, where the system puts every write at the end of the file even while another
    /// process appends too; .NET's own append mode only starts at the end. Null where this is not available.
    /// </summary>
    private static class AppendOnly
    {
        private const int WriteOnly = 0x1;
        private const int Create = 0x40;
        private const int Append = 0x400;
        private const int CloseOnExec = 0x80000;

        public static SafeFileHandle? TryOpen(string path)
        {
            if (!OperatingSystem.IsLinux())
            {
                return null;
            }

            try
            {
                var descriptor = Open(path, WriteOnly | Create | Append | CloseOnExec, (uint)GamePaths.PrivateFileMode);
                return descriptor < 0 ? null : new SafeFileHandle(descriptor, ownsHandle: true);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mode);
    }
}
