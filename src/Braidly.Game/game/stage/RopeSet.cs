using Braidly.Engine;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Components;

namespace Braidly.Game;

/// <summary>
/// The parts of a rope set made from a "Prefab/rope/…" template (the game stage and the authoring scenes both build
/// one): its solver "Tev Solver", the group "rope{k}" of each rope and the actor "Tev Rope{k}" in it. A set without a
/// part is a broken template, which these name.
/// </summary>
public static class RopeSet
{
    /// <summary>A copy of the rope set <paramref name="prefab"/> ("rope1".."rope4") under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(string? prefab, Transform parent)
    {
        string path = GameStage.RopePrefabPath + prefab;
        var template = Resources.Load<Template>(path) ?? throw new InvalidOperationException($"no rope set template \"{path}\"");
        return SceneObject.Instantiate(template, parent);
    }

    public static RopeSolver SolverOf(SceneObject set) =>
        set.Transform.FindDeep("Tev Solver")?.SceneObject.GetComponent<RopeSolver>()
        ?? throw new InvalidOperationException($"the rope set \"{set.Name}\" has no solver \"Tev Solver\"");

    /// <summary>The object "rope{k}" that holds rope <paramref name="k"/>'s actor, its knot "dot2" and its pin.</summary>
    public static Transform GroupOf(RopeSolver solver, int k) =>
        solver.Transform.Find("rope" + k) ?? throw new InvalidOperationException($"the rope set has no rope group \"rope{k}\"");

    public static RopeActor ActorOf(RopeSolver solver, int k) =>
        GroupOf(solver, k).Find("Tev Rope" + k)?.SceneObject.GetComponent<RopeActor>()
        ?? throw new InvalidOperationException($"the rope set has no rope actor \"rope{k}/Tev Rope{k}\"");

    /// <summary>The particle groups a rope hangs by (its first) and is pinned by (its last).</summary>
    public static (ParticleGroup Hang, ParticleGroup Pin) Ends(RopeActor actor, RopeBlueprint blueprint) =>
        blueprint.FirstGroup is { } hang && blueprint.LastGroup is { } pin
            ? (hang, pin)
            : throw new InvalidDataException($"the blueprint of {actor.Name} has no particle groups to hang and pin it by");
}
