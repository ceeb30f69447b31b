using System.Numerics;

namespace Braidly.Rope.Simulation;

/// <summary>
/// Position-based (XPBD) rope solver: particles joined by stretch and bending constraints, tethers to the fixed
/// particles, collisions between particles and with solid shapes, friction and damping. Each <see cref="Step"/>
/// runs a fixed number of substeps with one pass over every constraint, in a fixed order and on one thread,
/// so the same inputs always give the same positions.
/// </summary>
public sealed class RopeSimulation
{
    private readonly ParticleArrays _p = new();
    private readonly List<RopeBody> _ropes = new();
    private readonly ContactFinder _contacts = new();
    private int[] _tetherLeft = new int[64];
    private int[] _tetherRight = new int[64];

    public RopeSimulation(SimulationSettings settings = null)
    {
        Settings = settings ?? new SimulationSettings();
    }

    public SimulationSettings Settings { get; }

    /// <summary>Solids the particles collide with; the owner refreshes them before each step.</summary>
    public List<ColliderShape> Colliders { get; } = new();

    public IReadOnlyList<RopeBody> Ropes => _ropes;

    public int ParticleCount => _p.Count;

    /// <summary>All particle positions, rope after rope in the order the ropes were added.</summary>
    public ReadOnlySpan<Vector3> Positions => _p.Position.AsSpan(0, _p.Count);

    /// <summary>Number of particle pairs tested for contact in the last step.</summary>
    public int ContactPairCount => _contacts.PairCount;

    /// <summary>Adds a rope at the given positions, at rest.</summary>
    /// <param name="restLength">Rest distance of neighbouring particles; 0 takes the mean spacing of <paramref name="positions"/>.</param>
    public RopeBody AddRope(ReadOnlySpan<Vector3> positions, float radius, float mass, float restLength = 0)
    {
        if (positions.Length < 2) throw new ArgumentException("A rope needs at least two particles.", nameof(positions));
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), "The particle radius must be positive.");
        if (!(mass > 0)) throw new ArgumentOutOfRangeException(nameof(mass), "The particle mass must be positive.");
        if (restLength <= 0) restLength = MeanSpacing(positions);
        if (!(restLength > 0)) throw new ArgumentException("The rope's particles all lie on one point.", nameof(positions));

        int start = _p.Count;
        _p.Grow(start + positions.Length);
        var rope = new RopeBody(_ropes.Count, start, positions.Length, restLength);
        int span = Math.Max(1, (int)MathF.Ceiling(2 * radius / restLength));
        for (int k = 0; k < positions.Length; k++)
        {
            int i = start + k;
            _p.Position[i] = positions[k];
            _p.Previous[i] = positions[k];
            _p.Velocity[i] = Vector3.Zero;
            _p.TargetFrom[i] = _p.TargetTo[i] = positions[k];
            _p.FreeInvMass[i] = 1f / mass;
            _p.InvMass[i] = 1f / mass;
            _p.Radius[i] = radius;
            _p.Active[i] = true;
            _p.Kinematic[i] = false;
            _p.Rope[i] = rope.Index;
            _p.IndexInRope[i] = k;
            _p.NeighbourSpan[i] = span;
        }
        _p.Count += positions.Length;
        _ropes.Add(rope);
        return rope;
    }

    /// <summary>Takes a rope out; the ropes after it keep their order and move down one place.</summary>
    public void RemoveRope(RopeBody rope)
    {
        if (!rope.InSimulation || rope.Index >= _ropes.Count || _ropes[rope.Index] != rope) return;
        int tail = _p.Count - (rope.Start + rope.Count);
        _p.MoveRange(rope.Start + rope.Count, rope.Start, tail);
        _p.Count -= rope.Count;
        _ropes.RemoveAt(rope.Index);
        for (int r = rope.Index; r < _ropes.Count; r++)
        {
            _ropes[r].Index = r;
            _ropes[r].Start -= rope.Count;
        }
        for (int i = rope.Start; i < _p.Count; i++) _p.Rope[i]--;
        rope.InSimulation = false;
    }

    public Vector3 GetPosition(RopeBody rope, int i) => _p.Position[Checked(rope, i)];

    public Vector3 GetVelocity(RopeBody rope, int i) => _p.Velocity[Checked(rope, i)];

    /// <summary>Puts a particle at <paramref name="position"/> at rest.</summary>
    public void SetPosition(RopeBody rope, int i, Vector3 position)
    {
        int g = Checked(rope, i);
        _p.Position[g] = _p.Previous[g] = position;
        _p.TargetFrom[g] = _p.TargetTo[g] = position;
        _p.Velocity[g] = Vector3.Zero;
    }

    public bool IsActive(RopeBody rope, int i) => _p.Active[Checked(rope, i)];

    /// <summary>Inactive particles are frozen and take part in no constraint or collision.</summary>
    public void SetActive(RopeBody rope, int i, bool active)
    {
        int g = Checked(rope, i);
        _p.Active[g] = active;
        UpdateInvMass(g);
    }

    public bool IsKinematic(RopeBody rope, int i) => _p.Kinematic[Checked(rope, i)];

    /// <summary>
    /// Makes the particle follow a target: over the next step it moves from where it was to <paramref name="target"/>.
    /// Call before every step for as long as the particle should follow.
    /// </summary>
    public void SetKinematicTarget(RopeBody rope, int i, Vector3 target)
    {
        int g = Checked(rope, i);
        if (!_p.Kinematic[g])
        {
            _p.Kinematic[g] = true;
            _p.TargetFrom[g] = _p.Position[g];
            UpdateInvMass(g);
        }
        _p.TargetTo[g] = target;
    }

    /// <summary>Lets a kinematic particle go; it keeps the velocity it had while following.</summary>
    public void ReleaseKinematic(RopeBody rope, int i)
    {
        int g = Checked(rope, i);
        if (!_p.Kinematic[g]) return;
        _p.Kinematic[g] = false;
        UpdateInvMass(g);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds in <see cref="SimulationSettings.Substeps"/> substeps.</summary>
    public void Step(float dt, Vector3 gravity)
    {
        if (!(dt > 0) || _p.Count == 0) return;
        int substeps = Math.Max(1, Settings.Substeps);
        float h = dt / substeps;
        FindTethers();
        if (Settings.ParticleCollisions) _contacts.Find(_p, ContactMargin(dt, gravity));
        else _contacts.PairCount = 0;

        float keep = MathF.Max(0, 1 - Settings.Damping * h);
        for (int s = 0; s < substeps; s++)
        {
            Predict(h, (s + 1) / (float)substeps, gravity, keep);
            SolveStretch(h, forward: (s & 1) == 0);
            SolveTethers();
            SolveBending(h);
            SolveParticleContacts();
            SolveColliders();
            UpdateVelocities(h);
        }
        for (int i = 0; i < _p.Count; i++)
            if (_p.Kinematic[i]) _p.TargetFrom[i] = _p.TargetTo[i];
    }

    private void Predict(float h, float targetShare, Vector3 gravity, float keep)
    {
        float maxSpeed = Settings.MaxSpeed;
        for (int i = 0; i < _p.Count; i++)
        {
            if (!_p.Active[i]) continue;
            _p.Previous[i] = _p.Position[i];
            if (_p.Kinematic[i])
            {
                _p.Position[i] = Vector3.Lerp(_p.TargetFrom[i], _p.TargetTo[i], targetShare);
                continue;
            }
            Vector3 v = (_p.Velocity[i] + gravity * h) * keep;
            float speed2 = v.LengthSquared();
            if (speed2 > maxSpeed * maxSpeed) v *= maxSpeed / MathF.Sqrt(speed2);
            _p.Velocity[i] = v;
            _p.Position[i] += v * h;
        }
    }

    private void SolveStretch(float h, bool forward)
    {
        float alpha = Settings.StretchCompliance / (h * h);
        foreach (RopeBody rope in _ropes)
        {
            if (!rope.DistanceConstraintsEnabled) continue;
            int first = rope.Start, last = rope.Start + rope.Count - 2;
            for (int k = 0; k <= last - first; k++)
            {
                int a = forward ? first + k : last - k;
                SolveDistance(a, a + 1, rope.RestLength, alpha);
            }
        }
    }

    private void SolveDistance(int a, int b, float rest, float alpha)
    {
        if (!_p.Active[a] || !_p.Active[b]) return;
        float wa = _p.InvMass[a], wb = _p.InvMass[b];
        float w = wa + wb;
        if (w <= 0) return;
        Vector3 d = _p.Position[b] - _p.Position[a];
        float len = d.Length();
        if (len < 1e-7f) return;
        Vector3 correction = d * ((len - rest) / (len * (w + alpha)));
        _p.Position[a] += correction * wa;
        _p.Position[b] -= correction * wb;
    }

    /// <summary>For every particle, the nearest kinematic particle before and after it along its rope (or -1).</summary>
    private void FindTethers()
    {
        if (_tetherLeft.Length < _p.Count)
        {
            _tetherLeft = new int[_p.Position.Length];
            _tetherRight = new int[_p.Position.Length];
        }
        foreach (RopeBody rope in _ropes)
        {
            int end = rope.Start + rope.Count;
            int last = -1;
            for (int i = rope.Start; i < end; i++)
            {
                if (_p.Kinematic[i] && _p.Active[i]) last = i;
                _tetherLeft[i] = last;
            }
            last = -1;
            for (int i = end - 1; i >= rope.Start; i--)
            {
                if (_p.Kinematic[i] && _p.Active[i]) last = i;
                _tetherRight[i] = last;
            }
        }
    }

    private void SolveTethers()
    {
        float stretch = 1 + Settings.TetherSlack;
        foreach (RopeBody rope in _ropes)
        {
            if (!rope.DistanceConstraintsEnabled) continue;
            float rest = rope.RestLength * stretch;
            int end = rope.Start + rope.Count;
            for (int i = rope.Start; i < end; i++)
            {
                if (_p.InvMass[i] <= 0) continue;
                Tether(i, _tetherLeft[i], rest);
                Tether(i, _tetherRight[i], rest);
            }
        }
    }

    private void Tether(int i, int anchor, float restPerParticle)
    {
        if (anchor < 0) return;
        float limit = Math.Abs(_p.IndexInRope[i] - _p.IndexInRope[anchor]) * restPerParticle;
        Vector3 d = _p.Position[i] - _p.Position[anchor];
        float len2 = d.LengthSquared();
        if (len2 <= limit * limit) return;
        float len = MathF.Sqrt(len2);
        _p.Position[i] -= d * ((len - limit) / len);
    }

    /// <summary>Pulls each middle particle towards the midpoint of its two neighbours (a straight rope has no bend).</summary>
    private void SolveBending(float h)
    {
        float alpha = Settings.BendCompliance / (h * h);
        foreach (RopeBody rope in _ropes)
        {
            int end = rope.Start + rope.Count - 1;
            for (int i = rope.Start + 1; i < end; i++)
            {
                int a = i - 1, b = i + 1;
                if (!_p.Active[a] || !_p.Active[i] || !_p.Active[b]) continue;
                float wa = _p.InvMass[a], wm = _p.InvMass[i], wb = _p.InvMass[b];
                float w = wm + 0.25f * (wa + wb);
                if (w <= 0) continue;
                Vector3 bend = _p.Position[i] - 0.5f * (_p.Position[a] + _p.Position[b]);
                float len = bend.Length();
                if (len < 1e-7f) continue;
                // C = |bend|; gradient n for the middle particle and -n/2 for each neighbour.
                Vector3 n = bend / len;
                float lambda = -len / (w + alpha);
                _p.Position[i] += n * (lambda * wm);
                _p.Position[a] -= n * (0.5f * lambda * wa);
                _p.Position[b] -= n * (0.5f * lambda * wb);
            }
        }
    }

    private void SolveParticleContacts()
    {
        int[] pa = _contacts.PairA, pb = _contacts.PairB;
        for (int k = 0; k < _contacts.PairCount; k++)
        {
            int a = pa[k], b = pb[k];
            float wa = _p.InvMass[a], wb = _p.InvMass[b];
            float w = wa + wb;
            if (w <= 0) continue;
            Vector3 d = _p.Position[a] - _p.Position[b];
            float reach = _p.Radius[a] + _p.Radius[b];
            float dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) continue;
            float dist = MathF.Sqrt(dist2);
            Vector3 n = dist > 1e-7f ? d / dist : Vector3.UnitY;
            float depth = reach - dist;
            Vector3 push = n * (depth / w);
            _p.Position[a] += push * wa;
            _p.Position[b] -= push * wb;

            Vector3 slip = (_p.Position[a] - _p.Previous[a]) - (_p.Position[b] - _p.Previous[b]);
            Vector3 friction = FrictionCorrection(slip, n, depth) / w;
            _p.Position[a] -= friction * wa;
            _p.Position[b] += friction * wb;
        }
    }

    private void SolveColliders()
    {
        if (Colliders.Count == 0) return;
        for (int i = 0; i < _p.Count; i++)
        {
            if (_p.InvMass[i] <= 0) continue;
            ulong ropeBit = 1UL << (_p.Rope[i] & 63);
            for (int c = 0; c < Colliders.Count; c++)
            {
                ColliderShape shape = Colliders[c];
                if ((shape.IgnoredRopes & ropeBit) != 0) continue;
                if (!shape.Penetration(_p.Position[i], _p.Radius[i], out Vector3 n, out float depth)) continue;
                _p.Position[i] += n * depth;
                _p.Position[i] -= FrictionCorrection(_p.Position[i] - _p.Previous[i], n, depth);
            }
        }
    }

    /// <summary>Part of the tangential slip to take back: all of it while sticking, a share while sliding.</summary>
    private Vector3 FrictionCorrection(Vector3 slip, Vector3 n, float depth)
    {
        Vector3 tangential = slip - Vector3.Dot(slip, n) * n;
        float length = tangential.Length();
        if (length < 1e-9f) return Vector3.Zero;
        if (length < Settings.StaticFriction * depth) return tangential;
        return tangential * MathF.Min(Settings.DynamicFriction * depth / length, 1f);
    }

    private void UpdateVelocities(float h)
    {
        float inv = 1f / h;
        for (int i = 0; i < _p.Count; i++)
            if (_p.Active[i]) _p.Velocity[i] = (_p.Position[i] - _p.Previous[i]) * inv;
    }

    private float ContactMargin(float dt, Vector3 gravity)
    {
        float fall = 0.5f * gravity.Length() * dt * dt;
        float largest = 0;
        for (int i = 0; i < _p.Count; i++)
        {
            if (!_p.Active[i]) continue;
            float move = _p.Kinematic[i]
                ? Vector3.Distance(_p.TargetTo[i], _p.Position[i])
                : _p.Velocity[i].Length() * dt + fall;
            largest = MathF.Max(largest, move);
        }
        return MathF.Min(2 * largest, Settings.MaxSpeed * dt) + 0.01f;
    }

    private void UpdateInvMass(int g) =>
        _p.InvMass[g] = _p.Active[g] && !_p.Kinematic[g] ? _p.FreeInvMass[g] : 0f;

    private static int Checked(RopeBody rope, int i)
    {
        if (!rope.InSimulation) throw new InvalidOperationException("The rope is no longer in the simulation.");
        if ((uint)i >= (uint)rope.Count) throw new ArgumentOutOfRangeException(nameof(i));
        return rope.Start + i;
    }

    private static float MeanSpacing(ReadOnlySpan<Vector3> positions)
    {
        float total = 0;
        for (int i = 1; i < positions.Length; i++) total += Vector3.Distance(positions[i - 1], positions[i]);
        return total / (positions.Length - 1);
    }
}
