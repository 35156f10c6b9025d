/*
 * Drives a child process that writes to a store, so that a test can stop it at a chosen moment and
 * compare the store with what the child had acknowledged. The constructor starts the child, and Go
 * sends it a line on standard input. The reading methods block on one shared output stream and
 * pass what they read to Record, so a line is consumed once and they belong on one thread. Error
 * output arrives separately, through events.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// Runs the Gravesteel.StoreWriter helper (copied into StoreWriter/ beside the test assembly) as a separate process
/// writing key "&lt;prefix&gt;&lt;i&gt;" = i, and collects the indices it acknowledged on standard output.
/// </summary>
internal sealed class StoreWriterProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the error event on another thread while the test may be reading Errors, so both
    /// sides lock it.
    /// </summary>
    private readonly StringBuilder errors = new();

    public StoreWriterProcess(string storePath, string prefix, int first, int? count = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(WriterAssembly());
        start.ArgumentList.Add(storePath);
        start.ArgumentList.Add(prefix);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        // Without a count the argument is left out altogether.
        if (count is { } n)
        {
            start.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
        }

        process = Process.Start(start) ?? throw new InvalidOperationException("the store writer did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        // Reading errors in the background keeps the child from stalling on a full error pipe
        // while the test reads standard output.
        process.BeginErrorReadLine();
    }

    public List<int> Acknowledged { get; } = [];

    public List<string> OtherLines { get; } = [];

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    /// <summary>
    /// Throws while the writer is still running, so call Drain or KillAndDrain first.
    /// </summary>
    public int ExitCode => process.ExitCode;

    /// <summary>Reads lines until the writer says <paramref name="line"/>; false when its output ended first.</summary>
    public bool ReadUntil(string line)
    {
        while (process.StandardOutput.ReadLine() is { } read)
        {
            // The awaited line is consumed but not recorded; the lines before it are.
            if (read == line)
            {
                return true;
            }

            Record(read);
        }

        return false;
    }

    /// <summary>Reads acknowledgements until there are <paramref name="target"/> of them; false when output ended first.</summary>
    public bool ReadAcknowledgements(int target)
    {
        // The target is a running total, not a number of new lines: with 5 already read, a target
        // of 8 reads 3 more. The count is tested first so that no read blocks once the target is
        // met.
        while (Acknowledged.Count < target && process.StandardOutput.ReadLine() is { } read)
        {
            Record(read);
        }

        return Acknowledged.Count >= target;
    }

    public void Go() => process.StandardInput.WriteLine("go");

    /// <summary>Kills the writer with SIGKILL, then reads whatever it printed before dying.</summary>
    public void KillAndDrain()
    {
        process.Kill(entireProcessTree: false);
        Drain();
    }

    /// <summary>Reads the rest of the output and waits for the writer to exit.</summary>
    public void Drain()
    {
        // Output is read to its end before waiting, since a child blocked on a full pipe would not
        // exit.
        while (process.StandardOutput.ReadLine() is { } read)
        {
            Record(read);
        }

        if (!process.WaitForExit(15_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the store writer did not exit");
        }

        // The wait with a timeout can return before the last error lines are delivered; this one
        // also waits for them.
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    internal static string DotnetHost()
    {
        // Prefers the host named by the environment, then the current process if it is dotnet
        // itself, and last whatever the search path finds.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return "dotnet";
    }

    internal static string WriterAssembly()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter", "Gravesteel.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"the store writer should have been copied to {writer} by the build");
        return writer;
    }

    private void Record(string line)
    {
        // "ack 17" records 17, the text from the fifth character on.
        if (line.StartsWith("ack ", StringComparison.Ordinal))
        {
            Acknowledged.Add(int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture));
        }
        else
        {
            OtherLines.Add(line);
        }
    }
}
