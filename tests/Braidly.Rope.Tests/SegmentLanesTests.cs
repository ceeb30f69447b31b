using System.Numerics;
using System.Runtime.Intrinsics;
using Braidly.Rope.Blueprints;
using Braidly.Rope.Simulation;

namespace Braidly.Rope.Tests;

/// <summary>
/// The contact finder tests eight segments at once; the stored level solutions need it to find exactly the pairs, in
/// exactly the order, that the one-pair tests find. The lanes must give the bits of the one-pair geometry for every
/// input the ropes can produce, the awkward ones included.
/// </summary>
public class SegmentLanesTests
{
    private static bool SameBits(float a, float b) =>
        BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b) || (float.IsNaN(a) && float.IsNaN(b));

    /// <summary>Segment pairs of rope size: crossing, parallel, lying on one line, of no length, far from the origin, with zeros of both signs and a coordinate that is not finite.</summary>
    private static IEnumerable<(Vector3 P0, Vector3 P1, Vector3 Q0, Vector3 Q1)> AwkwardPairs(int count)
    {
        var random = new Random(11);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        Vector3 Near(float range) => new(Next(range), Next(range), Next(range));
        for (int k = 0; k < count; k++)
        {
            Vector3 origin = Near(k % 5 == 0 ? 500 : 3);
            Vector3 p0 = origin + Near(0.1f), p1 = p0 + Near(0.1f), q0 = origin + Near(0.2f), q1 = q0 + Near(0.1f);
            switch (k % 10)
            {
                case 1: q1 = q0 + (p1 - p0); break;                                   // parallel
                case 2: q0 = p0 + 0.5f * (p1 - p0); q1 = p0 + 1.7f * (p1 - p0); break; // on one line, overlapping
                case 3: p1 = p0; break;                                               // a point against a segment
                case 4: q1 = q0; break;
                case 5: p1 = p0; q1 = q0; break;                                      // two points
                case 6: (p0, p1, q0, q1) = (new(0, 0, 0), new(-0f, 0.1f, 0), new(0.05f, -0f, -0f), new(0.05f, 0.1f, 0)); break;
                case 7: q0 = p0; q1 = p1; break;                                      // the same segment
                case 8 when k % 40 == 8: q1.Y = k % 80 == 8 ? float.NaN : float.PositiveInfinity; break;
                case 9: p1 = p0 + new Vector3(1e-7f, 0, 0); break;                    // shorter than the degenerate limit
            }
            yield return (p0, p1, q0, q1);
        }
    }

    [Fact]
    public void DistanceAndPointToSegmentInLanes_GiveTheBitsOfTheOnePairGeometry()
    {
        var pairs = AwkwardPairs(40_000).ToArray();
        int w = SegmentLanes.Width;
        for (int k = 0; k + w <= pairs.Length; k += w)
        {
            var batch = pairs.AsSpan(k, w);
            SegmentLanes.Points Lanes(Func<(Vector3 P0, Vector3 P1, Vector3 Q0, Vector3 Q1), Vector3> pick)
            {
                var x = new float[w]; var y = new float[w]; var z = new float[w];
                for (int l = 0; l < w; l++) (x[l], y[l], z[l]) = (pick(pairs[k + l]).X, pick(pairs[k + l]).Y, pick(pairs[k + l]).Z);
                return new SegmentLanes.Points(Vector256.Create(x), Vector256.Create(y), Vector256.Create(z));
            }
            SegmentLanes.Points q0 = Lanes(p => p.Q0), q1 = Lanes(p => p.Q1);
            var (p0, p1, _, _) = batch[0];
            // The finder's probe is one segment against the eight: the first pair's p side against every q side.
            Vector256<float> distance = SegmentLanes.Distance(p0, p1, q0, q1);
            Vector256<float> toMiddle = SegmentLanes.PointToSegment2(q0, p0, p1);
            for (int l = 0; l < w; l++)
            {
                var (_, _, b0, b1) = batch[l];
                float expected = Segments.Distance(p0, p1, b0, b1);
                Assert.True(SameBits(distance[l], expected), $"distance {distance[l]:R} in a lane, {expected:R} alone: {p0} {p1} {b0} {b1}");
                float expectedToMiddle = ContactFinder.PointToSegment2(b0, p0, p1);
                Assert.True(SameBits(toMiddle[l], expectedToMiddle), $"to the segment {toMiddle[l]:R} in a lane, {expectedToMiddle:R} alone: {b0} to {p0} {p1}");
            }
        }
    }

    /// <summary>
    /// Four twisted ropes and a rope lying across them, shaken at random, with particles switched off in the middle of
    /// ropes and margins from none to wide: the finder in lanes lists the pairs of the one-pair finder, in its order.
    /// </summary>
    [Fact]
    public void FinderInLanes_FindsThePairsOfTheOnePairFinderInTheSameOrder()
    {
        var shape = new TwistedRopes { Strands = 4, Turns = 1, Height = 5.6f, EndRadius = 0.4f, CoreRadius = 0.12f, ParticleCount = 64 };
        var ropes = Enumerable.Range(0, 4).Select(r => shape.Blueprint(r).Positions.ToArray()).ToList();
        ropes.Add(Enumerable.Range(0, 40).Select(i => new Vector3(-2 + 0.1f * i, -2.8f, 0.05f)).ToArray());
        var random = new Random(5);
        var lanes = new ContactFinder();
        var onePair = new ContactFinder { InLanes = false };
        Assert.True(lanes.InLanes || !SegmentLanes.Accelerated);
        int found = 0;
        for (int trial = 0; trial < 40; trial++)
        {
            ParticleArrays p = Particles(ropes, random, shake: 0.02f * (trial % 8), switchedOff: trial % 3);
            float margin = new[] { 0f, 0.02f, 0.1f, 0.5f }[trial % 4];
            lanes.Find(p, margin);
            onePair.Find(p, margin);
            Assert.Equal(onePair.PairA.AsSpan(0, onePair.PairCount).ToArray(), lanes.PairA.AsSpan(0, lanes.PairCount).ToArray());
            Assert.Equal(onePair.PairB.AsSpan(0, onePair.PairCount).ToArray(), lanes.PairB.AsSpan(0, lanes.PairCount).ToArray());
            found += lanes.PairCount;
        }
        Assert.True(found > 10_000, $"only {found} pairs found in all");
    }

    /// <summary>
    /// Ropes blown out to the float's limits (a segment so long that the sweep's reach is infinite, segments whose
    /// middles overflow to infinity): the finder in lanes still lists exactly the one-pair finder's pairs.
    /// </summary>
    [Fact]
    public void FinderInLanes_OnRopesBlownOutToInfinity_FindsThePairsOfTheOnePairFinder()
    {
        var ropes = new List<Vector3[]>
        {
            new[] { new Vector3(1.8e38f, 0, 0), new Vector3(1.8e38f, 1e20f, 0), new Vector3(1.8e38f, 2e20f, 0) },
            new[] { new Vector3(1.8e38f, 0, 0.1f), new Vector3(1.8e38f, 1e20f, 0.1f) },
            new[] { new Vector3(0, 0, 0), new Vector3(1e20f, 0, 0) },
        };
        ParticleArrays p = Particles(ropes, new Random(1), shake: 0, switchedOff: 0);
        var lanes = new ContactFinder();
        var onePair = new ContactFinder { InLanes = false };
        lanes.Find(p, 0.02f);
        onePair.Find(p, 0.02f);
        Assert.Equal(onePair.PairA.AsSpan(0, onePair.PairCount).ToArray(), lanes.PairA.AsSpan(0, lanes.PairCount).ToArray());
        Assert.Equal(onePair.PairB.AsSpan(0, onePair.PairCount).ToArray(), lanes.PairB.AsSpan(0, lanes.PairCount).ToArray());
    }

    private static ParticleArrays Particles(List<Vector3[]> ropes, Random random, float shake, int switchedOff)
    {
        var p = new ParticleArrays();
        p.Grow(ropes.Sum(r => r.Length));
        for (int r = 0; r < ropes.Count; r++)
            for (int k = 0; k < ropes[r].Length; k++)
            {
                int i = p.Count++;
                p.Position[i] = ropes[r][k] + shake * new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f);
                p.Radius[i] = 0.08f;
                p.Active[i] = random.Next(60) >= switchedOff;
                p.Rope[i] = r;
                p.IndexInRope[i] = k;
                p.NeighbourSpan[i] = 2;
            }
        return p;
    }
}
