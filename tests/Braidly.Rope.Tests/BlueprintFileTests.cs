/*
 * Checks that rope blueprints survive saving and loading, that registered blueprints are found by
 * resource path, that clones share no data with their source, and that malformed JSON is rejected
 * with a reason. File tests write under a temporary folder and point the process-wide
 * Resources.Root at it before calling Load, which turns a resource path into a file there. The
 * malformed cases go straight to Parse and need no file.
 */
using System.Numerics;
using Braidly.Engine;
using Braidly.Rope.Blueprints;

namespace Braidly.Rope.Tests;

public class BlueprintFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder name. The
    /// folder itself appears only when a test writes to it, which is why Dispose checks that it
    /// exists.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "braidly-rope-" + Guid.NewGuid().ToString("N"));

    public BlueprintFileTests() => Braidly.Engine.Engine.Begin();

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The values are picked to strain a round trip: 1e-7 and 0.1234567 need full float precision,
    /// the quotes in the group name need escaping, and one particle is inactive. The extra group
    /// goes in at index 1, between the start and end groups that FromPositions makes.
    /// </summary>
    private static RopeBlueprint Sample()
    {
        var blueprint = RopeBlueprint.FromPositions(new[]
        {
            new Vector3(0.1f, 0, 0), new Vector3(0.1f, -0.1f, 1e-7f), new Vector3(0.1234567f, -0.2f, -0.3f),
        }, radius: 0.08f, mass: 0.05f, restLength: 0.11f);
        blueprint.Active.AddRange(new[] { true, true, false });
        blueprint.Groups.Insert(1, new ParticleGroup("mid \"knot\"", new[] { 1, 2 }));
        return blueprint;
    }

    [Fact]
    public void SavedBlueprint_LoadsBackByResourcePath_Unchanged()
    {
        RopeBlueprint original = Sample();
        RopeBlueprintFile.Save(original, RopeBlueprintFile.FileFor(_root, "Blueprint/level7/rope2"));
        Resources.Root = _root;

        RopeBlueprint? loaded = RopeBlueprintFile.Load("Blueprint/level7/rope2");

        Assert.NotNull(loaded);
        Assert.Equal(original.Positions, loaded.Positions);
        Assert.Equal(original.Active, loaded.Active);
        Assert.Equal(original.ParticleRadius, loaded.ParticleRadius);
        Assert.Equal(original.ParticleMass, loaded.ParticleMass);
        Assert.Equal(original.RestLength, loaded.RestLength);
        // Groups are compared by their text, so this covers only what ToString includes.
        Assert.Equal(original.Groups.Select(g => g.ToString()), loaded.Groups.Select(g => g.ToString()));
        Assert.Equal("start", loaded.FirstGroup?.Name);
        Assert.Equal("end", loaded.LastGroup?.Name);
        // A finished save must leave no .tmp file beside the result.
        Assert.False(File.Exists(RopeBlueprintFile.FileFor(_root, "Blueprint/level7/rope2") + ".tmp"));
    }

    [Fact]
    public void Load_PrefersARegisteredBlueprint_AndReturnsNullWhenThereIsNone()
    {
        Resources.Root = _root;
        // Nothing is registered or on disk under this path yet, so a missing blueprint gives null
        // and not an exception.
        Assert.Null(RopeBlueprintFile.Load("Blueprint/special3/rope1"));
        RopeBlueprint registered = Sample();
        Resources.Register("Blueprint/special3/rope1", registered);
        Assert.Same(registered, RopeBlueprintFile.Load("Blueprint/special3/rope1"));
    }

    [Fact]
    public void Clone_IsIndependentOfTheOriginal()
    {
        RopeBlueprint original = Sample();
        RopeBlueprint copy = original.Clone();
        // One edit goes into each of the copy's lists, including the index list nested in a group,
        // so a clone that shared any of the three would show the change in the original.
        copy.Positions[0] = Vector3.One;
        copy.Groups[0].ParticleIndices.Add(2);
        copy.Active[2] = true;
        Assert.Equal(new Vector3(0.1f, 0, 0), original.Positions[0]);
        Assert.Single(original.Groups[0].ParticleIndices);
        Assert.False(original.Active[2]);
    }

    /// <summary>
    /// Each row pairs a label with JSON that breaks one rule. For example, 1e39 is beyond the float
    /// maximum of about 3.4e38, and group index 2 is out of range because two particles allow only
    /// 0 and 1.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not json", "{ \"particleRadius\": " },
        { "wrong format", """{ "format": "something-else", "particleRadius": 0.08, "particleMass": 1, "positions": [[0,0,0],[0,1,0]] }""" },
        { "newer version", """{ "version": 2, "particleRadius": 0.08, "particleMass": 1, "positions": [[0,0,0],[0,1,0]] }""" },
        { "no radius", """{ "particleMass": 1, "positions": [[0,0,0],[0,1,0]] }""" },
        { "zero radius", """{ "particleRadius": 0, "particleMass": 1, "positions": [[0,0,0],[0,1,0]] }""" },
        { "negative mass", """{ "particleRadius": 0.08, "particleMass": -1, "positions": [[0,0,0],[0,1,0]] }""" },
        { "one particle", """{ "particleRadius": 0.08, "particleMass": 1, "positions": [[0,0,0]] }""" },
        { "short position", """{ "particleRadius": 0.08, "particleMass": 1, "positions": [[0,0],[0,1,0]] }""" },
        { "text coordinate", """{ "particleRadius": 0.08, "particleMass": 1, "positions": [["0",0,0],[0,1,0]] }""" },
        { "huge coordinate", """{ "particleRadius": 0.08, "particleMass": 1, "positions": [[1e39,0,0],[0,1,0]] }""" },
        { "all on one point", """{ "particleRadius": 0.08, "particleMass": 1, "positions": [[0,0,0],[0,0,0]] }""" },
        { "group index out of range", """{ "particleRadius": 0.08, "particleMass": 1, "positions": [[0,0,0],[0,1,0]], "groups": [{ "name": "end", "particles": [2] }] }""" },
        { "fractional index", """{ "particleRadius": 0.08, "particleMass": 1, "positions": [[0,0,0],[0,1,0]], "groups": [{ "name": "end", "particles": [1.5] }] }""" },
        { "active flags miscounted", """{ "particleRadius": 0.08, "particleMass": 1, "positions": [[0,0,0],[0,1,0]], "active": [true] }""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_IsRejectedWithAReason(string problem, string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => RopeBlueprintFile.Parse(json));
        // The wording is left open; the label only tells which row failed.
        Assert.False(string.IsNullOrWhiteSpace(e.Message), problem);
    }

    [Fact]
    public void BrokenResourceFile_NamesTheResourceInTheError()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Blueprint", "level1"));
        // Mass and positions are missing, so parsing fails, and Load must add the resource path to
        // the message.
        File.WriteAllText(Path.Combine(_root, "Blueprint", "level1", "rope1.json"), """{ "particleRadius": 0.08 }""");
        Resources.Root = _root;
        var e = Assert.Throws<InvalidDataException>(() => RopeBlueprintFile.Load("Blueprint/level1/rope1"));
        Assert.Contains("Blueprint/level1/rope1", e.Message);
    }

    [Fact]
    public void MinimalFile_DefaultsToAllActiveAndMeanSpacing()
    {
        RopeBlueprint b = RopeBlueprintFile.Parse("""{ "particleRadius": 0.08, "particleMass": 0.05, "positions": [[0,0,0],[0,-0.1,0],[0,-0.3,0]] }""");
        Assert.True(b.IsActive(2));
        // The gaps are 0.1 and 0.2, so with no rest length in the file the mean, 0.15, is used.
        Assert.Equal(0.15f, b.EffectiveRestLength(), 5);
        Assert.Null(b.FirstGroup);
    }
}
