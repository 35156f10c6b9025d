using System.Diagnostics;
using System.Globalization;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Data;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.UI;

namespace Gravesteel.StoreWriter;

/// <summary>
/// The game's own scenes on a headless host over the file store, making one kind of player action again and
/// again through the game's real handlers: "claim" (a won level's claim), "revive" (paid with gems), "unlock"
/// (a fighter for coins) or "daily" (the daily reward). Before each action it prints what the action must leave
/// under the keys it writes, "action&lt;TAB&gt;seq" then key, kind and value for each key; after the handler
/// returned, "ack&lt;TAB&gt;seq". An unlock is preceded by a step of its own that locks the entry again.
/// It first makes one action on a store in memory, so the compiling is done, says "warm" and waits for a line on
/// standard input before it opens the file: the kills then land among the actions, not in the start-up.
/// </summary>
internal sealed class PlayerActions : IDisposable
{
    public static readonly string[] Kinds = ["claim", "revive", "unlock", "daily"];

    private const int LockableFrom = 2;

    private readonly IPreferenceStore store;
    private readonly string kind;
    private readonly TextWriter output;
    private readonly Random random;
    private readonly HeadlessHost host;

    private PlayerActions(IPreferenceStore store, string kind, int seed, TextWriter output)
    {
        this.store = store;
        this.kind = kind;
        this.output = output;
        random = new Random(seed);
        var services = new GameServices { DailyRewards = new DailyRewardSettings { UseCloudClock = false } };
        host = new HeadlessHost(GameScenes.Create(services), store);
    }

    /// <summary>Runs until killed; the exit code is 1 when the store could not open or the game logged an error.</summary>
    public static int Run(string path, string kind, int seed, int first, int slowMilliseconds)
    {
        if (Array.IndexOf(Kinds, kind) < 0)
        {
            Say(Console.Out, "fail\tno action " + kind);
            return 1;
        }

        var memory = new MemoryPreferenceStore(new Log());
        memory.SetInt(SaveKeys.Gold, 1_000_000);
        memory.SetInt(SaveKeys.Gems, 1_000_000);
        using (var warmUp = new PlayerActions(memory, kind, seed, TextWriter.Null))
        {
            warmUp.Prepare();
            warmUp.Next(0);
            if (warmUp.Errors() is { } problem)
            {
                Say(Console.Out, "fail\t" + problem);
                return 1;
            }
        }

        Say(Console.Out, "warm");
        Console.In.ReadLine();
        var capture = new CaptureLogSink();
        using var file = new SqlitePreferenceStore(path, new Log(capture, new ConsoleLogSink(verbose: false)));
        if (!file.IsPersistent || capture.Count(LogLevel.Warning) > 0)
        {
            Say(Console.Out, "fail open");
            return 1;
        }

        using var player = new PlayerActions(new SlowStore(file, slowMilliseconds), kind, seed, Console.Out);
        player.Prepare();
        Say(Console.Out, "ready");
        for (var seq = first; ; seq++)
        {
            seq = player.Next(seq);
            if (player.Errors() is { } errors)
            {
                Say(Console.Out, "fail\t" + errors);
                return 1;
            }
        }
    }

    public void Dispose() => host.Dispose();

    private static void Say(TextWriter output, string line)
    {
        output.WriteLine(line);
        output.Flush();
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void Announce(int seq, params (string Key, string Kind, string Value)[] values)
    {
        var line = "action\t" + Int(seq);
        foreach (var (key, valueKind, value) in values)
        {
            line += "\t" + key + "\t" + valueKind + "\t" + value;
        }

        Say(output, line);
    }

    private void Acknowledge(int seq) => Say(output, "ack\t" + Int(seq));

    private string? Errors()
    {
        var errors = host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        return errors.Length == 0 ? null : string.Join(" | ", errors);
    }

    /// <summary>The scene the actions are made in (a level is loaded once first, so the kills find it warm).</summary>
    private void Prepare()
    {
        if (kind is "unlock" or "daily")
        {
            host.LoadScene(GameScenes.MainMenuIndex);
            host.Step();
            host.Step();
        }
        else
        {
            PlayLevel();
        }

        if (kind == "daily")
        {
            var rewards = Calendar();
            var watch = Stopwatch.StartNew();
            while (!rewards.isInitialized && watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                host.Step();
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Makes the next action (and the step before it, if it has one); returns the last sequence number used.</summary>
    private int Next(int seq)
    {
        switch (kind)
        {
            case "claim":
                PlayLevel();
                var completed = UIManager.Instance!.levelCompletedPanel!;
                completed.SetActive(true);
                host.Step();
                var level = Level.Instance!;
                Announce(
                    seq,
                    (SaveKeys.Gold, "int", Int(StoredBalance.Add(store.GetInt(SaveKeys.Gold), level.coinsForThisLevel))),
                    (SaveKeys.Gems, "int", Int(StoredBalance.Add(store.GetInt(SaveKeys.Gems), level.gemsForThisLevel))));
                completed.GetComponent<LevelCompleted>()!.OnClaimButtonPressed();
                Acknowledge(seq);
                return seq;
            case "revive":
                PlayLevel();
                var failed = UIManager.Instance!.levelFailedPanel!;
                failed.SetActive(true);
                host.Step();
                Announce(seq, (SaveKeys.Gems, "int", Int(StoredBalance.Subtract(store.GetInt(SaveKeys.Gems), Level.Instance!.gemsRequiredForReviving))));
                failed.GetComponent<LevelFailed>()!.OnReviveButtonPressed(true);
                Acknowledge(seq);
                return seq;
            case "unlock":
                var panel = host.FindComponent<CustomizationPanel>()!;
                if (!panel.SceneObject.ActiveSelf)
                {
                    panel.SceneObject.SetActive(true);
                    host.Step();
                }

                var entry = random.Next(LockableFrom, CustomizationPanel.EntryCount);
                var key = CustomizationPanel.UnlockKey(entry);
                Announce(seq, (key, "int", "0"));
                store.SetInt(key, 0);
                Acknowledge(seq);
                seq++;
                Announce(
                    seq,
                    (key, "int", "1"),
                    (SaveKeys.Gold, "int", Int(StoredBalance.Subtract(store.GetInt(SaveKeys.Gold), panel.PriceOf(entry)))));
                panel.OnUnlockButtonPressed(entry);
                Acknowledge(seq);
                return seq;
            default:
                var rewards = Calendar();

                // A day and an hour later by the calendar's own test shift, so every claim finds its day waiting.
                rewards.debugTime += TimeSpan.FromHours(25);
                rewards.CheckRewards();
                var day = rewards.availableReward;
                var reward = rewards.GetReward(day);
                var values = new List<(string, string, string)>
                {
                    (rewards.Key(DailyRewards.LastRewardKey), "int", Int(day)),
                    (rewards.Key(DailyRewards.LastRewardTimeKey), "text", (rewards.now + rewards.debugTime).ToString(DailyRewards.TimeFormat, CultureInfo.InvariantCulture)),
                    (rewards.Key(DailyRewards.DebugTimeKey), "int", Int((int)rewards.debugTime.TotalHours)),
                };
                if (reward.unit is "Gold" or "Gems")
                {
                    values.Add((reward.unit, "int", Int(StoredBalance.Add(store.GetInt(reward.unit), reward.reward))));
                }

                Announce(seq, [.. values]);
                rewards.ClaimPrize();
                Acknowledge(seq);
                return seq;
        }
    }

    private DailyRewards Calendar() => host.FindComponent<DailyRewards>() ?? throw new InvalidOperationException("the menu has no daily rewards");

    private void PlayLevel()
    {
        AdditiveSceneManager.levelNumber = 0;
        host.LoadScene(GameScenes.LevelLoaderIndex);
        host.Step();
        host.Step();
    }
}
