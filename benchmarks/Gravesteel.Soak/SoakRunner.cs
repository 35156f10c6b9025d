/*
 * Plays the ten levels and then the long crowded session with one bot, and turns what they
 * measured into printed figures and named checks. Run hands a shared list to ReportLevels and
 * ReportSession, which append their checks as they print, and it goes through that list at the end
 * to print the verdicts and choose the exit code. A stuck bot cuts the play short but still
 * reaches the verdicts, as one more failed check.
 */
using System.Globalization;
using Gravesteel.Bot;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.Soak;

/// <summary>Runs the ten levels and the long session, prints every figure and each check with PASS or FAIL.</summary>
internal static class SoakRunner
{
    // Collection noise and the caches that grow with the bigger levels, as in the fast test.
    public const long LevelHeapToleranceBytes = 256 * 1024;

    // An hour of a crowd that never stops churning: hit effects, numbers and bursts come and go by the hundred.
    public const long SessionHeapToleranceBytes = 1024 * 1024;

    /// <summary>
    /// A double, so that dividing a long byte count by it keeps the fraction.
    /// </summary>
    private const double Megabyte = 1024d * 1024d;

    public static int Run(SoakOptions options, TextWriter output)
    {
        var checks = new List<(string What, bool Pass)>();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Gravesteel soak on {Environment.MachineName}, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}: ten levels, then {options.Hours:0.##} h with {options.Zombies} zombies, seed {options.Seed}"));
        // Frames frozen under panels do not advance the game clock, so the limit is raised to
        // three times the session's game-time frames: 1 h is 216 000 frames, giving 648 000. The
        // default limit stays when it is larger, as it may be in a short run.
        using var bot = new GameBot(new BotOptions { Seed = options.Seed, MaxFramesPerLevel = Math.Max(new BotOptions().MaxFramesPerLevel, options.Frames * 3) });
        try
        {
            var game = bot.PlayThrough();
            ReportLevels(game, output, checks);
            // The session continues with the bot that has just played the levels, and their report
            // is already printed, so it survives if the session gets stuck.
            var soak = SoakSession.Run(bot, options, output);
            ReportSession(soak, options, output, checks);
        }
        catch (BotStuckException e)
        {
            output.WriteLine(e.Message);
            // This check exists only as a failure. Checks of a stage that did not finish are never
            // added, so without this entry a run that got stuck could still pass.
            checks.Add(("the bot never got stuck", false));
        }

        output.WriteLine();
        var passed = true;
        foreach (var (what, pass) in checks)
        {
            output.WriteLine($"{(pass ? "PASS" : "FAIL")}  {what}");
            // Without short-circuiting or an early exit, each check is printed even after one has
            // failed.
            passed &= pass;
        }

        output.WriteLine(passed ? "PASS" : "FAIL");
        return passed ? 0 : 1;
    }

    /// <summary>
    /// Prints one row per level and adds five checks. The per-level conditions are folded into two
    /// flags, so one bad level fails the check for the whole run.
    /// </summary>
    private static void ReportLevels(PlaythroughReport game, TextWriter output, List<(string, bool)> checks)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ten levels: {game.Levels.Count} finished, {game.Frames} frames, {game.WallSeconds:0.0} s wall"));
        output.WriteLine("  level  frames  game s  kills  defeats  revives(gems+ad)  restarts  doublings  coins  gems(+/-)   heap at start  heap after");
        var inOrder = true;
        var paid = true;
        foreach (var l in game.Levels)
        {
            var table = LevelTable.Levels[l.Index];
            // The index counts from 0, so level 3 must start with stored progress 2 and leave it
            // one higher.
            inOrder &= l.ProgressBefore == l.Index && l.ProgressRoseByOne;
            // The shift binds tighter than the comparison: a reward of 100 coins with 2 doublings
            // must pay 100 << 2 = 400. Gems spent are matched against gem revives only, so a
            // revive by advertisement must cost no gems.
            paid &= l.BalancesAddUp && l.CoinsClaimed == table.Coins << l.Doublings && l.GemsClaimed == table.Gems << l.Doublings && l.GemsSpent == table.RevivePrice * l.GemRevives;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {l.Index + 1,5}  {l.Frames,6}  {l.GameSeconds,6:0}  {l.Kills,5}  {l.Defeats,7}  {l.GemRevives,8} + {l.AdRevives,-6}  {l.Restarts,8}  {l.Doublings,9}  {l.CoinsClaimed,5}  +{l.GemsClaimed}/-{l.GemsSpent,-4}  {l.ManagedBytesAtStart / Megabyte,10:0.000} MB  {l.ManagedBytesAfter / Megabyte,7:0.000} MB"));
            foreach (var line in l.UnexpectedLines)
            {
                output.WriteLine($"         {line.Level}: {line.Message}");
            }
        }

        // The second level's start is the baseline and the largest rise over it counts, not the
        // last one: starts of 40, 43 and 41 MB from level 2 on give 3 MB. A heap that only shrinks
        // gives 0, as does a run of fewer than three levels.
        var growth = 0L;
        for (var i = 2; i < game.Levels.Count; i++)
        {
            growth = Math.Max(growth, game.Levels[i].ManagedBytesAtStart - game.Levels[1].ManagedBytesAtStart);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  end: {game.FinalScene}, stored progress {game.FinalProgress}, static level {game.FinalLevelNumber}, every level open: {game.AllLevelsOpen}; {game.LogLines} log lines, {game.UnexpectedLines.Count} unexpected warnings or errors"));
        // The count is needed beside the flag, which stays true when the list of levels is empty.
        checks.Add(($"levels finished in order: {game.Levels.Count} of {GameBot.LevelCount}, progress up by one each", game.Levels.Count == GameBot.LevelCount && inOrder));
        checks.Add(("each claim paid the level's reward (doubled per watched advertisement), gem revives cost their price", paid));
        checks.Add(("the game ended home with progress 10 and every level open", game.FinalProgress == GameBot.LevelCount && game.AllLevelsOpen));
        checks.Add(($"no warning or error outside the allow-list in the ten levels ({game.UnexpectedLines.Count})", game.UnexpectedLines.Count == 0));
        checks.Add((string.Create(CultureInfo.InvariantCulture, $"heap at level start, levels 2 to 10: grew at most {growth / 1024d:0} KB (allowed {LevelHeapToleranceBytes / 1024} KB)"), growth <= LevelHeapToleranceBytes));
    }

    /// <summary>
    /// Prints the session's figures and adds three checks. Frame times are reported but not judged,
    /// so a slow machine does not fail the run through them.
    /// </summary>
    private static void ReportSession(SoakReport soak, SoakOptions options, TextWriter output, List<(string, bool)> checks)
    {
        var l = soak.Level;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Long session: level {SoakSession.CrowdedLevel + 1} with {options.Zombies} zombies, {soak.GameSeconds / 3600:0.00} h of game time ({soak.GameSeconds:0} s) in {soak.Frames} frames (the game time's own {options.Frames}, the rest frozen under panels and advertisements or slowed), {soak.WallSeconds:0} s wall"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {soak.Placed} zombies placed, {soak.Cleared} fallen ones cleared, {l.Kills} kills, {l.Defeats} defeats, {l.GemRevives} + {l.AdRevives} revives, {l.Restarts} restarts"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame step: mean {soak.FrameMeanMs:0.000} ms, median {soak.FrameMedianMs:0.000} ms, 99% {soak.FrameP99Ms:0.000} ms, 99.9% {soak.FrameP999Ms:0.000} ms, max {soak.FrameMaxMs:0.0} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  heap before {soak.HeapBefore / Megabyte:0.00} MB (level started, no crowd yet), after {soak.HeapAfter / Megabyte:0.00} MB (crowd standing); growth after a {soak.WarmUpMinutes} min warm-up {soak.GrowthAfterWarmUp / 1024d:0} KB"));
        // The capture interval is read from fresh default options; this holds while Run leaves
        // that setting alone when it makes the bot. The floor of 1 keeps the lines-per-frame
        // figure finite when no frame was played.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  log: {soak.LogLines} lines ({soak.LogLines / (double)Math.Max(1, soak.Frames):0.00} a frame, {soak.LogCharacters / Megabyte:0.0} MB of text); the host's capture, emptied every {new BotOptions().ClearCaptureEveryFrames} frames, held at most {soak.CaptureEntriesMax} lines"));
        foreach (var (message, count) in soak.FrequentLines)
        {
            output.WriteLine($"    {count,10}  {message}");
        }

        foreach (var line in soak.UnexpectedLines)
        {
            output.WriteLine($"    {line.Level}: {line.Message}");
        }

        // The session stops once the game clock reaches the hours asked for, so this fails when
        // play ended sooner. The small allowance absorbs floating-point rounding.
        checks.Add((string.Create(CultureInfo.InvariantCulture, $"the long session played {options.Hours:0.##} h of game time"), soak.GameSeconds >= (options.Hours * 3600) - 1e-6));
        checks.Add(($"no warning or error outside the allow-list in the long session ({soak.UnexpectedLines.Count})", soak.UnexpectedLines.Count == 0));
        // Growth is the highest sample less the first one after the warm-up: 60, 60.5 and 60.25 MB
        // give 512 KB, within the limit. A run of under one game minute takes no samples, so its
        // growth is 0 and the check passes.
        checks.Add((string.Create(CultureInfo.InvariantCulture, $"heap after the warm-up grew {soak.GrowthAfterWarmUp / 1024d:0} KB (allowed {SessionHeapToleranceBytes / 1024} KB)"), soak.GrowthAfterWarmUp <= SessionHeapToleranceBytes));
    }
}
