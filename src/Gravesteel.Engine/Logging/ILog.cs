namespace Gravesteel.Engine.Logging;

/// <summary>The engine's log. Messages are written exactly as given: their text is part of the behaviour.</summary>
public interface ILog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);
}
