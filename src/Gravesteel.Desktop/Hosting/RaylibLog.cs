/*
 * Attach keeps the log and the verbose flag in static fields and hands raylib a pointer to
 * Receive, which native code then calls for each line. Receive formats the line and picks the log
 * method by its level.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gravesteel.Engine.Logging;
using Raylib_cs;

namespace Gravesteel.Desktop.Hosting;

/// <summary>Sends raylib's own log lines into the game's log at their level; its information lines only when verbose.</summary>
internal static unsafe class RaylibLog
{
    private static ILog? target;
    private static bool verbose;

    public static void Attach(ILog log, bool verboseLines)
    {
        // Both fields are set before the callback is registered, so the first line raylib sends
        // already finds its log.
        target = log;
        verbose = verboseLines;
        Raylib.SetTraceLogLevel(verboseLines ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Receive);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log is null)
        {
            return;
        }

        // The native format string and its arguments are valid only during this call, so the
        // message is built at once.
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Warning:
                log.Warning(message);
                break;
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
                log.Error(message);
                break;
            default:
                if (verbose)
                {
                    log.Info(message);
                }

                break;
        }
    }
}
