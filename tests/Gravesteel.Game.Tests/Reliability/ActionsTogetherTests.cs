using Gravesteel.Engine.Logging;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;

namespace Gravesteel.Game.Tests.Reliability;

/// <summary>
/// Each player action that writes to the store, on the real file, with the file refusing one of the action's
/// writes: the action leaves nothing behind (no day marked claimed and left unpaid, no coins without the gems,
/// no fighter without its price), the store says once what it could not write, and the game goes on.
/// </summary>
public sealed class ActionsTogetherTests
{
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["level claim, the gems refused"] = new(SaveKeys.Gems, false, rig =>
        {
            rig.PlayLevel(3);
            rig.Completed.SceneObject.SetActive(true);
            rig.Host.Step();
            rig.ClickPanel(rig.Completed.SceneObject, "Claim");
        }),
        ["daily claim, the coins refused"] = new(SaveKeys.Gold, true, rig =>
        {
            rig.OpenMenu();
            rig.WaitForCalendar();
            rig.Host.Click(rig.Calendar.buttonClaim!);
        }),
        ["unlock, the price refused"] = new(SaveKeys.Gold, false, rig =>
        {
            rig.OpenMenu();
            var panel = rig.Host.FindComponent<CustomizationPanel>()!;
            panel.SceneObject.SetActive(true);
            rig.Host.Step();
            panel.OnUnlockButtonPressed(2);
        }),
        ["revive, the price refused"] = new(SaveKeys.Gems, false, rig =>
        {
            rig.PlayLevel(3);
            rig.Failed.SceneObject.SetActive(true);
            rig.Host.Step();
            rig.ClickPanel(rig.Failed.SceneObject, "Revive Gems");
        }),
    };

    public static TheoryData<string> RowNames => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(RowNames))]
    public void AnActionWhoseWriteIsRefusedLeavesNothingBehind(string name)
    {
        var row = Rows[name];
        using var folder = new FileStoreFolder();
        using var rig = new ReturningPlayerRig(row.DeviceClock, _ => Refuse(folder, row.Refused), folder.Store);

        row.Act(rig);

        rig.AssertOnlyWritten();
        rig.AssertNoErrors();
        var error = Assert.Single(folder.Capture.Entries);
        Assert.Equal(new LogEntry(LogLevel.Error, $"Preference store could not write \"{row.Refused}\": SQLite Error 19: 'refused'."), error);
    }

    private static void Refuse(FileStoreFolder folder, string key)
    {
        using var other = folder.OpenOther();
        FileStoreFolder.Execute(other, $"""
            CREATE TRIGGER refuse_insert BEFORE INSERT ON preferences WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'refused'); END;
            CREATE TRIGGER refuse_update BEFORE UPDATE ON preferences WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'refused'); END;
            """);
    }

    private sealed record Row(string Refused, bool DeviceClock, Action<ReturningPlayerRig> Act);
}
