/*
 * Checks two outputs of Generator: the random scripts that tangle a level's ropes, and the table
 * rows written for new levels. A script is replayed path by path while the test keeps each pin's
 * foothold. The row rules are run on shipped levels, whose stored rows serve as the expected
 * values.
 */
using Braidly.Engine;
using Braidly.Game;
using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

public class GeneratorTests
{
    private static AssetFiles Files => new(AppPaths.AssetsRoot);

    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(3, 6, 2)]
    [InlineData(4, 9, 3)]
    [InlineData(4, 4, 4)]
    public void AScriptPutsEveryPinOnItsFoothold_ThenMovesOnePinAtATime_AndEndsWithEveryPinOnAFootholdOfItsOwn(int ropes, int hops, int seed)
    {
        var script = new Generator(Files, seed, TextWriter.Null).Script(ropes, hops);
        var at = new char[ropes];
        for (int k = 0; k < ropes; k++)
        {
            Assert.Equal($"{(char)('A' + k)}{(char)('a' + k)}", script[k]);
            // Holds the foothold each pin stands on, which its next path must name as its start.
            at[k] = (char)('a' + k);
        }
        int played = 0, last = -1;
        foreach (var path in script.Skip(ropes))
        {
            // A path is the pin, its start, then pairs of X or Y and a foothold: "AaXcYe" takes
            // pin A from a over c to e, which is (6 - 2) / 2 = 2 hops.
            int pin = path[0] - 'A';
            Assert.InRange(pin, 0, ropes - 1);
            // A pin never has two paths in a row; its successive hops belong in one path.
            Assert.NotEqual(last, pin);
            Assert.Equal(at[pin], path[1]);
            Assert.True(path.Length % 2 == 0, path);
            for (int i = 2; i < path.Length; i += 2)
            {
                Assert.Contains(path[i], "XY");
                Assert.Contains(path[i + 1], "abcde");
                Assert.NotEqual(path[i - 1], path[i + 1]);
            }
            at[pin] = path[^1];
            played += (path.Length - 2) / 2;
            last = pin;
        }
        Assert.Equal(hops, played);
        Assert.Equal(ropes, at.Distinct().Count());
    }

    /// <summary>The rows of new levels follow the shipped ones: budgets, rewards, the gift bar, a challenge's unlock, price and prize.</summary>
    [Fact]
    public void TheRowsOfNewLevelsFollowThePatternOfTheShippedRows()
    {
        var shipped = Files.Descriptions();
        foreach (var d in shipped.Where(d => d.IsSpecial ? d.Number <= Curve.ShippedSpecial : d.Number is >= 3 and <= Curve.ShippedNormal))
        {
            var (budget, row) = d.IsSpecial ? Generator.SpecialRow(d.Number, shipped) : Generator.NormalRow(d.Number, shipped);
            Assert.Equal((d.Budget.Type, d.Budget.Slack), (budget.Type, budget.Slack));
            // The fields the generator writes are the ones compared, by DeepEquals, since == on
            // JSON nodes compares references.
            foreach (var field in row.Select(f => f.Key))
                Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(d.Row[field], row[field]), $"{d.Name}: {field} {d.Row[field]} against {row[field]}");
        }
    }
}
