namespace Gravesteel.Game.Platform.Controls;

/// <summary>
/// What one <see cref="ControlBindings"/>.Bind did: refused (with the reason), bound, or bound by taking the key or
/// button from another action, which got this action's old one (<see cref="Given"/>, empty when it got nothing).
/// </summary>
public readonly record struct BindingChange(bool Accepted, GameAction Action, string Taken, GameAction? Other, string Given, bool Gamepad, string Reason)
{
    public bool Swapped => Other is not null;

    internal static BindingChange Refused(GameAction action, bool gamepad, string reason) => new(false, action, string.Empty, null, string.Empty, gamepad, reason);

    /// <summary>A line for the player: "K was Dodge's key; Dodge now uses J".</summary>
    public string Describe()
    {
        if (!Accepted)
        {
            return Reason;
        }

        var name = ControlNames.Of(Action);
        if (Other is not { } other)
        {
            return $"{name} now uses {Taken}";
        }

        var otherName = ControlNames.Of(other);
        var kind = Gamepad ? "button" : "key";
        return Given.Length > 0
            ? $"{Taken} was {otherName}'s {kind}; {otherName} now uses {Given}"
            : $"{Taken} was {otherName}'s {kind}; {otherName} has no other {kind} now";
    }
}
