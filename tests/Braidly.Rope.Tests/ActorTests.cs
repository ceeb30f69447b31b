/*
 * Checks how ropes behave in a running scene: loading and clearing blueprints, the solver's list
 * of actors, inactive particles, attachments, colliders and copied trees. The simpler tests call
 * Engine.Begin, parent an actor under a solver, assign a blueprint and advance with Engine.Step.
 * The others take a ready scene of anchor, pins and attached ropes from RopeStage.Create and
 * advance it by seconds with Run. Both kinds read particle positions back through the actor, so
 * they see the simulation's result and not the blueprint's starting shape.
 */
using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Tests;

public class ActorTests
{
    /// <summary>
    /// Particles hang 0.1 apart down the Y axis, so the default 20 run from y 0 to y -1.9 and the
    /// last index is 19.
    /// </summary>
    private static RopeBlueprint Straight(float x, int count = 20) =>
        RopeBlueprint.CreateStraight(new Vector3(x, 0, 0), new Vector3(x, -(count - 1) * 0.1f, 0), count);

    [Fact]
    public void AssigningABlueprint_LoadsTheRopeAndReportsItAtOnce_AtTheActorsPlace()
    {
        Braidly.Engine.Engine.Begin();
        var solver = new SceneObject("Tev Solver").AddComponent<RopeSolver>();
        var ropeObject = new SceneObject("Tev Rope1", solver.Transform);
        ropeObject.Transform.LocalPosition = new Vector3(2, 1, 0);
        var actor = ropeObject.AddComponent<RopeActor>();
        var reports = new List<(RopeActor, RopeBlueprint, bool, int)>();
        // The handler records the actor's state while the event is being raised, so the asserts
        // below fail if the event comes before the rope is loaded and listed in the solver.
        actor.BlueprintLoaded += (a, b) => reports.Add((a, b, a.IsLoaded, solver.Actors.Count));
        RopeBlueprint blueprint = Straight(0);

        actor.Blueprint = blueprint;

        var (reportedActor, reportedBlueprint, loadedWhenReported, actorsWhenReported) = Assert.Single(reports);
        Assert.Same(actor, reportedActor);
        Assert.Same(blueprint, reportedBlueprint);
        Assert.True(loadedWhenReported);
        Assert.Equal(1, actorsWhenReported);
        Assert.Equal(new Vector3(2, 1, 0), actor.GetParticlePosition(0));
        // The actor's offset is added to the blueprint's positions: the last particle at y -1.9
        // ends up at 1 - 1.9 = -0.9.
        Assert.Equal(new Vector3(2, 1 - 1.9f, 0), actor.GetParticlePosition(19));
    }

    [Fact]
    public void ClearingTheBlueprint_TakesTheRopeOutOfTheSolver_AndLoadsNothing()
    {
        Braidly.Engine.Engine.Begin();
        var solver = new SceneObject("Tev Solver").AddComponent<RopeSolver>();
        var actor = new SceneObject("Tev Rope1", solver.Transform).AddComponent<RopeActor>();
        actor.Blueprint = Straight(0);
        int reports = 0;
        actor.BlueprintLoaded += (_, _) => reports++;

        actor.Blueprint = null;

        Assert.False(actor.IsLoaded);
        Assert.Empty(solver.Actors);
        Assert.Empty(solver.Simulation.Ropes);
        Assert.Equal(0, actor.ParticleCount);
        Assert.Equal(0, reports);
        // Nothing is asserted after this; the steps only have to run without throwing once the
        // rope is gone.
        Braidly.Engine.Engine.Step(3);
    }

    [Fact]
    public void Solver_ListsActorsInHierarchyOrder_AndDropsDisabledOnes()
    {
        Braidly.Engine.Engine.Begin();
        var solver = new SceneObject("Tev Solver").AddComponent<RopeSolver>();
        var actors = new RopeActor[3];
        for (int k = 0; k < 3; k++)
        {
            var group = new SceneObject("rope" + (k + 1), solver.Transform);
            actors[k] = new SceneObject("Tev Rope" + (k + 1), group.Transform).AddComponent<RopeActor>();
        }
        // Loading in the order 2, 0, 1 makes load order differ from hierarchy order, so a list
        // that merely appended actors would fail the next assert.
        foreach (int k in new[] { 2, 0, 1 }) actors[k].Blueprint = Straight(k);
        Assert.Equal(actors, solver.Actors);

        Vector3 lastSeen = actors[1].GetParticlePosition(5);
        // The group above the actor is switched off, not the actor itself, so the change has to
        // reach it through the hierarchy.
        actors[1].Transform.Parent!.SceneObject.SetActive(false);
        Assert.Equal(new[] { actors[0], actors[2] }, solver.Actors);
        Assert.Equal(2, solver.Simulation.Ropes.Count);
        // An actor outside the solver still answers with its last position, and five steps must
        // not change that.
        Assert.Equal(lastSeen, actors[1].GetParticlePosition(5));
        Braidly.Engine.Engine.Step(5);
        Assert.Equal(lastSeen, actors[1].GetParticlePosition(5));

        actors[1].Transform.Parent!.SceneObject.SetActive(true);
        Assert.Equal(actors, solver.Actors);
    }

    [Fact]
    public void LastActiveParticle_SkipsInactiveTail_AndInactiveParticlesStayPut()
    {
        Braidly.Engine.Engine.Begin();
        Physics.Gravity = RopeStage.Gravity;
        var solver = new SceneObject("Tev Solver").AddComponent<RopeSolver>();
        var actor = new SceneObject("Tev Rope1", solver.Transform).AddComponent<RopeActor>();
        RopeBlueprint blueprint = Straight(0, 10);
        // Particles 0 to 6 are active and 7 to 9 are not, which gives a last active index of 6 and
        // a count of 7.
        blueprint.Active.AddRange(Enumerable.Range(0, 10).Select(i => i < 7));
        actor.Blueprint = blueprint;

        Assert.Equal(6, actor.LastActiveParticle);
        Assert.Equal(7, actor.ActiveParticleCount);
        Vector3 parked = actor.GetParticlePosition(8);
        Braidly.Engine.Engine.Step(30);
        Assert.Equal(parked, actor.GetParticlePosition(8));
        // Particle 8 is parked at y -0.8 and particle 6 starts at -0.6. The bound is -0.8 + 0.6 -
        // 1 = -1.2, so particle 6 must have dropped by more than 0.6.
        Assert.True(actor.GetParticlePosition(6).Y < parked.Y + 0.6f - 1, "the active part did not fall");

        for (int i = 0; i < 10; i++) actor.SetParticleActive(i, false);
        // With no active particle left the index is -1, so callers must check it before using it
        // as an index.
        Assert.Equal(-1, actor.LastActiveParticle);
    }

    [Fact]
    public void Attachment_KeepsItsOffsetToAMovingTarget_ListsItsTarget_AndLetsGoWhenDisabled()
    {
        var stage = RopeStage.Create(new[] { Straight(0) });
        RopeActor rope = stage.Ropes[0];
        SceneObject pin = stage.Pins[0];
        ParticleAttachment pinAttachment = rope.Attachments.Single(a => a.Target == pin);
        Assert.Same(rope.LastGroup, pinAttachment.ParticleGroup);
        Assert.Equal(new[] { stage.Anchor, pin }, rope.Attachments.Select(a => a.Target));

        pin.Transform.Position += new Vector3(0.8f, 0.5f, -0.3f);
        stage.Run(0.5f);
        // The end particle has to follow the pin's whole move, with only rounding error allowed.
        Assert.True(Vector3.Distance(pin.Transform.Position, rope.GetParticlePosition(19)) < 1e-5f);

        pinAttachment.Enabled = false;
        float heldAt = rope.GetParticlePosition(19).Y;
        stage.Run(0.5f);
        Assert.True(rope.GetParticlePosition(19).Y < heldAt - 0.3f, "the let-go end did not swing down");
        // Only the pin's attachment was disabled, so the first particle is still held exactly at
        // the anchor's place.
        Assert.Equal(Vector3.Zero, rope.GetParticlePosition(0));
    }

    [Fact]
    public void RopeFallingOntoABoard_RestsOnItsSurface()
    {
        var stage = RopeStage.Create(new[] { RopeBlueprint.CreateStraight(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 21) });
        RopeActor rope = stage.Ropes[0];
        // Both ends are released, otherwise the rope would hang from its attachments and not land
        // on the board.
        foreach (ParticleAttachment a in rope.Attachments) a.Enabled = false;
        var board = new SceneObject("board");
        board.Transform.Position = new Vector3(0, -1, 0);
        var collider = board.AddComponent<RopeCollider>();
        collider.Shape = ColliderKind.Box;
        // The board's centre is at y -1 and its half height is 0.1, so its top surface lies at y
        // -0.9.
        collider.HalfExtents = new Vector3(3, 0.1f, 3);

        stage.Run(3);

        for (int i = 0; i < rope.ParticleCount; i++)
        {
            float bottom = rope.GetParticlePosition(i).Y - rope.ParticleRadius;
            // The underside of each particle may sink 0.01 into the surface or hover up to 0.05
            // above it.
            Assert.InRange(bottom, -0.9f - 0.01f, -0.9f + 0.05f);
        }
    }

    [Fact]
    public void PinCollider_BlocksOtherRopes_ButNotTheRopeAttachedToIt()
    {
        // Rope 1 has the slack to go round the pin: a rope keeps its length rather than stretching round a solid.
        RopeBlueprint slack = Straight(0);
        // 19 segments of 0.115 make 2.185 of rope for a span of 1.9.
        slack.RestLength = 0.115f;
        var stage = RopeStage.Create(new[] { slack, Straight(0.5f) });
        foreach (SceneObject pin in stage.Pins)
        {
            var c = pin.AddComponent<RopeCollider>();
            c.Shape = ColliderKind.Capsule;
            c.Radius = 0.1f;
            c.HalfHeight = 0.3f;
        }
        // Rope 2's pin is moved onto rope 1's line: rope 1 is pushed aside, rope 2 stays on its own pin.
        stage.Pins[1].Transform.Position = new Vector3(0.03f, -1.0f, 0);
        stage.Run(2);
        Vector3 pinAt = stage.Pins[1].Transform.Position;
        for (int i = 0; i < stage.Ropes[0].ParticleCount; i++)
        {
            Vector3 p = stage.Ropes[0].GetParticlePosition(i);
            // Particles more than 0.3 above or below the pin's centre are skipped, because the
            // sideways distance below is only compared beside the capsule's straight part.
            if (MathF.Abs(p.Y - pinAt.Y) > 0.3f) continue;
            Assert.True(new Vector2(p.X - pinAt.X, p.Z - pinAt.Z).Length() >= 0.1f + stage.Ropes[0].ParticleRadius - 0.01f, $"particle {i} inside the pin: {new Vector2(p.X - pinAt.X, p.Z - pinAt.Z).Length()} from its axis");
        }
        // Rope 2's end sits at the centre of its own pin's collider, so it would be pushed away if
        // that collider acted on it.
        Assert.True(Vector3.Distance(pinAt, stage.Ropes[1].GetParticlePosition(19)) < 1e-5f);
    }

    [Fact]
    public void CopiedSolverTree_SimulatesItsOwnRopes()
    {
        var stage = RopeStage.Create(new[] { Straight(0) });
        // The whole solver tree is copied, and the copy must get its own simulation and blueprint,
        // or moving one rope would disturb the other.
        SceneObject copy = SceneObject.Instantiate(stage.Solver.SceneObject, stage.Root.Transform);
        var copiedSolver = copy.GetComponent<RopeSolver>();
        Assert.NotNull(copiedSolver);
        RopeActor copiedRope = Assert.Single(copiedSolver.Actors);
        Assert.NotSame(stage.Solver.Simulation, copiedSolver.Simulation);
        Assert.NotSame(stage.Ropes[0].Blueprint, copiedRope.Blueprint);

        // Only the original pin moves, so a copied attachment still aimed at it would drag the
        // copied rope along and fail the checks below.
        stage.Pins[0].Transform.Position += new Vector3(1, 0, 0);
        stage.Run(0.5f);

        Assert.Equal(1, stage.Solver.Simulation.Ropes.Count);
        Assert.True(Vector3.Distance(stage.Pins[0].Transform.Position, stage.Ropes[0].GetParticlePosition(19)) < 1e-5f);
        // The pin lies inside the copied tree, so the copy holds on to its own copy of the pin, which stayed put.
        Transform? copiedPin = copy.Transform.Find("rope1/pin1");
        Assert.NotNull(copiedPin);
        Assert.True(Vector3.Distance(copiedPin.Position, copiedRope.GetParticlePosition(19)) < 1e-5f);
        // The pins are now 1 apart in x; 0.9 leaves room for rounding.
        Assert.True(copiedPin.Position.X < stage.Pins[0].Transform.Position.X - 0.9f);
    }
}
