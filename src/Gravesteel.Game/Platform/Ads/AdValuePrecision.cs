namespace Gravesteel.Game.Platform.Ads;

/// <summary>How exact the value of a paid event is.</summary>
public enum AdValuePrecision
{
    Unknown,
    Estimated,
    PublisherProvided,
    Precise,
}
