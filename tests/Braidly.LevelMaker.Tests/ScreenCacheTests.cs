using System.Text.Json.Nodes;
using Braidly.Engine;
using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

/// <summary>A worker's kept screens, in a real worker process on a copy of the tables.</summary>
public sealed class ScreenCacheTests : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "braidly-screens-" + Guid.NewGuid().ToString("N"));

    public ScreenCacheTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "StreamingAssets"));
        foreach (string f in Directory.GetFiles(AppPaths.StreamingAssetsPath))
            File.Copy(f, Path.Combine(assets, "StreamingAssets", Path.GetFileName(f)));
        Directory.CreateSymbolicLink(Path.Combine(assets, "Resources"), AppPaths.ResourcesPath);
    }

    public void Dispose() => Directory.Delete(assets, true);

    /// <summary>
    /// A level's row changed between two requests (here its step budget, from 7 moves to 1) is booted again: the second
    /// search stops at the one move the row now allows, where a screen kept from the first would let it grow two.
    /// </summary>
    [Fact]
    public void ALevelWhoseRowChanged_IsBootedAgain_AndItsSearchKeepsToTheNewBudget()
    {
        var files = new AssetFiles(assets);
        using var pool = new WorkerPool(files, 1);
        Requests.SearchReply Search() => Requests.Decode<Requests.SearchReply>(pool.Ask(new[]
        {
            Requests.Encode(new Requests.Request("search", "level13", 2, MinDepth: 2)),
        })[0]);

        var before = Search();
        Assert.Null(before.Failure);
        Assert.Equal(2, before.Depth);

        var table = JsonNode.Parse(File.ReadAllText(files.TableFile(special: false)))!;
        var row = table["data"]!.AsArray().Single(r => (int)r!["Level"]! == 13)!;
        Assert.Equal(1, (int)row["RequireType"]!); // a step budget
        row["Value"] = 1;
        File.WriteAllText(files.TableFile(special: false), table.ToJsonString());

        var after = Search();
        Assert.Null(after.Failure);
        Assert.Equal(1, after.Depth);
        Assert.Equal(9, after.Nodes); // three pins, three free bottoms each
    }
}
