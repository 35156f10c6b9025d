using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

// Usage: Gravesteel.StoreWriter <db path> <key prefix> <first index> [count]
// Writes key "<prefix><i>" = i for i = first, first + 1, ... and prints "ack i" once each write has returned.
// Without a count it writes until killed. With a count it prints "ready", waits for one line on standard
// input (so several writers can be started together), writes that many keys and prints "done".
// A write that logged an error prints "fail i" instead of its ack.
if (args.Length is < 3 or > 4)
{
    Console.Error.WriteLine("usage: Gravesteel.StoreWriter <db path> <key prefix> <first index> [count]");
    return 2;
}

var path = args[0];
var prefix = args[1];
var first = int.Parse(args[2], CultureInfo.InvariantCulture);
var count = args.Length == 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : -1;

var capture = new CaptureLogSink();
var log = new Log(capture, new ConsoleLogSink(verbose: false));
using var store = new SqlitePreferenceStore(path, log);
if (!store.IsPersistent || capture.Count(LogLevel.Warning) > 0)
{
    Console.Out.WriteLine("fail open");
    Console.Out.Flush();
    return 1;
}

if (count >= 0)
{
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Console.In.ReadLine();
}

var failures = 0;
for (var i = first; count < 0 || i < first + count; i++)
{
    var errorsBefore = capture.Count(LogLevel.Error);
    store.SetInt(prefix + i.ToString(CultureInfo.InvariantCulture), i);
    var acknowledged = capture.Count(LogLevel.Error) == errorsBefore;
    if (!acknowledged)
    {
        failures++;
    }

    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(acknowledged ? "ack" : "fail")} {i}"));
    Console.Out.Flush();
}

Console.Out.WriteLine("done");
Console.Out.Flush();
return failures == 0 ? 0 : 1;
