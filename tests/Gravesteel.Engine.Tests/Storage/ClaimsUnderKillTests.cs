/*
 * Starts one helper process per kill, all on the same store file, and lets them play in turn. Each
 * is told to go, is killed during an action, and has its output parsed into acknowledged actions
 * and at most one still in flight. The expected values are carried from kill to kill, so later
 * runs also check what earlier ones stored. The store is then reopened and compared with them, and
 * SQLite checks the file itself.
 */
using System.Globalization;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Xunit.Abstractions;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// The game making one kind of player action again and again through its real handlers, on a store whose every
/// call is slow (as on a slow disk), killed with SIGKILL at random moments: after each kill the keys the actions
/// write hold the values of every acknowledged action, and of the one in flight either all or none.
/// Set GRAVESTEEL_KILL_SEED to replay the kills of a failed run (its seed is in the failure message).
/// </summary>
public sealed class ClaimsUnderKillTests(ITestOutputHelper output)
{
    private const int Kills = 6;
    private const int SlowMilliseconds = 15;
    private const string SeedVariable = "GRAVESTEEL_KILL_SEED";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("claim")]
    [InlineData("daily")]
    [InlineData("unlock")]
    [InlineData("revive")]
    public void KilledDuringAnActionTheStoreHoldsAllOfItOrNone(string action)
    {
        // A variable that is missing or not a whole number gives a random seed.
        var seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var given)
            ? given
            : Random.Shared.Next();
        // The games' own seeds, the delays and the kill moments are drawn from this one generator,
        // so a change in the order of draws changes what an old seed replays.
        var random = new Random(seed);
        using var folder = new TemporaryFolder();
        var expected = Seed(folder.StoreFile);
        // Starts with the two balances and grows by the keys that actions name.
        var watched = new HashSet<string>(expected.Keys, StringComparer.Ordinal);
        var acknowledged = 0;
        var inFlightLanded = 0;

        // Every game starts (and compiles its scenes) at once; each opens the file only when its turn comes.
        var games = Enumerable.Range(1, Kills)
            .Select(kill => new HelperProcess(
                "actions",
                folder.StoreFile,
                action,
                random.Next().ToString(CultureInfo.InvariantCulture),
                (kill * 1_000_000).ToString(CultureInfo.InvariantCulture),
                SlowMilliseconds.ToString(CultureInfo.InvariantCulture)))
            .ToList();
        // Games whose turn has not come are running too, so a failed check must still dispose of
        // them all.
        try
        {
            for (var kill = 1; kill <= Kills; kill++)
            {
                acknowledged += Kill(games[kill - 1], kill);
            }
        }
        finally
        {
            games.ForEach(g => g.Dispose());
        }

        output.WriteLine($"{action}, seed {seed}: {Kills} kills, {acknowledged} acknowledged actions checked, {inFlightLanded} in flight landed whole");
        // Guards against a pass that proves little because the games were killed before they
        // finished anything.
        Assert.True(acknowledged >= Kills, $"{action}, seed {seed}: only {acknowledged} actions were acknowledged in {Kills} runs");

        // Runs one game up to its kill, checks the store, and returns the number of acknowledged
        // actions. It also moves the shared expected values forward for the next kill.
        int Kill(HelperProcess game, int kill)
        {
            // Some actions in, the kill comes right after the game starts one that writes more than one key.
            var delay = random.Next(20, 201);
            // The upper bound is exclusive, so this is 0 to 30 milliseconds, up to two slow calls
            // into the action.
            var into = random.Next(0, 2 * SlowMilliseconds + 1);
            var where = $"{action}, seed {seed} (replay with {SeedVariable}={seed}), kill {kill} of {Kills}, {into} ms into an action begun {delay} ms or more after ready";
            Assert.True(game.WaitForLine("warm", Patience), $"{where}: the game never started: {game.Describe()}");
            game.Send("go");
            Assert.True(game.WaitForLine("ready", Patience), $"{where}: the game never got ready: {game.Describe()}");
            Thread.Sleep(delay);
            // An action line has two leading fields and three per key, so two keys need at least 8
            // fields and one key needs 5.
            var minimumKeys = action == "revive" ? 1 : 2;
            Assert.True(
                game.WaitForLine(l => l.StartsWith("action\t", StringComparison.Ordinal) && l.Split('\t').Length >= 2 + (3 * minimumKeys), game.Lines.Count, Patience) >= 0,
                $"{where}: no action began: {game.Describe()}");
            Thread.Sleep(into);
            game.Kill();
            var actions = Parse(game.Lines, where);
            Assert.True(game.Errors.Length == 0, $"{where}: the game complained: {game.Errors}");

            // Parse rejects a new action while the one before it is open, so only the last can
            // lack its acknowledgement.
            var inFlight = actions.Count > 0 && !actions[^1].Acknowledged ? actions[^1] : null;
            var done = actions.Where(a => a.Acknowledged).ToList();
            done.ForEach(a => Apply(expected, a));
            // Keys of the action in flight are watched as well, or a half-written one could go
            // unseen.
            foreach (var value in actions.SelectMany(a => a.Values.Keys))
            {
                watched.Add(value);
            }

            // Reopened as the game would: no warning, and either none or all of the action in flight.
            var capture = new CaptureLogSink();
            Dictionary<string, string> found;
            using (var store = new SqlitePreferenceStore(folder.StoreFile, new Log(capture)))
            {
                Assert.True(store.IsPersistent && capture.Entries.Count == 0, $"{where}: reopening logged {string.Join(" | ", capture.Entries)}");
                found = Watched(store.ReadAll(), watched);
            }

            // A store that matches already shows nothing of the action in flight. Otherwise the
            // action is applied to a copy, which replaces the expected values only on a full
            // match. A partial landing matches neither and fails the check below.
            if (inFlight is not null && !Same(found, expected, watched))
            {
                var landed = new Dictionary<string, string>(expected, StringComparer.Ordinal);
                Apply(landed, inFlight);
                if (Same(found, landed, watched))
                {
                    expected = landed;
                    inFlightLanded++;
                }
            }

            Assert.True(
                Same(found, expected, watched),
                $"{where}: {Differences(expected, found, watched)} (in flight: {inFlight?.ToString() ?? "none"})");

            // Right values do not prove a sound file, so SQLite examines its structure too; it
            // answers "ok" when it finds no damage.
            using var connection = SqlitePreferenceStoreTests.OpenRaw(folder.StoreFile);
            Assert.Equal("ok", SqlitePreferenceStoreTests.Scalar(connection, "PRAGMA integrity_check"));
            return done.Count;
        }
    }

    /// <summary>A returning player with coins and gems to spare; returns the stored values, as "kind:value".</summary>
    private static Dictionary<string, string> Seed(string storeFile)
    {
        // The block closes the store before a game is told to open the file.
        using (var store = new SqlitePreferenceStore(storeFile, new Log()))
        {
            store.SetInt("PrivacyPolicy", 1);
            store.SetInt("AppOpened", 3);
            store.SetInt("Sound", 1);
            store.SetInt("Music", 1);
            store.SetInt("Vibration", 1);
            store.SetString("PlayerName", "Tester");
            store.SetInt("Player_0", 1);
            store.SetInt("Player_1", 1);
            store.SetInt("Gold", 1_000_000);
            store.SetInt("Gems", 1_000_000);
        }

        // A watched key with no entry here is expected to be absent until an action sets it, so a
        // seeded key that actions may write has to be listed. The text form matches what Watched
        // builds.
        return new Dictionary<string, string>(StringComparer.Ordinal) { ["Gold"] = "int:1000000", ["Gems"] = "int:1000000" };
    }

    /// <summary>
    /// Fields are split by tabs: the word "action", its number, then key, kind and value for each
    /// key written. An action numbered 7 that sets Gold to the int 50 becomes sequence 7 with Gold
    /// as "int:50". A line that fits no case fails the test and is quoted in the message.
    /// </summary>
    private static List<PlayerAction> Parse(IReadOnlyList<string> lines, string where)
    {
        var actions = new List<PlayerAction>();
        foreach (var line in lines)
        {
            var parts = line.Split('\t');
            switch (parts[0])
            {
                case "warm" or "ready":
                    break;
                // Requires at least one key, no leftover fields, and an acknowledgement for the
                // action before.
                case "action" when parts.Length >= 5 && (parts.Length - 2) % 3 == 0 && (actions.Count == 0 || actions[^1].Acknowledged):
                    var values = new Dictionary<string, string>(StringComparer.Ordinal);
                    for (var i = 2; i < parts.Length; i += 3)
                    {
                        values[parts[i]] = parts[i + 1] + ":" + parts[i + 2];
                    }

                    actions.Add(new PlayerAction(int.Parse(parts[1], CultureInfo.InvariantCulture), values));
                    break;
                // An acknowledgement counts just for the latest action, matched by number.
                case "ack" when parts.Length == 2 && actions.Count > 0 && actions[^1].Sequence == int.Parse(parts[1], CultureInfo.InvariantCulture):
                    actions[^1].Acknowledged = true;
                    break;
                default:
                    Assert.Fail($"{where}: the game said \"{line}\"");
                    break;
            }
        }

        return actions;
    }

    private static void Apply(Dictionary<string, string> contents, PlayerAction action)
    {
        // The values are final results, not amounts to add, so actions must be applied in the
        // order they were made.
        foreach (var (key, value) in action.Values)
        {
            contents[key] = value;
        }
    }

    private static Dictionary<string, string> Watched(IEnumerable<StoredPreference> stored, HashSet<string> watched)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in stored.Where(e => watched.Contains(e.Key)))
        {
            // The kind is part of the text, so the number 1 and the text "1" do not compare as
            // equal.
            found[entry.Key] = entry.Type == PreferenceType.Integer
                ? "int:" + entry.IntValue.ToString(CultureInfo.InvariantCulture)
                : "text:" + entry.TextValue;
        }

        return found;
    }

    /// <summary>
    /// A missing key reads as null, so a key absent on both sides matches and one absent on a
    /// single side does not.
    /// </summary>
    private static bool Same(Dictionary<string, string> found, Dictionary<string, string> expected, HashSet<string> watched) =>
        watched.All(key => found.GetValueOrDefault(key) == expected.GetValueOrDefault(key));

    /// <summary>
    /// Lists just the keys that differ, sorted so that the message does not depend on set order.
    /// </summary>
    private static string Differences(Dictionary<string, string> expected, Dictionary<string, string> found, HashSet<string> watched) =>
        string.Join(
            "; ",
            watched.Order(StringComparer.Ordinal)
                .Where(key => found.GetValueOrDefault(key) != expected.GetValueOrDefault(key))
                .Select(key => $"\"{key}\": expected {expected.GetValueOrDefault(key) ?? "absent"}, found {found.GetValueOrDefault(key) ?? "absent"}"));

    private sealed class PlayerAction(int sequence, Dictionary<string, string> values)
    {
        public int Sequence { get; } = sequence;

        public Dictionary<string, string> Values { get; } = values;

        /// <summary>
        /// Starts false and is set by Parse when the matching acknowledgement is read; if it stays
        /// false, the kill came first.
        /// </summary>
        public bool Acknowledged { get; set; }

        public override string ToString() =>
            $"action {Sequence.ToString(CultureInfo.InvariantCulture)}: {string.Join(", ", Values.Select(v => $"{v.Key} = {v.Value}"))}";
    }
}
