/*
 * Steps a set of ropes on the XPBD solver behind the scene interface that the checks and
 * benchmarks share. The constructor copies each blueprint into the simulation and remembers its
 * end points. Moving a pin only stores the new place; the next step hands anchors and pins to the
 * solver, rebuilds the colliders if solids are on, and then advances time.
 */
using System.Numerics;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Bench;

/// <summary>
/// The scene on Braidly's own solver: first particle held at its anchor, last at its pin; with <c>solids</c> the
/// ropes also collide with the board, the bar and the other ropes' pin stems.
/// </summary>
internal sealed class XpbdRopes : IRopeScene
{
    private readonly RopeSimulation _simulation = new();
    private readonly List<RopeBody> _ropes = new();
    private readonly Vector3[] _anchors;
    private readonly Vector3[] _pins;

    /// <summary>
    /// Null means no solids, which the name and the step both test.
    /// </summary>
    private readonly BenchScene.Solids? _solids;

    public XpbdRopes(RopeBlueprint[] blueprints, bool solids = false)
    {
        if (solids) _solids = BenchScene.SolidsFor(blueprints);
        foreach (RopeBlueprint b in blueprints)
            _ropes.Add(_simulation.AddRope(b.Positions.ToArray(), b.ParticleRadius, b.ParticleMass, b.EffectiveRestLength()));
        _anchors = blueprints.Select(b => b.Positions[0]).ToArray();
        _pins = blueprints.Select(b => b.Positions[^1]).ToArray();
    }

    public string Name => _solids == null ? "Braidly XPBD" : "Braidly XPBD with the solids";

    public Vector3 Pin(int rope) => _pins[rope];

    public void MovePin(int rope, Vector3 position) => _pins[rope] = position;

    public void Step()
    {
        for (int r = 0; r < _ropes.Count; r++)
        {
            // Both ends are set again before each step, so a pin moved since the last one takes
            // effect now.
            _simulation.SetKinematicTarget(_ropes[r], 0, _anchors[r]);
            _simulation.SetKinematicTarget(_ropes[r], _ropes[r].Count - 1, _pins[r]);
        }
        if (_solids != null)
        {
            List<ColliderShape> colliders = _simulation.Colliders;
            // The simulation keeps this list between steps, and the stems follow the pins, so it
            // is emptied and refilled; without the clear it would grow by every shape each step.
            colliders.Clear();
            colliders.Add(_solids.Board);
            colliders.Add(_solids.Bar);
            for (int r = 0; r < _pins.Length; r++) colliders.Add(BenchScene.Stem(_pins[r], r));
        }
        _simulation.Step(BenchScene.Step, BenchScene.Gravity);
    }

    public IReadOnlyList<Vector3> Positions(int rope)
    {
        RopeBody body = _ropes[rope];
        return Enumerable.Range(0, body.Count).Select(i => _simulation.GetPosition(body, i)).ToArray();
    }
}
