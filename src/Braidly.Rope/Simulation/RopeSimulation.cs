using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Braidly.Rope.Simulation;

/// <summary>
/// Position-based (XPBD) rope solver: particles joined by stretch and bending constraints, tethers to the fixed
/// particles, collisions between particles and with solid shapes, friction and damping. Each <see cref="Step"/>
/// runs a fixed number of substeps with one pass over every constraint, in a fixed order and on one thread,
/// so the same inputs always give the same positions.
/// </summary>
public sealed class RopeSimulation
{
    private ParticleArrays _p = new();
    private readonly List<RopeBody> _ropes = new();
    private readonly ContactFinder _contacts = new();
    private int[] _tetherLeft = new int[64];
    private int[] _tetherRight = new int[64];
    private int[] _colliderParticle = new int[64];
    private int[] _colliderShape = new int[64];
    private int _colliderPairCount;
    private RopeRange[] _ranges = new RopeRange[8];
    private int _longestRope;

    public RopeSimulation(SimulationSettings? settings = null)

    {
        Settings = settings ?? new SimulationSettings();
    }

    public SimulationSettings Settings { get; }

    /// <summary>
    /// An independent copy of the simulation as it is now (particles, velocities, kinematic targets, ropes, settings
    /// and colliders): stepping the copy gives the positions stepping this one would, and leaves this one alone. The
    /// copy's contact finder starts without this one's remembered sweep order, a shortcut to the same sorted order.
    /// </summary>
    public RopeSimulation Clone()
    {
        var copy = new RopeSimulation(Settings.Clone()) { _p = _p.Clone() };
        foreach (RopeBody rope in _ropes)
            copy._ropes.Add(new RopeBody(rope.Index, rope.Start, rope.Count, rope.RestLength)
                { DistanceConstraintsEnabled = rope.DistanceConstraintsEnabled });
        copy.Colliders.AddRange(Colliders);
        return copy;
    }

    /// <summary>Solids the particles collide with; the owner refreshes them before each step.</summary>
    public List<ColliderShape> Colliders { get; } = new();

    public IReadOnlyList<RopeBody> Ropes => _ropes;

    public int ParticleCount => _p.Count;

    /// <summary>All particle positions, rope after rope in the order the ropes were added.</summary>
    public ReadOnlySpan<Vector3> Positions => _p.Position.AsSpan(0, _p.Count);

    /// <summary>Number of segment pairs tested for contact in the last step.</summary>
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt, Vector3 gravity)
    {
        if (!(dt > 0) || _p.Count == 0) return;
        int substeps = Math.Max(1, Settings.Substeps);
        bool travelling = KinematicMotion() > Settings.TravelSubstepDistance * substeps;
        if (travelling) substeps *= 2;
        float h = dt / substeps;
        TakeRopeRanges();
        FindTethers();
        float margin = ContactMargin(dt, gravity);
        if (Settings.ParticleCollisions) _contacts.Find(_p, margin);
        else _contacts.PairCount = 0;
        FindColliderContacts(margin);

        float keep = MathF.Max(0, 1 - Settings.Damping * h);
        for (int s = 0; s < substeps; s++)
        {
            Predict(h, (s + 1) / (float)substeps, gravity, keep);
            SolveStretch(h, forward: (s & 1) == 0);
            SolveBending(h);
            SolveSegmentContacts();
            SolveColliders();
            // Length wins over the pushes of other ropes and solids: the tethers hold each rope to its fixed ends. A rope
            // pulled taut across a solid gives way to its length rather than stretching round it. While a pin drags its
            // rope through the others, a second stretch pass the other way restores the segments the pushes spread.
            SolveTethers();
            if (travelling)
            {
                SolveStretch(h, forward: (s & 1) != 0);
                SolveTethers();
            }
            LimitMotion(h);
            UpdateVelocities(h);
        }
        for (int i = 0; i < _p.Count; i++)
            if (_p.Kinematic[i]) _p.TargetFrom[i] = _p.TargetTo[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Predict(float h, float targetShare, Vector3 gravity, float keep)
    {
        float maxSpeed = Settings.MaxSpeed;
        Vector3[] pos = _p.Position, prev = _p.Previous, vel = _p.Velocity, from = _p.TargetFrom, to = _p.TargetTo;
        bool[] active = _p.Active, kinematic = _p.Kinematic;
        Vector3 fall = gravity * h;
        for (int i = 0; i < _p.Count; i++)
        {
            if (!active[i]) continue;
            prev[i] = pos[i];
            if (kinematic[i])
            {
                pos[i] = Vector3.Lerp(from[i], to[i], targetShare);
                continue;
            }
            Vector3 v = (vel[i] + fall) * keep;
            float speed2 = v.LengthSquared();
            if (speed2 > maxSpeed * maxSpeed) v *= maxSpeed / MathF.Sqrt(speed2);
            vel[i] = v;
            pos[i] += v * h;
        }
    }

    /// <summary>
    /// One pass over every rope's segments, first to last or back. The ropes share no particle, so they go side by
    /// side: each rope takes its segments in its own order, and the processor works on the corrections of several
    /// ropes at once rather than waiting for each correction of one rope before the next.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveStretch(float h, bool forward)
    {
        float alpha = Settings.StretchCompliance / (h * h);
        Vector3[] pos = _p.Position;
        float[] w = _p.InvMass;
        bool[] active = _p.Active;
        ReadOnlySpan<RopeRange> ropes = _ranges.AsSpan(0, _ropes.Count);
        for (int k = 0; k < _longestRope - 1; k++)
            foreach (ref readonly RopeRange rope in ropes)
            {
                int segments = rope.Count - 1;
                if (k >= segments || !rope.Stretched) continue;
                int a = forward ? rope.Start + k : rope.Start + segments - 1 - k, b = a + 1;
                if (!active[a] || !active[b]) continue;
                float wa = w[a], wb = w[b], sum = wa + wb;
                if (sum <= 0) continue;
                ref Vector3 pa = ref pos[a];
                ref Vector3 pb = ref pos[b];
                Vector3 d = pb - pa;
                float len = d.Length();
                if (len < 1e-7f) continue;
                Vector3 correction = d * ((len - rope.Rest) / (len * (sum + alpha)));
                pa += correction * wa;
                pb -= correction * wb;
            }
    }

    /// <summary>What the passes along the ropes read of each rope, taken at the start of the step.</summary>
    private readonly record struct RopeRange(int Start, int Count, float Rest, bool Stretched);

    private void TakeRopeRanges()
    {
        if (_ranges.Length < _ropes.Count) _ranges = new RopeRange[Math.Max(_ropes.Count, 2 * _ranges.Length)];
        _longestRope = 0;
        for (int r = 0; r < _ropes.Count; r++)
        {
            RopeBody rope = _ropes[r];
            _ranges[r] = new RopeRange(rope.Start, rope.Count, rope.RestLength, rope.DistanceConstraintsEnabled);
            _longestRope = Math.Max(_longestRope, rope.Count);
        }
    }

    /// <summary>For every particle, the nearest kinematic particle before and after it along its rope (or -1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveTethers()
    {
        float stretch = 1 + Settings.TetherSlack;
        Vector3[] pos = _p.Position;
        float[] w = _p.InvMass;
        int[] index = _p.IndexInRope, left = _tetherLeft, right = _tetherRight;
        for (int r = 0; r < _ropes.Count; r++)
        {
            RopeBody rope = _ropes[r];
            if (!rope.DistanceConstraintsEnabled) continue;
            float rest = rope.RestLength * stretch;
            int end = rope.Start + rope.Count;
            for (int i = rope.Start; i < end; i++)
            {
                if (w[i] <= 0) continue;
                ref Vector3 p = ref pos[i];
                for (int side = 0; side < 2; side++)
                {
                    int anchor = side == 0 ? left[i] : right[i];
                    if (anchor < 0) continue;
                    float limit = Math.Abs(index[i] - index[anchor]) * rest;
                    Vector3 d = p - pos[anchor];
                    float len2 = d.LengthSquared();
                    if (len2 <= limit * limit) continue;
                    float len = MathF.Sqrt(len2);
                    p -= d * ((len - limit) / len);
                }
            }
        }
    }

    /// <summary>Pulls each middle particle towards the midpoint of its two neighbours (a straight rope has no bend).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveBending(float h)
    {
        float alpha = Settings.BendCompliance / (h * h);
        Vector3[] pos = _p.Position;
        float[] w = _p.InvMass;
        bool[] active = _p.Active;
        ReadOnlySpan<RopeRange> ropes = _ranges.AsSpan(0, _ropes.Count);
        // Rope by rope side by side, as the stretch pass goes.
        for (int k = 1; k < _longestRope - 1; k++)
            foreach (ref readonly RopeRange rope in ropes)
            {
                if (k >= rope.Count - 1) continue;
                int i = rope.Start + k, a = i - 1, b = i + 1;
                if (!active[a] || !active[i] || !active[b]) continue;
                float wa = w[a], wm = w[i], wb = w[b];
                float sum = wm + 0.25f * (wa + wb);
                if (sum <= 0) continue;
                ref Vector3 pa = ref pos[a];
                ref Vector3 pm = ref pos[i];
                ref Vector3 pb = ref pos[b];
                Vector3 bend = pm - 0.5f * (pa + pb);
                float len = bend.Length();
                if (len < 1e-7f) continue;
                // C = |bend|; gradient n for the middle particle and -n/2 for each neighbour.
                Vector3 step = bend * (-1f / (sum + alpha));
                pm += step * wm;
                pa -= step * (0.5f * wa);
                pb -= step * (0.5f * wb);
            }
    }

    /// <summary>Keeps the segment pairs found for this step apart: each segment is a capsule of its particles' radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveSegmentContacts()
    {
        int[] pairA = _contacts.PairA, pairB = _contacts.PairB;
        Vector3[] pos = _p.Position, prev = _p.Previous;
        float[] w = _p.InvMass, radius = _p.Radius;
        for (int k = 0; k < _contacts.PairCount; k++)
        {
            int a = pairA[k], b = pairB[k];
            float wa0 = w[a], wa1 = w[a + 1], wb0 = w[b], wb1 = w[b + 1];
            if (wa0 + wa1 + wb0 + wb1 <= 0) continue;
            ref Vector3 a0 = ref pos[a];
            ref Vector3 a1 = ref pos[a + 1];
            ref Vector3 b0 = ref pos[b];
            ref Vector3 b1 = ref pos[b + 1];
            float reach = radius[a] + radius[b];
            if (Segments.Apart(a0, a1, b0, b1, reach)) continue;
            Segments.ClosestPoints(a0, a1, b0, b1, out float s, out float t);
            Vector3 d = Vector3.Lerp(a0, a1, s) - Vector3.Lerp(b0, b1, t);
            float dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) continue;
            // Each particle moves by its share of the contact point (1 - s and s along a, 1 - t and t along b).
            float ca0 = wa0 * (1 - s), ca1 = wa1 * s, cb0 = wb0 * (1 - t), cb1 = wb1 * t;
            float sum = ca0 * (1 - s) + ca1 * s + cb0 * (1 - t) + cb1 * t;
            if (sum <= 1e-9f) continue;
            float dist = MathF.Sqrt(dist2);
            Vector3 n = dist > 1e-7f ? d / dist : SeparatingNormal(a1 - a0, b1 - b0);
            float depth = reach - dist;
            Vector3 push = n * (depth / sum);
            a0 += push * ca0;
            a1 += push * ca1;
            b0 -= push * cb0;
            b1 -= push * cb1;

            Vector3 slip = Vector3.Lerp(a0 - prev[a], a1 - prev[a + 1], s) - Vector3.Lerp(b0 - prev[b], b1 - prev[b + 1], t);
            Vector3 friction = FrictionCorrection(slip, n, depth) / sum;
            a0 -= friction * ca0;
            a1 -= friction * ca1;
            b0 += friction * cb0;
            b1 += friction * cb1;
        }
    }

    /// <summary>A direction to part two segments whose closest points coincide: across both of them.</summary>
    private static Vector3 SeparatingNormal(Vector3 da, Vector3 db)
    {
        Vector3 n = Vector3.Cross(da, db);
        float length = n.Length();
        return length > 1e-9f ? n / length : Vector3.UnitY;
    }

    /// <summary>Lists the particle and collider pairs that may touch during the next step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindColliderContacts(float margin)
    {
        _colliderPairCount = 0;
        ReadOnlySpan<ColliderShape> colliders = CollectionsMarshal.AsSpan(Colliders);
        ReadOnlySpan<Vector3> position = _p.Position.AsSpan(0, _p.Count);
        ReadOnlySpan<float> w = _p.InvMass.AsSpan(0, _p.Count), radius = _p.Radius.AsSpan(0, _p.Count);
        ReadOnlySpan<int> rope = _p.Rope.AsSpan(0, _p.Count);
        for (int c = 0; c < colliders.Length; c++)
        {
            ref readonly ColliderShape shape = ref colliders[c];
            float bound = shape.BoundingRadius() + margin;
            Vector3 center = shape.Center;
            ulong ignored = shape.IgnoredRopes;
            for (int i = 0; i < position.Length; i++)
            {
                if (w[i] <= 0 || (ignored & (1UL << (rope[i] & 63))) != 0) continue;
                float reach = bound + radius[i];
                if (Vector3.DistanceSquared(position[i], center) > reach * reach) continue;
                if (!shape.Penetration(position[i], radius[i] + margin, out _, out _)) continue;
                if (_colliderPairCount == _colliderParticle.Length)
                {
                    Array.Resize(ref _colliderParticle, _colliderPairCount * 2);
                    Array.Resize(ref _colliderShape, _colliderPairCount * 2);
                }
                _colliderParticle[_colliderPairCount] = i;
                _colliderShape[_colliderPairCount] = c;
                _colliderPairCount++;
            }
        }
    }

    /// <summary>Pushes particles out of the solids, which never move for them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveColliders()
    {
        Vector3[] pos = _p.Position, prev = _p.Previous;
        ReadOnlySpan<ColliderShape> colliders = CollectionsMarshal.AsSpan(Colliders);
        for (int k = 0; k < _colliderPairCount; k++)
        {
            int i = _colliderParticle[k];
            if (!colliders[_colliderShape[k]].Penetration(pos[i], _p.Radius[i], out Vector3 n, out float depth)) continue;
            pos[i] += n * depth;
            pos[i] -= FrictionCorrection(pos[i] - prev[i], n, depth);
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

    /// <summary>
    /// Holds every free particle to <see cref="SimulationSettings.MaxSpeed"/> over the substep, corrections included,
    /// so that nothing moves further than the contacts can see (a rope snapping back to its length, a fast swing).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LimitMotion(float h)
    {
        float limit = Settings.MaxSpeed * h, limit2 = limit * limit;
        Vector3[] pos = _p.Position, prev = _p.Previous;
        float[] w = _p.InvMass;
        for (int i = 0; i < _p.Count; i++)
        {
            if (w[i] <= 0) continue;
            Vector3 d = pos[i] - prev[i];
            float move2 = d.LengthSquared();
            if (move2 > limit2) pos[i] = prev[i] + d * (limit / MathF.Sqrt(move2));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateVelocities(float h)
    {
        float inv = 1f / h;
        Vector3[] pos = _p.Position, prev = _p.Previous, vel = _p.Velocity;
        bool[] active = _p.Active;
        for (int i = 0; i < _p.Count; i++)
            if (active[i]) vel[i] = (pos[i] - prev[i]) * inv;
    }

    /// <summary>The furthest any kinematic particle is to travel over this step.</summary>
    private float KinematicMotion()
    {
        float largest2 = 0;
        for (int i = 0; i < _p.Count; i++)
            if (_p.Kinematic[i] && _p.Active[i]) largest2 = MathF.Max(largest2, Vector3.DistanceSquared(_p.TargetTo[i], _p.TargetFrom[i]));
        return MathF.Sqrt(largest2);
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
        return MathF.Min(2 * largest, 2 * Settings.MaxSpeed * dt) + 0.02f;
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
