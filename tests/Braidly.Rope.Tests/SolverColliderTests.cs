using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Tests;

/// <summary>
/// The solver keeps the scene's colliders, and the ropes each one lets through, from one step to the next. After every
/// change to the scene, the solids of the next step are the ones a scan of the whole scene finds at that step.
/// </summary>
public class SolverColliderTests
{
    /// <summary>Three pinned ropes, a capsule on each pin, a board below them and a post under a holder beside them.</summary>
    private sealed class Scene
    {
        public readonly RopeStage Stage;
        public readonly RopeCollider Board, Post;
        public readonly SceneObject Holder;

        public Scene()
        {
            Stage = RopeStage.Create(new[] { Straight(0), Straight(0.5f), Straight(1) });
            foreach (SceneObject pin in Stage.Pins)
            {
                var c = pin.AddComponent<RopeCollider>();
                c.Shape = ColliderKind.Capsule;
                c.Radius = 0.1f;
                c.HalfHeight = 0.3f;
            }
            Board = new SceneObject("board").AddComponent<RopeCollider>();
            Board.Transform.Position = new Vector3(0.5f, -2.5f, 0);
            Board.Shape = ColliderKind.Box;
            Board.HalfExtents = new Vector3(3, 0.1f, 3);
            Holder = new SceneObject("holder");
            Post = new SceneObject("post", Holder.Transform).AddComponent<RopeCollider>();
            Post.Transform.Position = new Vector3(0.25f, -1, 0);
        }

        public RopeSolver Solver => Stage.Solver;

        public void Step() => Braidly.Engine.Engine.Tick();
    }

    private static RopeBlueprint Straight(float x) =>
        RopeBlueprint.CreateStraight(new Vector3(x, 0, 0), new Vector3(x, -1.9f, 0), 20);

    /// <summary>What a scan of the whole scene gives the solver's step: every enabled collider, and the ropes attached to it or above it.</summary>
    private static List<ColliderShape> Scanned(RopeSolver solver)
    {
        var shapes = new List<ColliderShape>();
        if (!solver.CollideWithColliders) return shapes;
        foreach (RopeCollider collider in SceneObject.FindObjectsOfType<RopeCollider>())
        {
            if (!collider.IsActiveAndEnabled) continue;
            ColliderShape shape = collider.WorldShape();
            foreach (RopeActor actor in solver.Actors)
                if (actor.IsAttachedTo(collider.Transform)) shape.IgnoredRopes |= 1UL << actor.LoadedBody.Index;
            shapes.Add(shape);
        }
        return shapes;
    }

    private static string Describe(IEnumerable<ColliderShape> shapes) =>
        string.Join("; ", shapes.Select(s => $"{s.Kind} at {s.Center} passing {s.IgnoredRopes:b}"));

    /// <summary>Steps the scene once and holds each solver's solids of the step to a scan of the scene as it stood for the step.</summary>
    private static void StepAndCompare(Scene scene, string after, params RopeSolver[] solvers)
    {
        if (solvers.Length == 0) solvers = new[] { scene.Solver };
        var expected = solvers.Select(Scanned).ToList();
        scene.Step();
        for (int k = 0; k < solvers.Length; k++)
        {
            List<ColliderShape> stepped = solvers[k].Simulation.Colliders;
            Assert.True(expected[k].SequenceEqual(stepped), $"solver {k} after {after}:\n scanned {Describe(expected[k])}\n stepped {Describe(stepped)}");
        }
    }

    /// <summary>Each change is made after a step (the colliders kept from it), then one step follows; some change in two steps.</summary>
    public static TheoryData<string> Changes => new(ChangeList.Keys);

    private static readonly Dictionary<string, Action<Scene>[]> ChangeList = new()
    {
        ["a collider disabled, then enabled again"] = new Action<Scene>[] { s => s.Board.Enabled = false, s => s.Board.Enabled = true },
        ["a collider's object deactivated, then activated"] = new Action<Scene>[] { s => s.Post.SceneObject.SetActive(false), s => s.Post.SceneObject.SetActive(true) },
        ["the holder above a collider deactivated"] = new Action<Scene>[] { s => s.Holder.SetActive(false) },
        ["a collider moved"] = new Action<Scene>[] { s => s.Holder.Transform.Position += new Vector3(0, 0.4f, 0.1f) },
        ["a collider added on a new object"] = new Action<Scene>[] { s => new SceneObject("stone").AddComponent<RopeCollider>().Radius = 0.3f },
        ["a second collider added to an object"] = new Action<Scene>[] { s => s.Post.SceneObject.AddComponent<RopeCollider>().Center = new Vector3(0, 0.5f, 0) },
        ["a collider's object destroyed"] = new Action<Scene>[] { s => SceneObject.Destroy(s.Post.SceneObject) },
        ["a collider destroyed"] = new Action<Scene>[] { s => SceneObject.Destroy(s.Board) },
        ["a collider put under a pin, whose rope then passes through it"] = new Action<Scene>[] { s => s.Post.Transform.SetParent(s.Stage.Pins[1].Transform) },
        ["a collider's holder put under a pin"] = new Action<Scene>[] { s => s.Holder.Transform.SetParent(s.Stage.Pins[1].Transform) },
        ["two colliders' objects swapped in the scene's order"] = new Action<Scene>[] { s => s.Holder.Transform.SetAsFirstSibling() },
        ["two colliders swapped among their siblings"] = new Action<Scene>[]
        {
            s => s.Board.Transform.SetParent(s.Holder.Transform),
            s => s.Board.Transform.SetAsFirstSibling(),
        },
        ["a pin's attachment disabled, then enabled"] = new Action<Scene>[]
        {
            s => s.Stage.Ropes[1].Attachments[^1].Enabled = false,
            s => s.Stage.Ropes[1].Attachments[^1].Enabled = true,
        },
        ["a rope attached to another pin"] = new Action<Scene>[] { s => s.Stage.Ropes[1].Attachments[^1].Target = s.Stage.Pins[2] },
        ["a rope taken out, the ropes after it moving down a place"] = new Action<Scene>[]
        {
            s => s.Stage.Ropes[0].SceneObject.SetActive(false),
            s => s.Stage.Ropes[0].SceneObject.SetActive(true),
        },
        ["a rope's blueprint taken away, the ropes after it moving down a place"] = new Action<Scene>[] { s => s.Stage.Ropes[0].Blueprint = null },
        ["a rope given another blueprint"] = new Action<Scene>[] { s => s.Stage.Ropes[0].Blueprint = Straight(-0.5f) },
        ["colliders switched off, then on"] = new Action<Scene>[] { s => s.Solver.CollideWithColliders = false, s => s.Solver.CollideWithColliders = true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAChange_TheStepsSolidsAreTheScannedOnes(string change)
    {
        var scene = new Scene();
        StepAndCompare(scene, "the first step");
        foreach (Action<Scene> make in ChangeList[change])
        {
            make(scene);
            StepAndCompare(scene, change);
        }
        StepAndCompare(scene, change + " and one step more");
    }

    [Fact]
    public void ACopiedSolverTree_KeepsItsOwnColliders()
    {
        var scene = new Scene();
        StepAndCompare(scene, "the first step");
        SceneObject copy = SceneObject.Instantiate(scene.Solver.SceneObject, scene.Stage.Root.Transform);
        RopeSolver copied = copy.GetComponent<RopeSolver>() ?? throw new InvalidOperationException("no solver in the copy");
        StepAndCompare(scene, "the copy's first step", scene.Solver, copied);
        StepAndCompare(scene, "the copy's second step", scene.Solver, copied);
        // The copy's ropes pass through the copied pins, the original's through their own.
        Assert.NotEqual(Describe(scene.Solver.Simulation.Colliders), Describe(copied.Simulation.Colliders));
    }
}
