namespace Braidly.Rope.Simulation;

/// <summary>One rope inside a <see cref="RopeSimulation"/>: a contiguous range of its particles.</summary>
public sealed class RopeBody
{
    internal RopeBody(int index, int start, int count, float restLength)
    {
        Index = index;
        Start = start;
        Count = count;
        RestLength = restLength;
    }

    /// <summary>Position of the rope in the simulation's list (0-based, in the order ropes were added).</summary>
    public int Index { get; internal set; }

    /// <summary>First particle of the rope in the simulation's arrays.</summary>
    public int Start { get; internal set; }

    public int Count { get; }

    /// <summary>Rest distance between neighbouring particles.</summary>
    public float RestLength { get; }

    /// <summary>Whether the rope's distance constraints (stretch and the tethers to its fixed particles) are applied.</summary>
    public bool DistanceConstraintsEnabled { get; set; } = true;

    /// <summary>False once the rope has been removed from its simulation.</summary>
    public bool InSimulation { get; internal set; } = true;

    /// <summary>Index of the rope's own particle <paramref name="i"/> in the simulation's arrays.</summary>
    public int Global(int i) => Start + i;
}
