/*
 * Tells which system, or headless host, the game runs on.
 */
namespace Gravesteel.Engine.Platform;

public enum RunningPlatform
{
    Linux,
    Windows,
    MacOs,
    Android,
    Ios,
    Headless,
}
