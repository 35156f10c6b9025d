using System.Globalization;
using System.Text;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Gravesteel.StoreWriter;

// Usage: Gravesteel.StoreWriter <db path> <key prefix> <first index> [count]
//        Gravesteel.StoreWriter game <db path> <calendar id> <seed> <first sequence number> [count]
// The first form writes key "<prefix><i>" = i for i = first, first + 1, ... and prints "ack i" once each write has
// returned. The game form makes the game's own writes (see GameWrites): before each it prints
// "write<TAB>seq<TAB>key<TAB>kind<TAB>value", after the store call returned "ack<TAB>seq".
// Without a count both write until killed. With a count they print "ready", wait for one line on standard input
// (so several writers can be started together), write that many and print "done"; without one they print "ready"
// and start at once. A write that logged an error prints "fail" instead of "ack".
// Three more forms drive the game itself or stand in for another program:
//        Gravesteel.StoreWriter actions <db path> <claim|revive|unlock|daily> <seed> <first sequence number> <slow ms>
//        Gravesteel.StoreWriter launches <db path> <count>
//        Gravesteel.StoreWriter lock <db path> [commit]
// (see PlayerActions, Launches and StoreLock).
Console.OutputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
switch (args.Length > 0 ? args[0] : string.Empty)
{
    case "actions" when args.Length == 6:
        return PlayerActions.Run(args[1], args[2], Number(3), Number(4), Number(5));
    case "launches" when args.Length == 3:
        return Launches.Run(args[1], Number(2));
    case "lock" when args.Length is 2 or 3:
        return StoreLock.Run(args[1], commit: args.Length == 3 && args[2] == "commit");
}

var game = args.Length > 0 && args[0] == "game";
if (game ? args.Length is < 5 or > 6 : args.Length is < 3 or > 4)
{
    Console.Error.WriteLine("usage: Gravesteel.StoreWriter <db path> <key prefix> <first index> [count]");
    Console.Error.WriteLine("       Gravesteel.StoreWriter game <db path> <calendar id> <seed> <first sequence number> [count]");
    return 2;
}

var at = game ? 1 : 0;
var path = args[at];
var first = int.Parse(args[at + (game ? 3 : 2)], CultureInfo.InvariantCulture);
var countAt = at + (game ? 4 : 3);
var count = args.Length > countAt ? int.Parse(args[countAt], CultureInfo.InvariantCulture) : -1;
var writes = game ? new GameWrites(int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture)) : null;
var prefix = game ? string.Empty : args[1];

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
else if (game)
{
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
}

var failures = 0;
for (var i = first; count < 0 || i < first + count; i++)
{
    var errorsBefore = capture.Count(LogLevel.Error);
    var seq = i.ToString(CultureInfo.InvariantCulture);
    if (writes is null)
    {
        store.SetInt(prefix + seq, i);
    }
    else
    {
        var (key, kind, value) = writes.Next();
        Console.Out.WriteLine($"write\t{seq}\t{key}\t{kind}\t{value}");
        Console.Out.Flush();
        switch (kind)
        {
            case "int":
                store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
                break;
            case "text":
                store.SetString(key, value);
                break;
            default:
                store.DeleteKey(key);
                break;
        }
    }

    var acknowledged = capture.Count(LogLevel.Error) == errorsBefore;
    if (!acknowledged)
    {
        failures++;
    }

    Console.Out.WriteLine($"{(acknowledged ? "ack" : "fail")}{(game ? '\t' : ' ')}{seq}");
    Console.Out.Flush();
}

Console.Out.WriteLine("done");
Console.Out.Flush();
return failures == 0 ? 0 : 1;

int Number(int at) => int.Parse(args[at], CultureInfo.InvariantCulture);
