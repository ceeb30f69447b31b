namespace Braidly.Rope.Simulation;

/// <summary>Tuning of the particle solver. The defaults suit ropes of particles 0.08 in radius spaced about 0.1 apart.</summary>
public sealed class SimulationSettings
{
    /// <summary>Substeps per call to <see cref="RopeSimulation.Step"/>; each substep runs one pass over every constraint.</summary>
    public int Substeps { get; set; } = 4;

    /// <summary>Compliance of the stretch constraints (0 = inextensible).</summary>
    public float StretchCompliance { get; set; } = 0f;

    /// <summary>Compliance of the bending constraints; larger bends more easily.</summary>
    public float BendCompliance { get; set; } = 0.02f;

    /// <summary>Share of the velocity removed per second of simulated time.</summary>
    public float Damping { get; set; } = 0.8f;

    /// <summary>Friction coefficient for sliding contacts (particle-particle and particle-collider).</summary>
    public float DynamicFriction { get; set; } = 0.3f;

    /// <summary>Contacts whose tangential slip is below this share of the penetration stick completely.</summary>
    public float StaticFriction { get; set; } = 0.5f;

    /// <summary>How much a rope may exceed its rest length towards a fixed particle before the tethers pull it back (0.01 = 1 %).</summary>
    public float TetherSlack { get; set; } = 0.01f;

    /// <summary>Speeds are clamped to this many units per second, which keeps a violently moved pin from throwing particles away.</summary>
    public float MaxSpeed { get; set; } = 40f;

    /// <summary>Whether particles of different ropes (and distant particles of one rope) collide.</summary>
    public bool ParticleCollisions { get; set; } = true;

    public SimulationSettings Clone() => (SimulationSettings)MemberwiseClone();
}
