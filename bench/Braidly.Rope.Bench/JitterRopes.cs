using System.Numerics;
using Braidly.Rope.Blueprints;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Braidly.Rope.Bench;

/// <summary>
/// The same scene on Jitter2: each rope a chain of spheres of the particle radius and mass, neighbours joined by
/// ball-socket constraints at their midpoint, the first sphere static at the anchor and the last one kinematic,
/// driven to its pin. Spheres closer than three places along one rope do not collide (as in the XPBD solver).
/// </summary>
internal sealed class JitterRopes : IRopeScene
{
    private readonly World _world = new();
    private readonly List<RigidBody[]> _ropes = new();
    private readonly Vector3[] _pins;

    public JitterRopes(RopeBlueprint[] blueprints, int substeps = 4)
    {
        _world.Gravity = ToJ(BenchScene.Gravity);
        _world.SubstepCount = substeps;
        _world.AllowDeactivation = false;
        _world.BroadPhaseFilter = new SkipNeighbours();
        for (int r = 0; r < blueprints.Length; r++)
        {
            RopeBlueprint b = blueprints[r];
            var bodies = new RigidBody[b.ParticleCount];
            for (int i = 0; i < bodies.Length; i++)
            {
                RigidBody body = _world.CreateRigidBody();
                body.AddShape(new SphereShape(b.ParticleRadius));
                body.Position = ToJ(b.Positions[i]);
                body.SetMassInertia(b.ParticleMass);
                body.Friction = 0.3f;
                body.Tag = (r, i);
                if (i == 0) body.MotionType = MotionType.Static;
                else if (i == bodies.Length - 1) body.MotionType = MotionType.Kinematic;
                bodies[i] = body;
                if (i > 0)
                {
                    var joint = _world.CreateConstraint<BallSocket>(bodies[i - 1], body);
                    joint.Initialize(ToJ((b.Positions[i - 1] + b.Positions[i]) * 0.5f));
                }
            }
            _ropes.Add(bodies);
        }
        _pins = blueprints.Select(b => b.Positions[^1]).ToArray();
    }

    public string Name => "Jitter2 2.13.0";

    public Vector3 Pin(int rope) => _pins[rope];

    public void MovePin(int rope, Vector3 position) => _pins[rope] = position;

    public void Step()
    {
        foreach (RigidBody[] rope in _ropes)
        {
            RigidBody pin = rope[^1];
            (int r, _) = ((int, int))pin.Tag!; // every body of a rope is tagged with its rope and place when made
            pin.Velocity = ToJ((_pins[r] - FromJ(pin.Position)) / BenchScene.Step);
        }
        _world.Step(BenchScene.Step, multiThread: false);
    }

    public IReadOnlyList<Vector3> Positions(int rope) => _ropes[rope].Select(b => FromJ(b.Position)).ToArray();

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 FromJ(JVector v) => new(v.X, v.Y, v.Z);

    private sealed class SkipNeighbours : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a.RigidBody.Tag is not (int ropeA, int indexA) || b.RigidBody.Tag is not (int ropeB, int indexB)) return true;
            return ropeA != ropeB || Math.Abs(indexA - indexB) > 2;
        }
    }
}
