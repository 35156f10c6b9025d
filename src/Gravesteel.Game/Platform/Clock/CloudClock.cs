namespace Gravesteel.Game.Platform.Clock;

/// <summary>A world-time service: where to ask and how its time text is written.</summary>
public sealed class CloudClock
{
    public const string DefaultUrl = "https://worldtimeapi.org/api/timezone/EST";
    public const string DefaultTimeFormat = "yyyy-MM-dd'T'HH:mm:ss.ffffffzzz";

    public string name = "";
    public string url = DefaultUrl;
    public string timeFormat = DefaultTimeFormat;
}
