/*
 * Runs the rope map robot on short path strings and compares where its pins go with positions
 * worked out from five footholds. Build makes the stage, footholds, pins and robot without
 * stepping the engine, so the robot begins only when a test steps. Positions then steps until the
 * robot has finished, sampling one pin and keeping each change of place. A path's first letter
 * picks the pin, and the characters after it give its targets.
 */
using Braidly.Engine;
using Braidly.Game.Tests.Foundation;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Authoring;

public class RopeMapRobotTests : GameTestBase
{
    /// <summary>
    /// In order a to e. The differing z values let a wrong foothold or midpoint show in depth as
    /// well as in x.
    /// </summary>
    private static readonly Vector3[] Feet =
    {
        new(-1.2f, -2.2f, 0), new(-0.6f, -2.2f, 0.3f), new(0, -2.2f, 0), new(0.6f, -2.2f, -0.3f), new(1.2f, -2.2f, 0),
    };

    /// <summary>
    /// Maps 'a' to index 0 and 'e' to 4; another character throws, so symbols such as X cannot be
    /// passed here.
    /// </summary>
    private static Vector3 Foot(char c) => Feet[c - 'a'];

    /// <summary>
    /// X and Y stand between two foothold letters and mean the midpoint moved by 1 in z, minus for
    /// X and plus for Y. For AcYe, c at x 0 and e at x 1.2 give (0.6, -2.2, 1).
    /// </summary>
    public static TheoryData<string, Vector3[]> Paths => new()
    {
        // in front of a and back: f1 and f2 are the same foothold
        { "AaYa", new[] { Foot('a'), Foot('a') + new Vector3(0, 0, 1), Foot('a') } },
        // behind the midpoint of a and b, then on b
        { "AaXb", new[] { Foot('a'), (Foot('a') + Foot('b')) / 2 - new Vector3(0, 0, 1), Foot('b') } },
        { "AcYe", new[] { Foot('c'), (Foot('c') + Foot('e')) / 2 + new Vector3(0, 0, 1), Foot('e') } },
        // a character that is no symbol puts the pin at the origin
        { "Aq", new[] { Vector3.Zero } },
        { "Ab?a", new[] { Foot('b'), Vector3.Zero, Foot('a') } },
        // the same foothold on both sides of X: the midpoint is that foothold (the x factor would be 0/0)
        { "AdXd", new[] { Foot('d'), Foot('d') - new Vector3(0, 0, 1), Foot('d') } },
    };

    /// <summary>
    /// Pins 0 to 3 are the robot's A to D, so a test can turn a path letter into an index.
    /// </summary>
    private sealed record Scene(RopeMapRobot Robot, SceneObject[] Pins);

    private static Scene Build(params string[] paths)
    {
        var root = new SceneObject("stage");
        var feet = Feet.Select((p, i) =>
        {
            var f = new SceneObject("foothold" + (char)('a' + i), root.Transform);
            f.Transform.Position = p;
            return f;
        }).ToArray();
        var pins = Enumerable.Range(1, 4).Select(k =>
        {
            var pin = new SceneObject("pin" + k, root.Transform);
            // The robot makes the pins kinematic when it places them, and the tests read that from
            // this component.
            pin.AddComponent<PinRigidbody>();
            return pin;
        }).ToArray();
        var robot = root.AddComponent<RopeMapRobot>();
        // Set after the component is added but before a step runs. With no arguments this is an
        // empty array, not null.
        robot.m_paths = paths;
        (robot.m_footholda, robot.m_footholdb, robot.m_footholdc, robot.m_footholdd, robot.m_footholde) = (feet[0], feet[1], feet[2], feet[3], feet[4]);
        (robot.m_pinA, robot.m_pinB, robot.m_pinC, robot.m_pinD) = (pins[0], pins[1], pins[2], pins[3]);
        return new Scene(robot, pins);
    }

    /// <summary>Runs the robot to its end and lists every position <paramref name="pin"/> takes after it was placed.</summary>
    private static List<Vector3> Positions(Scene scene, SceneObject pin)
    {
        var seen = new List<Vector3>();
        Assert.True(EngineLoop.StepUntil(() =>
        {
            var p = pin.Transform.Position;
            // Compares only with the last entry, so a return to an earlier place is listed again,
            // while standing still adds nothing. The first entry is the origin, where the pin
            // waits during the start delay.
            if (seen.Count == 0 || Vector3.Distance(seen[^1], p) > 1e-4f) seen.Add(p);
            return scene.Robot.Finished;
        }, 30));
        return seen;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Theory]
    [MemberData(nameof(Paths))]
    public void PathSteps_PutThePinOnItsTargets_OneStepPerSecond(string path, Vector3[] expected)
    {
        var scene = Build(path);
        var seen = Positions(scene, scene.Pins[0]);

        // The pins start at the origin; the placement and the first step come in one frame, then one step a second.
        var want = new List<Vector3> { Vector3.Zero };
        // Drops repeats as the sampling does. For Aq the target is the origin itself, so the
        // expected list stays at one entry; Ab?a gives four: origin, b, origin, a.
        foreach (var p in expected)
            if (Vector3.Distance(want[^1], p) > 1e-4f) want.Add(p);
        // Checked first, so an extra or skipped stop fails here instead of passing or running past
        // the end of the list.
        Assert.Equal(want.Count, seen.Count);
        for (int i = 0; i < want.Count; i++) AssertNear(want[i], seen[i]);
        // Both indexes end at the same values for each path in the table, whatever its length.
        Assert.Equal(0, scene.Robot.currAnalysisIndex);
        Assert.Equal(1, scene.Robot.currStepIndex);
    }

    [Fact]
    public void Start_WaitsTheDelay_ThenPlacesEveryPinKinematicAndTurnedOnItsFoothold()
    {
        var scene = Build();
        // Just short of the one second delay; the next 0.2 seconds carry the time past it.
        EngineLoop.StepSeconds(0.9f);
        Assert.False(Logged("start map"));
        Assert.Equal(Vector3.Zero, scene.Pins[0].Transform.Position);

        EngineLoop.StepSeconds(0.2f);
        Assert.True(Lines.Any(l => l.Level == DebugLevel.Warning && l.Text == "start map"));
        for (int k = 0; k < 4; k++)
        {
            // Pins A to D go to footholds a to d, each 0.8 in front along z; foothold e stays
            // free.
            AssertNear(Feet[k] + new Vector3(0, 0, 0.8f), scene.Pins[k].Transform.Position);
            Assert.True(scene.Pins[k].Require<PinRigidbody>().isKinematic);
            var turned = Euler.ToQuaternion(new Vector3(-90, 180, 0));
            // The absolute value is needed because a quaternion and its negative describe the same
            // rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(turned, scene.Pins[k].Transform.LocalRotation)) > 0.9999f);
        }
        // With no paths to play, the robot is done as soon as the pins are placed.
        Assert.True(scene.Robot.Finished);
    }

    [Fact]
    public void Paths_PlayInOrder_EachMovingItsOwnPin_AndAnUnknownPinLetterMovesNothing()
    {
        var scene = Build("Ac", "Bd", "Qa", "Ae");
        var a = Positions(scene, scene.Pins[0]);
        AssertNear(Foot('e'), a[^1]);
        // c comes directly before e in pin A's list, so the two paths played in between, for B and
        // for the unknown Q, did not move it.
        AssertNear(Foot('c'), a[^2]);
        AssertNear(Foot('d'), scene.Pins[1].Transform.Position);
        // No path names pin C, so it must still stand where the placement put it, which also shows
        // that Qa was not applied to it.
        AssertNear(Foot('c') + new Vector3(0, 0, 0.8f), scene.Pins[2].Transform.Position);
    }
}
