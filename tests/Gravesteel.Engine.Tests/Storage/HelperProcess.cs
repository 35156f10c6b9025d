using System.Diagnostics;
using System.Text;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// The store writer in one of its forms, run with the given arguments; its output lines are read as they come,
/// so it can be killed at any moment and what it said before dying is still there.
/// </summary>
internal sealed class HelperProcess : IDisposable
{
    private readonly object gate = new();
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly StringBuilder errors = new();
    private bool outputEnded;

    public HelperProcess(params string[] arguments)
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
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            lock (gate)
            {
                if (e.Data is null)
                {
                    outputEnded = true;
                }
                else
                {
                    lines.Add(e.Data);
                }

                Monitor.PulseAll(gate);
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

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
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

    /// <summary>Waits until the process has said <paramref name="line"/>; false when it did not within the time.</summary>
    public bool WaitForLine(string line, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (!lines.Contains(line))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || outputEnded)
                {
                    return false;
                }

                Monitor.Wait(gate, left);
            }

            return true;
        }
    }

    /// <summary>
    /// Waits for a line said after the first <paramref name="skip"/> lines that matches; its index, or -1 when none
    /// came within the time.
    /// </summary>
    public int WaitForLine(Func<string, bool> match, int skip, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            for (var i = skip; ; i++)
            {
                while (i >= lines.Count)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || outputEnded)
                    {
                        return -1;
                    }

                    Monitor.Wait(gate, left);
                }

                if (match(lines[i]))
                {
                    return i;
                }
            }
        }
    }

    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    /// <summary>SIGKILL, then waits until everything the process printed before dying has been read.</summary>
    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // It had already ended; its output tells how.
        }

        process.WaitForExit();
    }

    /// <summary>Waits for the process to end by itself; false when it ran past the timeout.</summary>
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

    public string Describe() => $"said {string.Join(" | ", Lines.TakeLast(6))}; errors: {Errors}";

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }
}
