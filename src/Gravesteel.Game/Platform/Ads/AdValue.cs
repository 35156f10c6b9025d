namespace Gravesteel.Game.Platform.Ads;

/// <summary>What an advertisement earned: the value in millionths of the currency unit.</summary>
public readonly record struct AdValue(AdValuePrecision Precision, long Value, string CurrencyCode);
