/*
 * Checks how the store behaves when a separate process opens it and cannot write. Each test first
 * creates a real store holding Gold = 777, then puts an obstacle in the way and runs the store
 * writer program against it. The writer must exit with 1, print "fail open" and log a single
 * warning, and the database bytes must be the same afterwards. Where the machine or the user's
 * rights do not allow the setup, the test writes a reason to the output and returns, so it counts
 * as passed.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Xunit.Abstractions;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// The store opened by another process, as a player without special rights, where permissions or the disk stand in
/// the way: a file that only needs its owner or mode mended stays where it is, untouched, and the one warning says
/// what to run; a folder or a disk that takes no writes still shows what the store holds.
/// </summary>
public sealed class StoreOpeningProcessTests(ITestOutputHelper output)
{
    /// <summary>
    /// In octal, Private is 600, PrivateFolder is 700 and Open is 755.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;
    private const UnixFileMode Open = PrivateFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// The flag tells which warning to expect: true where the player cannot even read the file,
    /// false where the stored progress can still be shown.
    /// </summary>
    [Theory]
    [InlineData("mode 000", true)]
    [InlineData("another user's, mode 600", true)]
    [InlineData("another user's, mode 644", false)]
    [InlineData("a journal of another user's", false)]
    [InlineData("read-only folder", false)]
    public void AStoreThePlayerMayNotWriteIsLeftAsItIsWithAWarningThatSaysWhatToDo(string obstacle, bool unreadable)
    {
        var writer = StoreWriterProcess.WriterAssembly();
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Root passes over permission bits, so the writer has to run as a normal user for these
        // obstacles to mean anything; a non-null answer is the reason that cannot be done here.
        if (NormalUser.WhyNot(writer) is { } why)
        {
            output.WriteLine("Not tried: " + why);
            return;
        }

        if (obstacle.Contains("another user's", StringComparison.Ordinal) && !Environment.IsPrivilegedProcess)
        {
            output.WriteLine("Not tried: only root can give a file to another user; the mode cases stand in for it.");
            return;
        }

        using var folder = new TemporaryFolder();
        // The writer may run as a different user from the test, and that user needs read and
        // execute rights on the outer folder to reach the store inside it.
        File.SetUnixFileMode(folder.Path, Open);
        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        // The inner block disposes the store before any owner or mode is changed, so this process
        // no longer holds it when the writer starts.
        using (var store = new SqlitePreferenceStore(Path.Combine(data, SqlitePreferenceStore.FileName), new Log()))
        {
            store.SetInt("Gold", 777);
        }

        var path = Path.Combine(data, SqlitePreferenceStore.FileName);
        NormalUser.Own(data);
        NormalUser.Own(path);
        // The file the warning should name and offer to mend: the database itself, except in the
        // journal case, where it becomes the "-wal" file beside it.
        var named = path;
        switch (obstacle)
        {
            case "mode 000":
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            // Only the owner changes here; the case relies on the database already having a mode
            // that shuts other users out.
            case "another user's, mode 600":
                NormalUser.Chown(path, 0);
                break;
            case "another user's, mode 644":
                NormalUser.Chown(path, 0);
                File.SetUnixFileMode(path, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "a journal of another user's":
                named = path + "-wal";
                File.WriteAllBytes(named, []);
                File.SetUnixFileMode(named, Private);
                NormalUser.Chown(named, 0);
                if (!Environment.IsPrivilegedProcess)
                {
                    File.SetUnixFileMode(named, UnixFileMode.None);
                }

                break;
            case "read-only folder":
                // Mode 500 lets the player list and enter the folder but create nothing in it, so
                // SQLite cannot add its journal files even though the database file itself is
                // untouched.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }

        // Bytes, mode and listing are taken after the obstacle is in place and before the writer
        // runs, so any later difference comes from the writer.
        var bytes = ReadAsRoot(path);
        var mode = File.GetUnixFileMode(path);
        var before = StoreOpeningTests.Listing(folder.Path);
        try
        {
            var (exit, said, errors) = NormalUser.Run(TimeSpan.FromSeconds(60), [StoreWriterProcess.DotnetHost(), "exec", writer, path, "k", "0", "1"]);
            output.WriteLine(errors);

            Assert.Equal(1, exit);
            Assert.Equal("fail open", said.Trim());

            // Nothing was moved aside, replaced or changed: the file only waits for its owner or mode.
            Assert.Equal(before, StoreOpeningTests.Listing(folder.Path));
            Assert.Equal(mode, File.GetUnixFileMode(path));
            Assert.Equal(bytes, ReadAsRoot(path));
            // Other lines may appear among the errors, but exactly one may start with WARN; a
            // second warning fails the test as surely as none.
            var warning = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("WARN", StringComparison.Ordinal));
            var fix = $"to let the game save again, give it back to you: sudo chown {NormalUser.Name} \"{named}\"; chmod 600 \"{named}\"";
            switch (obstacle)
            {
                case "read-only folder":
                    Assert.Equal(
                        $"WARN  Preference store \"{path}\" could not be opened for writing (SQLite Error 8: 'attempt to write a readonly database': the folder \"{data}\" " +
                        "takes no new files (no permission to write files in it)); the progress it holds is shown, but changes are kept in memory for this run and will not be saved",
                        warning);
                    break;
                // Matches whatever obstacle carries the true flag, which is "mode 000" and
                // "another user's, mode 600"; the two remaining cases fall to the default, where
                // reading works and writing does not.
                case var _ when unreadable:
                    Assert.Equal(
                        $"WARN  Preference store \"{path}\" could not be opened: this user may not read \"{named}\"; it is left as it is, " +
                        $"and preferences are kept in memory for this run and will not be saved; {fix}",
                        warning);
                    break;
                default:
                    Assert.Equal(
                        $"WARN  Preference store \"{path}\" cannot be written: this user may not write \"{named}\"; the progress it holds is shown, " +
                        $"but changes are kept in memory for this run and will not be saved; {fix}",
                        warning);
                    break;
            }
        }
        finally
        {
            // Runs even when an assertion fails, and before the temporary folder is disposed.
            // While the folder is read-only, a user other than root cannot remove the files in it.
            File.SetUnixFileMode(data, Open);
        }

    }

    [Fact]
    public void AStoreOnAFullDiskIsShownAndLeftAsItWas()
    {
        var writer = StoreWriterProcess.WriterAssembly();
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            output.WriteLine("Not tried: a full disk is made as a small memory file system, which only root may mount.");
            return;
        }

        using var folder = new TemporaryFolder();
        var original = Path.Combine(folder.Path, "original.db");
        using (var store = new SqlitePreferenceStore(original, new Log()))
        {
            store.SetInt("Gold", 777);
        }

        var disk = Path.Combine(folder.Path, "disk");
        // The small disk disappears with its mount namespace, so the script copies the database
        // out to this path for the final comparison.
        var after = Path.Combine(folder.Path, "after.db");
        Directory.CreateDirectory(disk);
        var path = Path.Combine(disk, SqlitePreferenceStore.FileName);

        // In a mount namespace of its own, so the small disk goes with the process.
        var script = $"""
            mount -t tmpfs -o size=256k tmpfs '{disk}' || exit 90
            cp '{original}' '{path}'
            dd if=/dev/zero of='{disk}/fill' bs=4k 2>/dev/null
            '{StoreWriterProcess.DotnetHost()}' exec '{writer}' '{path}' k 0 1
            status=$?
            cp '{path}' '{after}'
            exit $status
            """;
        // The dd has no count, so it writes 4k blocks until the 256k disk, which holds at most 64
        // of them, has no room left; its own failure is expected and ignored. The writer's status
        // is saved before the last cp, so that the script exits with the writer's code and not the
        // copy's. Code 90 is kept for a mount that was refused.
        var (exit, said, errors) = StoreWriterShell(["unshare", "--mount", "sh", "-c", script]);
        if (exit == 90 || errors.Contains("unshare failed", StringComparison.Ordinal))
        {
            output.WriteLine("Not tried: this machine lets no process mount a file system of its own: " + errors);
            return;
        }

        output.WriteLine(errors);
        Assert.Equal(1, exit);
        Assert.Equal("fail open", said.Trim());
        var warning = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("WARN", StringComparison.Ordinal));
        // The prefix stops before the SQLite error number, so the test accepts whichever code the
        // full disk produces and checks only the explanation that follows.
        Assert.StartsWith($"WARN  Preference store \"{path}\" could not be opened for writing (SQLite Error ", warning, StringComparison.Ordinal);
        Assert.Contains(": the disk is full (0 bytes free)); the progress it holds is shown, but changes are kept in memory for this run and will not be saved", warning, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(original), File.ReadAllBytes(after));
    }

    /// <summary>
    /// Runs a command and returns its exit code and both outputs. Arguments go through
    /// ArgumentList, so the multi-line script reaches sh as a single argument without extra
    /// quoting.
    /// </summary>
    private static (int ExitCode, string Output, string Errors) StoreWriterShell(string[] command)
    {
        var start = new System.Diagnostics.ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        // Both streams are read while the process runs; waiting first could hang, because a child
        // blocks once a pipe it writes to is full.
        var said = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // After 60 seconds the whole process tree is killed, since the writer runs as a child of
        // the shell and could outlive it. Assert.Fail throws, so no results are read on that path.
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the store writer on a full disk did not end");
        }

        return (process.ExitCode, said.Result, errors.Result);
    }

    // Root reads whatever the mode says; a normal user lends the file its read bit for a moment.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static byte[] ReadAsRoot(string path)
    {
        // The mode is remembered so that the finally block can put it back, even if the read
        // fails. For a normal user, mode 000 becomes 400 during the read and 000 again afterwards,
        // which the test's own mode check depends on.
        var mode = File.GetUnixFileMode(path);
        if (!Environment.IsPrivilegedProcess)
        {
            File.SetUnixFileMode(path, mode | UnixFileMode.UserRead);
        }

        try
        {
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.SetUnixFileMode(path, mode);
        }
    }
}
