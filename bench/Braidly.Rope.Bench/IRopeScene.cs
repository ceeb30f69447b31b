using System.Numerics;

namespace Braidly.Rope.Bench;

/// <summary>One rope scene on one physics engine, stepped 1/60 s at a time.</summary>
internal interface IRopeScene
{
    string Name { get; }
    Vector3 Pin(int rope);
    void MovePin(int rope, Vector3 position);
    void Step();
    IReadOnlyList<Vector3> Positions(int rope);
}
