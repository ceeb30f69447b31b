using Braidly.Engine;

namespace Braidly.Game;

/// <summary>Marks an object of an authoring scene as part of the rope game; carries nothing.</summary>
public sealed class RopeGameAttribute : Behaviour
{
}

/// <summary>Marks a knot of an authoring scene; carries nothing.</summary>
public sealed class Knot : Behaviour
{
}

/// <summary>
/// The rigid body of a robot's pin. Scene objects here move only by their transforms, so a body only records
/// whether something else may push it; the path robot makes its pins kinematic before it places them.
/// </summary>
public sealed class PinRigidbody : Behaviour
{
    public bool isKinematic;
}
