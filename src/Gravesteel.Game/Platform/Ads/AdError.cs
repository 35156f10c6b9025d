namespace Gravesteel.Game.Platform.Ads;

/// <summary>Why a load or a show did not happen: the network's code and its text.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => Message;
}
