using System.Numerics;

namespace Braidly.Rope.Blueprints;

/// <summary>
/// Rest shape of a rope: particle positions in the rope actor's local space, particle radius and mass, the rest
/// distance between neighbours, optional active flags and the particle groups. By convention the first group is
/// the anchored end and the last group the pin end.
/// </summary>
public sealed class RopeBlueprint
{
    public const float DefaultRadius = 0.08f;
    public const float DefaultMass = 0.05f;

    public List<Vector3> Positions { get; } = new();

    /// <summary>Per-particle active flags; empty means every particle is active.</summary>
    public List<bool> Active { get; } = new();

    public float ParticleRadius { get; set; } = DefaultRadius;

    public float ParticleMass { get; set; } = DefaultMass;

    /// <summary>Rest distance of neighbouring particles; 0 takes the mean spacing of <see cref="Positions"/>.</summary>
    public float RestLength { get; set; }

    public List<ParticleGroup> Groups { get; } = new();

    public int ParticleCount => Positions.Count;

    /// <summary>The anchored end (first group), or null when there are no groups.</summary>
    public ParticleGroup? FirstGroup => Groups.Count > 0 ? Groups[0] : null;

    /// <summary>The pin end (last group), or null when there are no groups.</summary>
    public ParticleGroup? LastGroup => Groups.Count > 0 ? Groups[^1] : null;

    public bool IsActive(int i) => Active.Count == 0 || Active[i];

    /// <summary>Rest distance actually used: <see cref="RestLength"/>, or the mean spacing when that is 0.</summary>
    public float EffectiveRestLength()
    {
        if (RestLength > 0) return RestLength;
        float total = 0;
        for (int i = 1; i < Positions.Count; i++) total += Vector3.Distance(Positions[i - 1], Positions[i]);
        return Positions.Count > 1 ? total / (Positions.Count - 1) : 0;
    }

    public ParticleGroup? FindGroup(
string name) => Groups.Find(g => g.Name == name);

    /// <summary>A deep copy the caller may change without touching this blueprint.</summary>
    public RopeBlueprint Clone()
    {
        var copy = new RopeBlueprint { ParticleRadius = ParticleRadius, ParticleMass = ParticleMass, RestLength = RestLength };
        copy.Positions.AddRange(Positions);
        copy.Active.AddRange(Active);
        foreach (ParticleGroup g in Groups) copy.Groups.Add(g.Clone());
        return copy;
    }

    /// <summary>A blueprint through the given points with a one-particle group at each end ("start" and "end").</summary>
    public static RopeBlueprint FromPositions(IEnumerable<Vector3> positions, float radius = DefaultRadius, float mass = DefaultMass, float restLength = 0)
    {
        var blueprint = new RopeBlueprint { ParticleRadius = radius, ParticleMass = mass, RestLength = restLength };
        blueprint.Positions.AddRange(positions);
        blueprint.Groups.Add(new ParticleGroup("start", new[] { 0 }));
        blueprint.Groups.Add(new ParticleGroup("end", new[] { blueprint.Positions.Count - 1 }));
        blueprint.Validate();
        return blueprint;
    }

    /// <summary>A straight rope of <paramref name="particleCount"/> evenly spaced particles from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RopeBlueprint CreateStraight(Vector3 start, Vector3 end, int particleCount, float radius = DefaultRadius, float mass = DefaultMass)
    {
        if (particleCount < 2) throw new ArgumentOutOfRangeException(nameof(particleCount), "A rope needs at least two particles.");
        var points = new Vector3[particleCount];
        for (int i = 0; i < particleCount; i++) points[i] = Vector3.Lerp(start, end, i / (float)(particleCount - 1));
        return FromPositions(points, radius, mass);
    }

    /// <summary>Checks that the blueprint can be simulated; throws <see cref="InvalidDataException"/> naming the first problem.</summary>
    public void Validate()
    {
        if (Positions.Count < 2) throw new InvalidDataException("A rope blueprint needs at least two particles.");
        if (!(ParticleRadius > 0) || !float.IsFinite(ParticleRadius)) throw new InvalidDataException("The particle radius must be a positive number.");
        if (!(ParticleMass > 0) || !float.IsFinite(ParticleMass)) throw new InvalidDataException("The particle mass must be a positive number.");
        if (RestLength < 0 || !float.IsFinite(RestLength)) throw new InvalidDataException("The rest length must be 0 or a positive number.");
        for (int i = 0; i < Positions.Count; i++)
        {
            Vector3 p = Positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new InvalidDataException($"Particle {i} has a position that is not a finite number.");
        }
        if (!(EffectiveRestLength() > 0)) throw new InvalidDataException("The particles all lie on one point and no rest length is given.");
        if (Active.Count != 0 && Active.Count != Positions.Count)
            throw new InvalidDataException($"There are {Active.Count} active flags for {Positions.Count} particles.");
        foreach (ParticleGroup g in Groups)
            foreach (int i in g.ParticleIndices)
                if (i < 0 || i >= Positions.Count)
                    throw new InvalidDataException($"Group \"{g.Name}\" names particle {i}, but the rope has {Positions.Count}.");
    }
}
