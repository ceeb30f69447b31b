using System.Collections;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// Replays scripted braids: puts up to four pins on their footholds, then moves them one step per
/// <see cref="stepTime"/> through footholds and points in front of and behind the midpoints, so that the ropes
/// hanging from them tangle the same way every time.
/// </summary>
public sealed class RopeMapRobot : Behaviour
{
    private static readonly Vector3 PinRotation = new(-90, 180, 0);
    private const float StartDepth = 0.8f;

    public string[] m_paths = System.Array.Empty<string>();
    // A pin or foothold the scene does not have (a level with fewer ropes) is null, and a path step naming it is skipped.
    public SceneObject? m_pinA, m_pinB, m_pinC, m_pinD;
    public SceneObject? m_footholda, m_footholdb, m_footholdc, m_footholdd, m_footholde;
    public float fbdist = 1f;
    public float makeDlayTime = 1f;
    public float stepTime = 1f;
    /// <summary>
    /// Seconds a pin takes to travel to its step's target, at the start of the step; 0 puts it there at once. The
    /// level maker lets the pins travel, so that a pin passing behind or in front of another rope drags its own rope
    /// round that rope instead of jumping through it.
    /// </summary>
    public float travelTime;
    public int currAnalysisIndex;
    public int currStepIndex = 1;

    /// <summary>True once the last path has been played (or there was none).</summary>
    public bool Finished { get; private set; }

    protected override void Start() => StartSequence(StartMap());

    private IEnumerator StartMap()
    {
        yield return new WaitSeconds(makeDlayTime);
        Debuger.LogWarning("start map");
        PlaceOnFoothold(m_pinA, m_footholda);
        PlaceOnFoothold(m_pinB, m_footholdb);
        PlaceOnFoothold(m_pinC, m_footholdc);
        PlaceOnFoothold(m_pinD, m_footholdd);
        yield return PlayPaths();
    }

    private static void PlaceOnFoothold(SceneObject? pin, SceneObject? foothold)
    {
        if (pin == null) return;
        var body = pin.GetComponent<PinRigidbody>();
        if (body != null) body.isKinematic = true;
        pin.Transform.LocalEulerAngles = PinRotation;
        pin.Transform.Position = Position(foothold) + new Vector3(0, 0, StartDepth);
    }

    private IEnumerator PlayPaths()
    {
        while (m_paths != null && currAnalysisIndex < m_paths.Length)
        {
            string path = m_paths[currAnalysisIndex] ?? "";
            var pin = path.Length > 0 ? PinOf(path[0]) : null;
            while (currStepIndex < path.Length)
            {
                var target = StepTarget(path, currStepIndex);
                float travelled = 0;
                if (pin != null && travelTime > 0)
                {
                    var from = pin.Transform.Position;
                    for (; travelled < MathF.Min(travelTime, stepTime); travelled += Time.DeltaTime)
                    {
                        pin.Transform.Position = Vector3.Lerp(from, target, travelled / travelTime);
                        yield return null;
                    }
                }
                if (pin != null) pin.Transform.Position = target;
                currStepIndex += 1;
                yield return new WaitSeconds(MathF.Max(0, stepTime - travelled));
            }
            currAnalysisIndex += 1;
            currStepIndex = 1;
        }
        currAnalysisIndex = 0;
        currStepIndex = 1;
        Finished = true;
    }

    /// <summary>Where step <paramref name="k"/> of <paramref name="path"/> puts its pin.</summary>
    public Vector3 StepTarget(string path, int k)
    {
        string c = path[k].ToString();
        if (c != MapPosType.FX && c != MapPosType.BY) return FootholdPosition(path, k);
        var f1 = FootholdPosition(path, k - 1);
        var f2 = FootholdPosition(path, k + 1);
        float depth = c == MapPosType.FX ? -fbdist : fbdist;
        if (c == MapPosType.BY && f1 == f2) return f1 + new Vector3(0, 0, depth);
        return Midpoint(f1, f2) + new Vector3(0, 0, depth);
    }

    /// <summary>
    /// Interpolates from <paramref name="f1"/> to <paramref name="f2"/> by a factor taken from the x coordinates,
    /// which is 0.5 whenever they differ; with equal x the factor would be 0/0, so the plain midpoint is taken.
    /// </summary>
    private static Vector3 Midpoint(Vector3 f1, Vector3 f2)
    {
        if (f1.X == f2.X) return Vector3.Lerp(f1, f2, 0.5f);
        float factor = (f1.X + (f2.X - f1.X) * 0.5f - f2.X) / (f1.X - f2.X);
        return Vector3.Lerp(f1, f2, factor);
    }

    /// <summary>The foothold named by character <paramref name="k"/>; (0, 0, 0) for any other character or outside the path.</summary>
    private Vector3 FootholdPosition(string path, int k) =>
        k >= 0 && k < path.Length ? Position(FootholdOf(path[k])) : Vector3.Zero;

    private SceneObject? FootholdOf(char c) => c.ToString() switch
    {
        MapPosType.FA => m_footholda,
        MapPosType.FB => m_footholdb,
        MapPosType.FC => m_footholdc,
        MapPosType.FD => m_footholdd,
        MapPosType.FE => m_footholde,
        _ => null,
    };

    private SceneObject? PinOf(char c) => c.ToString() switch
    {
        MapPosType.PA => m_pinA,
        MapPosType.PB => m_pinB,
        MapPosType.PC => m_pinC,
        MapPosType.PD => m_pinD,
        _ => null,
    };

    private static Vector3 Position(SceneObject? o) => o == null || o.IsDestroyed ? Vector3.Zero : o.Transform.Position;
}
