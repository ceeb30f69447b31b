/*
 * Builds small folder trees under a temporary root and checks which assets folder
 * AppPaths.FindAssets picks for a given program folder. No engine is needed, since the search
 * depends only on the start folder, the override and what is on disk. Each test creates its
 * folders first and then searches.
 */
using Braidly.Engine;

namespace Braidly.Engine.Tests.Storage;

/// <summary>Where the app finds its shipped assets, for each way it is laid out on disk.</summary>
public class AssetsFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "braidly-assets-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates the folder with a StreamingAssets folder inside it, but returns the outer path,
    /// which is what the search should give.
    /// </summary>
    private string Assets(string relative)
    {
        var assets = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.Combine(assets, "StreamingAssets"));
        return assets;
    }

    private string Folder(string relative) => Directory.CreateDirectory(Path.Combine(root, relative)).FullName;

    [Fact]
    public void An_unpacked_build_uses_the_assets_beside_it_even_inside_a_source_tree()
    {
        Assets("assets"); // a source tree's assets above the unpacked folder
        var beside = Assets("release/Braidly-1.0-linux-x64/assets");
        // Two candidates exist here, and the one directly inside the start folder must win.
        Assert.Equal(beside, AppPaths.FindAssets(Folder("release/Braidly-1.0-linux-x64"), null));
    }

    [Fact]
    public void A_macos_bundle_uses_the_assets_in_its_resources()
    {
        var bundled = Assets("Braidly.app/Contents/Resources/assets");
        Assert.Equal(bundled, AppPaths.FindAssets(Folder("Braidly.app/Contents/MacOS"), null));
    }

    [Fact]
    public void A_build_in_the_source_tree_uses_the_nearest_assets_above_it_and_the_override_wins()
    {
        var tree = Assets("assets");
        // Five levels below the root, so the search has to climb through all of them.
        var bin = Folder("src/Braidly.Desktop/bin/Release/net10.0");
        Assert.Equal(tree, AppPaths.FindAssets(bin, null));
        // An empty override counts as none.
        Assert.Equal(tree, AppPaths.FindAssets(bin, ""));
        // Not on the way up from the program folder, so only the override can lead to it.
        var other = Assets("elsewhere/assets");
        Assert.Equal(other, AppPaths.FindAssets(bin, other));
    }
}
