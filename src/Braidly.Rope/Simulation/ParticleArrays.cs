using System.Numerics;

namespace Braidly.Rope.Simulation;

/// <summary>The particles of every rope, one array per attribute.</summary>
internal sealed class ParticleArrays
{
    public int Count;
    public Vector3[] Position = new Vector3[64];
    public Vector3[] Previous = new Vector3[64];
    public Vector3[] Velocity = new Vector3[64];
    /// <summary>Kinematic target at the start and at the end of the current step.</summary>
    public Vector3[] TargetFrom = new Vector3[64];
    public Vector3[] TargetTo = new Vector3[64];
    /// <summary>Inverse mass in use (0 while kinematic or inactive).</summary>
    public float[] InvMass = new float[64];
    /// <summary>Inverse mass the particle has when free.</summary>
    public float[] FreeInvMass = new float[64];
    public float[] Radius = new float[64];
    public bool[] Active = new bool[64];
    public bool[] Kinematic = new bool[64];
    public int[] Rope = new int[64];
    public int[] IndexInRope = new int[64];
    /// <summary>Particles of one rope closer than this many places along it never collide with each other.</summary>
    public int[] NeighbourSpan = new int[64];

    public void Grow(int count)
    {
        if (count <= Position.Length) return;
        int size = Math.Max(count, Position.Length * 2);
        Array.Resize(ref Position, size);
        Array.Resize(ref Previous, size);
        Array.Resize(ref Velocity, size);
        Array.Resize(ref TargetFrom, size);
        Array.Resize(ref TargetTo, size);
        Array.Resize(ref InvMass, size);
        Array.Resize(ref FreeInvMass, size);
        Array.Resize(ref Radius, size);
        Array.Resize(ref Active, size);
        Array.Resize(ref Kinematic, size);
        Array.Resize(ref Rope, size);
        Array.Resize(ref IndexInRope, size);
        Array.Resize(ref NeighbourSpan, size);
    }

    /// <summary>A copy with arrays of its own.</summary>
    public ParticleArrays Clone()
    {
        var c = (ParticleArrays)MemberwiseClone();
        c.Position = (Vector3[])Position.Clone();
        c.Previous = (Vector3[])Previous.Clone();
        c.Velocity = (Vector3[])Velocity.Clone();
        c.TargetFrom = (Vector3[])TargetFrom.Clone();
        c.TargetTo = (Vector3[])TargetTo.Clone();
        c.InvMass = (float[])InvMass.Clone();
        c.FreeInvMass = (float[])FreeInvMass.Clone();
        c.Radius = (float[])Radius.Clone();
        c.Active = (bool[])Active.Clone();
        c.Kinematic = (bool[])Kinematic.Clone();
        c.Rope = (int[])Rope.Clone();
        c.IndexInRope = (int[])IndexInRope.Clone();
        c.NeighbourSpan = (int[])NeighbourSpan.Clone();
        return c;
    }

    /// <summary>Moves <paramref name="count"/> particles from <paramref name="from"/> down to <paramref name="to"/>.</summary>
    public void MoveRange(int from, int to, int count)
    {
        Array.Copy(Position, from, Position, to, count);
        Array.Copy(Previous, from, Previous, to, count);
        Array.Copy(Velocity, from, Velocity, to, count);
        Array.Copy(TargetFrom, from, TargetFrom, to, count);
        Array.Copy(TargetTo, from, TargetTo, to, count);
        Array.Copy(InvMass, from, InvMass, to, count);
        Array.Copy(FreeInvMass, from, FreeInvMass, to, count);
        Array.Copy(Radius, from, Radius, to, count);
        Array.Copy(Active, from, Active, to, count);
        Array.Copy(Kinematic, from, Kinematic, to, count);
        Array.Copy(Rope, from, Rope, to, count);
        Array.Copy(IndexInRope, from, IndexInRope, to, count);
        Array.Copy(NeighbourSpan, from, NeighbourSpan, to, count);
    }
}
