namespace Braidly.Game;

/// <summary>
/// The figures a level is played by: the gravity the ropes hang in, the untangle gaps, the check window, the pin's
/// lift, travel and lowering, the release of a freed rope and the delays of the result. The stage's tuning fields
/// (<c>upInv</c>, <c>crossRopeDist</c>, <c>INV_CHECK_TIME</c> …) start from them, and a level's layout may change
/// those for its own stage; the level tools, the tests and the benchmarks read them here.
/// </summary>
public static class StageTuning
{
    /// <summary>The world's gravity while a level is made, played or planned ahead.</summary>
    public static readonly Vector3 Gravity = new(0, -14, 0);

    // ---- untangle checks ----

    /// <summary>The gap a rope keeps from every other rope to come free (<c>crossRopeDist</c>).</summary>
    public const float UntangleGap = 0.203f;
    /// <summary>The gap on a level of four ropes, which hang closer together (<c>fourCrossRopeDist</c>).</summary>
    public const float FourRopeUntangleGap = 0.196f;

    /// <summary>The untangle gap of a level of <paramref name="ropes"/> ropes.</summary>
    public static float UntangleGapFor(int ropes) => ropes == 4 ? FourRopeUntangleGap : UntangleGap;

    /// <summary>Seconds between the checks of a window (<c>INV_CHECK_TIME</c>).</summary>
    public const float CheckInterval = 0.45f;
    /// <summary>Checks of the window a move opens; every tap on a pin or a bottom starts the count again (<c>CHECK_NUM</c>).</summary>
    public const int ChecksPerWindow = 10;
    /// <summary>
    /// Keys and the win test wait until the open window has at most this many checks left: 9, and 6 on a level of four
    /// ropes or more, whose ropes take longer to fall apart.
    /// </summary>
    public const int ResultChecksLeft = 9, FourRopeResultChecksLeft = 6;

    /// <summary>The most checks a window of a level of <paramref name="ropes"/> ropes may have left for its keys and win test.</summary>
    public static int ResultChecksLeftFor(int ropes) => ropes >= 4 ? FourRopeResultChecksLeft : ResultChecksLeft;

    // ---- pin moves ----

    /// <summary>How high a tapped pin is lifted over its bottom (<c>upInv</c>).</summary>
    public const float LiftHeight = 0.2f;
    /// <summary>Seconds a pin takes to lift, and to come down into a bottom (<c>upSpeed</c>).</summary>
    public const float LiftSeconds = 0.15f;
    /// <summary>Seconds of travel for each unit of a lifted pin's way to its bottom (<c>spinSpeed</c>).</summary>
    public const float TravelSecondsPerUnit = 0.23f;
    /// <summary>A shorter way than this travels as long as this.</summary>
    public const float ShortestTravel = 0.8f;
    /// <summary>The share of the way to the pointer a dragged pin goes in each second.</summary>
    public const float DragFollowRate = 6f;

    // ---- a freed rope and the end of a level ----

    /// <summary>Seconds from a rope's release to its coming off the pin, then to its knot's burst, then to its hiding.</summary>
    public const float ReleaseDelay = 0.4f, BurstDelay = 0.8f, HideDelay = 0.1f;
    /// <summary>Seconds from the last step to the fail window, in which a freed last rope still wins.</summary>
    public const float OutOfStepsDelay = 1.6f;
    /// <summary>Seconds from the last rope's release to the result.</summary>
    public const float ResultDelay = 2.5f;

    // ---- a level's ropes at the start ----

    /// <summary>
    /// A freshly loaded level's ropes settle at least <see cref="ShortestSettle"/> and at most <see cref="LongestSettle"/>
    /// seconds, until no particle moves faster than <see cref="RestSpeed"/> units a second.
    /// </summary>
    public const float ShortestSettle = 0.25f, LongestSettle = 4f, RestSpeed = 0.05f;
}
