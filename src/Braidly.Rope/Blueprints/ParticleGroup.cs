namespace Braidly.Rope.Blueprints;

/// <summary>A named set of particles of a rope, the unit an attachment holds.</summary>
public sealed class ParticleGroup
{
    public ParticleGroup(string name, IEnumerable<int> particleIndices)
    {
        Name = name ?? "";
        ParticleIndices = new List<int>(particleIndices ?? Array.Empty<int>());
    }

    public string Name { get; set; }

    public List<int> ParticleIndices { get; }

    public ParticleGroup Clone() => new(Name, ParticleIndices);

    public override string ToString() => $"{Name} [{string.Join(", ", ParticleIndices)}]";
}
