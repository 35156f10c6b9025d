using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// Runs the store writer in its game form: the game's own keys, a write announced before the store call and
/// acknowledged after it returned. Output is read as it comes, so the writer can be killed at any moment.
/// </summary>
internal sealed class GameWriterProcess : IDisposable
{
    private readonly Lock gate = new();
    private readonly Process process;
    private readonly List<StoreWrite> acknowledged = [];
    private readonly List<string> otherLines = [];
    private readonly StringBuilder errors = new();
    private readonly ManualResetEventSlim ready = new();
    private readonly SemaphoreSlim acknowledgements = new(0);
    private StoreWrite? announced;

    public GameWriterProcess(string storePath, int calendarId, int seed, int first, int? count = null)
    {
        var start = new ProcessStartInfo(StoreWriterProcess.DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = new UTF8Encoding(false),
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(StoreWriterProcess.WriterAssembly());
        start.ArgumentList.Add("game");
        start.ArgumentList.Add(storePath);
        start.ArgumentList.Add(calendarId.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        if (count is { } n)
        {
            start.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
        }

        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                Record(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (gate)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Every acknowledged write, in the order the writer made them.</summary>
    public IReadOnlyList<StoreWrite> Acknowledged
    {
        get
        {
            lock (gate)
            {
                return acknowledged.ToArray();
            }
        }
    }

    /// <summary>The write announced but not acknowledged when the output ended: it may or may not have landed.</summary>
    public StoreWrite? InFlight
    {
        get
        {
            lock (gate)
            {
                return announced;
            }
        }
    }

    /// <summary>Lines that are not part of the protocol, or break it ("fail", an ack of a write never announced).</summary>
    public IReadOnlyList<string> OtherLines
    {
        get
        {
            lock (gate)
            {
                return otherLines.ToArray();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (gate)
            {
                return errors.ToString();
            }
        }
    }

    public int ExitCode => process.ExitCode;

    public bool WaitForReady(TimeSpan timeout) => ready.Wait(timeout);

    /// <summary>Waits until at least <paramref name="count"/> writes were acknowledged; false when the timeout passed first.</summary>
    public bool WaitForAcknowledged(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            lock (gate)
            {
                if (acknowledged.Count >= count)
                {
                    return true;
                }
            }

            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || process.HasExited)
            {
                return false;
            }

            acknowledgements.Wait(left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
        }
    }

    public void Go() => process.StandardInput.WriteLine("go");

    /// <summary>SIGKILL, then waits until everything the writer printed before dying has been read.</summary>
    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // It had already exited; its output tells how.
        }

        process.WaitForExit();
    }

    /// <summary>Waits for the writer to finish by itself; false when it ran past the timeout.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return false;
        }

        // The parameterless wait also waits for the redirected output to end.
        process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
        ready.Dispose();
        acknowledgements.Dispose();
    }

    private void Record(string line)
    {
        var parts = line.Split('\t');
        lock (gate)
        {
            switch (parts[0])
            {
                case "ready" when parts.Length == 1:
                    ready.Set();
                    return;
                case "done" when parts.Length == 1:
                    otherLines.Add(line);
                    return;
                case "write" when parts.Length == 5 && announced is null:
                    announced = new StoreWrite(int.Parse(parts[1], CultureInfo.InvariantCulture), parts[2], parts[3], parts[4]);
                    return;
                case "ack" when parts.Length == 2 && announced is { } write && write.Sequence == int.Parse(parts[1], CultureInfo.InvariantCulture):
                    acknowledged.Add(write);
                    announced = null;
                    acknowledgements.Release();
                    return;
                default:
                    otherLines.Add(line);
                    return;
            }
        }
    }
}
