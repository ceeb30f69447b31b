namespace Braidly.Rope.Simulation;

/// <summary>Tuning of the particle solver. The defaults suit ropes of particles 0.08 in radius spaced about 0.1 apart.</summary>
public sealed class SimulationSettings
{
    /// <summary>Substeps per call to <see cref="RopeSimulation.Step"/>; each substep runs one pass over every constraint.</summary>
    public int Substeps { get; set; } = 4;

    /// <summary>
    /// While a fixed particle (a travelling pin) moves further than this in one substep, the step runs twice the
    /// substeps with a second stretch pass in each, so that the rope it drags through the others keeps its length.
    /// </summary>
    public float TravelSubstepDistance { get; set; } = 0.005f;

    /// <summary>Compliance of the stretch constraints (0 = inextensible).</summary>
    public float StretchCompliance { get; set; } = 0f;

    /// <summary>Compliance of the bending constraints; larger bends more easily.</summary>
    public float BendCompliance { get; set; } = 0.02f;

    /// <summary>Share of the velocity removed per second of simulated time.</summary>
    public float Damping { get; set; } = 0.8f;

    /// <summary>Friction coefficient for sliding contacts (particle-particle and particle-collider).</summary>
    public float DynamicFriction { get; set; } = 0.15f;

    /// <summary>Contacts whose tangential slip is below this share of the penetration stick completely.</summary>
    public float StaticFriction { get; set; } = 0.25f;

    /// <summary>How much a rope may exceed its rest length towards a fixed particle before the tethers pull it back (0.01 = 1 %).</summary>
    public float TetherSlack { get; set; } = 0.01f;

    /// <summary>
    /// No free particle moves faster than this many units per second, constraint corrections included. At 16 and four
    /// substeps of 1/60 s a particle moves at most 0.067 in a substep, less than a radius of 0.08, so two ropes cannot
    /// pass through each other between two contact passes; it also keeps a violently moved pin from throwing particles away.
    /// </summary>
    public float MaxSpeed { get; set; } = 16f;

    /// <summary>Whether the segments of different ropes (and distant segments of one rope) collide, as capsules of the particle radius.</summary>
    public bool ParticleCollisions { get; set; } = true;

    public SimulationSettings Clone() => (SimulationSettings)MemberwiseClone();
}
