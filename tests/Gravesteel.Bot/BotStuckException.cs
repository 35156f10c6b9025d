namespace Gravesteel.Bot;

/// <summary>The bot could not go on the way a player would: a panel that never came, a button it could not press, a level it could not finish.</summary>
public sealed class BotStuckException : Exception
{
    public BotStuckException()
    {
    }

    public BotStuckException(string message)
        : base(message)
    {
    }

    public BotStuckException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
