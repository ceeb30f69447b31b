using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The way a pin goes on a move, with the timings the moves use, for whoever plans moves ahead.</summary>
public sealed partial class GameStage
{
    /// <summary>Seconds of travel from a lifted pin to the point above a bottom <paramref name="dist"/> away.</summary>
    public float TravelSeconds(float dist) => MathF.Max(dist, StageTuning.ShortestTravel) * spinSpeed;

    /// <summary>
    /// A move of a pin standing at <paramref name="from"/> into the bottom at <paramref name="to"/>: the lift, the
    /// travel to the point above the bottom and the lowering, tap after tap with no wait between them.
    /// </summary>
    public PinMovePath MovePath(Vector3 from, Vector3 to)
    {
        var lifted = from + Vector3.UnitY * upInv;
        var above = to + new Vector3(0, upInv, 0);
        return new PinMovePath(from, lifted, above, to, upSpeed, TravelSeconds(Vector3.Distance(lifted, to)), upSpeed);
    }
}

/// <summary>Where a moving pin is at each moment of a move: lifted, carried over, lowered, each part at an even pace.</summary>
public readonly record struct PinMovePath(Vector3 From, Vector3 Lifted, Vector3 Above, Vector3 To, float LiftSeconds, float TravelSeconds, float LowerSeconds)
{
    public float Seconds => LiftSeconds + TravelSeconds + LowerSeconds;

    public Vector3 At(float t)
    {
        if (t <= LiftSeconds) return Vector3.Lerp(From, Lifted, Share(t, LiftSeconds));
        t -= LiftSeconds;
        if (t <= TravelSeconds) return Vector3.Lerp(Lifted, Above, Share(t, TravelSeconds));
        t -= TravelSeconds;
        return Vector3.Lerp(Above, To, Share(t, LowerSeconds));
    }

    private static float Share(float t, float of) => of <= 0 ? 1 : Math.Clamp(t / of, 0, 1);
}
