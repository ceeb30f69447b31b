using System.Numerics;
using Braidly.Engine;
using Braidly.Game;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;
using Braidly.Rope.Rendering;

namespace Braidly.Rope.Tests;

/// <summary>
/// A headless scene laid out like a level: "hange1" anchors the first group of every rope, "Tev Solver" holds
/// "rope"k/"Tev Rope"k, and each rope's last group is attached to its own pin object at the rope's end.
/// </summary>
internal sealed class RopeStage
{
    public static readonly Vector3 Gravity = StageTuning.Gravity;

    // All three are made by Create, the only way to a stage.
    public SceneObject Root { get; private set; } = null!;
    public SceneObject Anchor { get; private set; } = null!;
    public RopeSolver Solver { get; private set; } = null!;
    public List<RopeActor> Ropes { get; } = new();
    public List<SceneObject> Pins { get; } = new();

    public static RopeStage Create(IEnumerable<RopeBlueprint> blueprints)
    {
        Braidly.Engine.Engine.Begin();
        Physics.Gravity = Gravity;
        var stage = new RopeStage { Root = new SceneObject("stage") };
        stage.Anchor = new SceneObject("hange1", stage.Root.Transform);
        var solverObject = new SceneObject("Tev Solver", stage.Root.Transform);
        stage.Solver = solverObject.AddComponent<RopeSolver>();
        int k = 0;
        foreach (RopeBlueprint blueprint in blueprints)
        {
            k++;
            var group = new SceneObject("rope" + k, solverObject.Transform);
            var actorObject = new SceneObject("Tev Rope" + k, group.Transform);
            RopeActor actor = actorObject.AddComponent<RopeActor>();
            actorObject.AddComponent<RopeTubeRenderer>();
            actor.BlueprintLoaded += (loaded, bp) => stage.AttachEnds(loaded, bp, group);
            actor.Blueprint = blueprint.Clone();
            stage.Ropes.Add(actor);
        }
        return stage;
    }

    /// <summary>Two or more ropes twisted round each other, anchored above and pinned below.</summary>
    public static RopeStage Twisted(TwistedRopes shape) =>
        Create(Enumerable.Range(0, shape.Strands).Select(shape.Blueprint));

    private void AttachEnds(RopeActor actor, RopeBlueprint blueprint, SceneObject group)
    {
        actor.Attach(blueprint.FirstGroup ?? throw new ArgumentException("a rope without groups"), Anchor);
        var pin = new SceneObject("pin" + (Pins.Count + 1), group.Transform);
        pin.Transform.Position = actor.GetParticlePosition(actor.LastActiveParticle);
        Pins.Add(pin);
        actor.Attach(blueprint.LastGroup ?? throw new ArgumentException("a rope without groups"), pin);
    }

    /// <summary>Smallest distance between active particles of two ropes (what the untangle check measures).</summary>
    public static float MinDistance(RopeActor a, RopeActor b)
    {
        float min = 10;
        for (int i = 0; i < a.ParticleCount; i++)
        {
            if (!a.IsParticleActive(i)) continue;
            Vector3 p = a.GetParticlePosition(i);
            for (int j = 0; j < b.ParticleCount; j++)
                if (b.IsParticleActive(j)) min = MathF.Min(min, Vector3.Distance(p, b.GetParticlePosition(j)));
        }
        return min;
    }

    /// <summary>Smallest gap between any two ropes.</summary>
    public float MinDistanceOfAnyPair()
    {
        float min = 10;
        for (int a = 0; a < Ropes.Count; a++)
            for (int b = a + 1; b < Ropes.Count; b++)
                min = MathF.Min(min, MinDistance(Ropes[a], Ropes[b]));
        return min;
    }

    public IEnumerable<Vector3> AllPositions() =>
        Ropes.SelectMany(r => Enumerable.Range(0, r.ParticleCount).Select(r.GetParticlePosition));

    /// <summary>Runs one frame (one physics step) at a time for <paramref name="seconds"/>, calling <paramref name="beforeFrame"/> with the time since the start.</summary>
    public void Run(float seconds, Action<float>? beforeFrame = null)
    {
        int frames = (int)MathF.Round(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            beforeFrame?.Invoke(f / 60f);
            Braidly.Engine.Engine.Tick();
        }
    }
}
