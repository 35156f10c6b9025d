/*
 * Checks the choice of data and state folders through lookups passed in as functions, so no test
 * reads the real environment or password database. Resolve covers the cases that must succeed and
 * returns the paths, while the refusals call TryResolve directly and compare the exact reason. A
 * folder given by the caller is considered first, then each XDG variable on its own, then HOME,
 * then the account's home.
 */
using Gravesteel.Engine.Platform;

namespace Gravesteel.Engine.Tests.DataFolders;

/// <summary>
/// Where the game keeps its files: the XDG folders, else the home folder, else nowhere. A folder that would be
/// relative (no home at all, a data folder given as an empty name) is refused with the reason instead of being
/// taken from wherever the game was started.
/// </summary>
public sealed class GamePathsTests
{
    [Fact]
    public void TheXdgFoldersComeFirstAndTheHomeFolderAfter()
    {
        // Only the data variable is set, so the state folder falls back to HOME by itself; the
        // account's home stays unused while HOME is absolute.
        var paths = Resolve(new() { ["HOME"] = "/home/ash", ["XDG_DATA_HOME"] = "/xdg/data" }, () => "/elsewhere");

        Assert.Equal(new GamePaths("/xdg/data/gravesteel", "/home/ash/.local/state/gravesteel"), paths);
    }

    /// <summary>
    /// Null, empty and blank values of HOME count alike as not set.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void WithoutHomeThePasswordDatabasesHomeIsUsed(string? home)
    {
        var paths = Resolve(Variables(home), () => "/home/from-passwd");

        Assert.Equal(new GamePaths("/home/from-passwd/.local/share/gravesteel", "/home/from-passwd/.local/state/gravesteel"), paths);
    }

    /// <summary>
    /// A blank HOME is reported as not set, a relative one is quoted in the reason. The account's
    /// home gets the same wording whether it is null, empty or relative.
    /// </summary>
    [Theory]
    [InlineData(null, null, "HOME is not set and the password database has no home folder for this user")]
    [InlineData("", null, "HOME is not set and the password database has no home folder for this user")]
    [InlineData(null, "", "HOME is not set and the password database has no home folder for this user")]
    [InlineData(null, "relative/home", "HOME is not set and the password database has no home folder for this user")]
    [InlineData("relative/home", null, "HOME (\"relative/home\") is not an absolute path and the password database has no home folder for this user")]
    [InlineData(".", ".", "HOME (\".\") is not an absolute path and the password database has no home folder for this user")]
    public void WithNoAbsoluteHomeAnywhereThereIsNowhereToKeepTheData(string? home, string? account, string problem)
    {
        Assert.False(GamePaths.TryResolve(null, Variables(home).GetValueOrDefault, () => account, out var paths, out var why));

        // A refusal leaves no half-filled paths behind, only the reason.
        Assert.Null(paths);
        Assert.Equal(problem, why);
    }

    [Fact]
    public void BothXdgFoldersNeedNoHome()
    {
        // With both variables absolute, the missing home is never needed and so is no error.
        var paths = Resolve(new() { ["XDG_DATA_HOME"] = "/xdg/data", ["XDG_STATE_HOME"] = "/xdg/state" }, () => null);

        Assert.Equal(new GamePaths("/xdg/data/gravesteel", "/xdg/state/gravesteel"), paths);
    }

    [Fact]
    public void ARelativeXdgFolderIsIgnored()
    {
        // A relative value is treated like a missing one and falls back to HOME, unlike a relative
        // HOME, which ends up in the reason when no account home helps.
        var paths = Resolve(new() { ["HOME"] = "/home/ash", ["XDG_DATA_HOME"] = "data", ["XDG_STATE_HOME"] = "./state" }, () => null);

        Assert.Equal(new GamePaths("/home/ash/.local/share/gravesteel", "/home/ash/.local/state/gravesteel"), paths);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\t\n")]
    public void ADataFolderGivenAsAnEmptyNameIsRefused(string folder)
    {
        // A usable home is on offer, yet a blank folder is still refused: only null means that no
        // folder was given.
        Assert.False(GamePaths.TryResolve(folder, _ => "/home/ash", () => "/home/ash", out var paths, out var why));

        Assert.Null(paths);
        Assert.Equal("the data folder given has an empty name", why);
        // Resolve reports the same refusal by throwing, where TryResolve returns false.
        Assert.Throws<InvalidOperationException>(() => GamePaths.Resolve(folder, _ => "/home/ash"));
    }

    [Fact]
    public void AGivenDataFolderHoldsEverything()
    {
        var paths = Resolve(new(), () => null, "/games/gravesteel-data");

        // The given folder is taken as it is, with no "gravesteel" added, and serves for both data
        // and state.
        Assert.Equal(new GamePaths("/games/gravesteel-data", "/games/gravesteel-data"), paths);
    }

    private static Dictionary<string, string?> Variables(string? home) => new() { ["HOME"] = home };

    private static GamePaths Resolve(Dictionary<string, string?> variables, Func<string?> account, string? folder = null)
    {
        // The reason is passed as the assertion's message; arguments are evaluated from left to
        // right, so it is already set by then.
        Assert.True(GamePaths.TryResolve(folder, variables.GetValueOrDefault, account, out var paths, out var why), why);
        return paths;
    }
}
