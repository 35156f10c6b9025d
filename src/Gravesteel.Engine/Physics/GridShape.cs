using System.Numerics;

namespace Gravesteel.Engine.Physics;

/// <summary>One active collider's bounds and kind for a step, kept side by side so the grid reads them in a row.</summary>
internal struct GridShape
{
    public Vector3 min;
    public Vector3 max;
    public int kind;
    public bool large;
    public Collider collider;
}
