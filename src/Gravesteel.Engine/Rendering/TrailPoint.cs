using System.Numerics;

namespace Gravesteel.Engine.Rendering;

/// <summary>A trail's sample: where its object was, at which game time.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
