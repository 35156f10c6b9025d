namespace Gravesteel.Desktop.Tests;

/// <summary>
/// How a test starts the built game beyond its arguments: variables to set, variables to remove, the folder it
/// starts in, and a user id without an entry in the password database to run it as (through setpriv, as root).
/// </summary>
internal sealed record GameLaunch
{
    public IReadOnlyDictionary<string, string>? Environment { get; init; }

    public IReadOnlyList<string> Unset { get; init; } = [];

    public string? WorkingDirectory { get; init; }

    public int? UserId { get; init; }
}
