using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gravesteel.Engine.Platform;

/// <summary>
/// The few Linux calls .NET does not offer: opening without blocking (a named pipe would hold the open until a
/// writer or reader came), asking what a path or an open file is (regular file, pipe, device) and which file it
/// is, and an advisory lock. Every member answers "not available" rather than throwing where libc lacks it.
/// </summary>
internal static class UnixFiles
{
    // open(2) flags; the same numbers on x86-64 and arm64.
    public const int ReadOnly = 0x0;
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Append = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int CurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const uint TypeModeInodeSize = 0x1 | 0x2 | 0x100 | 0x200;
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int Unlock = 8;

    private const ushort TypeMask = 0xF000;

    private static bool nativeMissing;

    /// <summary>True where the calls exist: Linux with a C library that has them.</summary>
    public static bool Available => OperatingSystem.IsLinux() && !nativeMissing;

    /// <summary>Opens the path; null with the system's reason when it cannot. Never blocks on a pipe.</summary>
    public static SafeFileHandle? Open(string path, int flags, out int error)
    {
        try
        {
            var descriptor = OpenNative(path, flags | NonBlocking | CloseOnExec, (uint)GamePaths.PrivateFileMode);
            error = descriptor < 0 ? Marshal.GetLastPInvokeError() : 0;
            return descriptor < 0 ? null : new SafeFileHandle(descriptor, ownsHandle: true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeMissing = true;
            error = -1;
            return null;
        }
    }

    /// <summary>True when nothing is at the path: no such file, or a part of it that should be a folder is not one.</summary>
    public static bool IsMissing(int error) => error is NoSuchFile or NotAFolder;

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    /// <summary>What the path is, following links; null when it cannot be asked (or there is nothing there).</summary>
    public static FileFacts? Facts(string path)
    {
        if (!Available)
        {
            return null;
        }

        try
        {
            return Statx(CurrentFolder, path, 0, TypeModeInodeSize, out var found) == 0 ? ToFacts(found) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeMissing = true;
            return null;
        }
    }

    /// <summary>What the open file is; null when it cannot be asked.</summary>
    public static FileFacts? Facts(SafeFileHandle file)
    {
        if (!Available)
        {
            return null;
        }

        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return Statx((int)file.DangerousGetHandle(), string.Empty, EmptyPath, TypeModeInodeSize, out var found) == 0 ? ToFacts(found) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeMissing = true;
            return null;
        }
        finally
        {
            if (added)
            {
                file.DangerousRelease();
            }
        }
    }

    /// <summary>Takes the file's advisory lock if nobody holds it; false when another holds it or locks are not available.</summary>
    public static bool TryLock(SafeFileHandle file) => Flock(file, LockExclusive | LockNoWait);

    public static void Release(SafeFileHandle file) => Flock(file, Unlock);

    private static bool Flock(SafeFileHandle file, int operation)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return FlockNative((int)file.DangerousGetHandle(), operation) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            if (added)
            {
                file.DangerousRelease();
            }
        }
    }

    private static FileFacts ToFacts(in StatxBuffer found) => new(
        (ushort)(found.mode & TypeMask),
        (long)Math.Min(found.size, long.MaxValue),
        ((ulong)found.deviceMajor << 32) | found.deviceMinor,
        found.inode);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer found);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int FlockNative(int descriptor, int operation);

    /// <summary>The kernel's struct statx: 256 bytes, laid out alike on every architecture.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)]
        public ushort mode;

        [FieldOffset(32)]
        public ulong inode;

        [FieldOffset(40)]
        public ulong size;

        [FieldOffset(136)]
        public uint deviceMajor;

        [FieldOffset(140)]
        public uint deviceMinor;
    }

    /// <summary>What a file is and which one: its kind, size and identity (device and inode).</summary>
    internal readonly record struct FileFacts(ushort Kind, long Size, ulong Device, ulong Inode)
    {
        public const ushort RegularKind = 0x8000;
        public const ushort FolderKind = 0x4000;
        public const ushort PipeKind = 0x1000;
        public const ushort CharacterDeviceKind = 0x2000;
        public const ushort BlockDeviceKind = 0x6000;
        public const ushort SocketKind = 0xC000;

        public bool IsRegular => Kind == RegularKind;

        /// <summary>What the thing is, for a message that says why it is not used.</summary>
        public string KindName => Kind switch
        {
            RegularKind => "a regular file",
            FolderKind => "a folder",
            PipeKind => "a named pipe",
            CharacterDeviceKind or BlockDeviceKind => "a device",
            SocketKind => "a socket",
            _ => "not a regular file",
        };

        public bool IsSameFile(FileFacts other) => Device == other.Device && Inode == other.Inode;
    }
}
