using Braidly.Desktop.Graphics;
using Braidly.Engine;

namespace Braidly.Desktop.Tests;

/// <summary>Which meshes stay on the graphics card as levels come and go (nothing is uploaded here: no window).</summary>
public class CardMeshesTests
{
    [Fact]
    public void A_mesh_no_longer_drawn_leaves_the_card_and_one_drawn_again_comes_back()
    {
        var card = new CardMeshes();
        Mesh board = new() { Name = "board" }, oldLevel = new() { Name = "old level" };
        for (int pass = 0; pass < 10; pass++)
        {
            card.BeginPassUnder();
            card.For(board);
            card.For(oldLevel);
        }
        for (int pass = 0; pass < 2 * CardMeshes.UnusedPasses; pass++)
        {
            card.BeginPassUnder();
            card.For(board);
        }
        Assert.Equal(1, card.Count);
        Assert.Null(oldLevel.BackendHandle);
        Assert.NotNull(board.BackendHandle);

        card.For(oldLevel);
        Assert.Equal(2, card.Count);
        Assert.Same(oldLevel.BackendHandle, card.For(oldLevel));
    }

    [Fact]
    public void A_mesh_drawn_on_top_of_a_kept_scene_stays_while_drawn_and_leaves_after()
    {
        var card = new CardMeshes();
        Mesh board = new() { Name = "board" }, marker = new() { Name = "hint ring" };
        card.BeginPassUnder();
        card.For(board);
        // the scene is kept: many frames draw only the marker, and no pass under the top runs
        for (int frame = 0; frame < 3 * CardMeshes.UnusedPasses; frame++) card.For(marker);
        card.BeginPassUnder();
        card.For(board);
        Assert.Equal(2, card.Count);

        // the marker is gone and the ropes move: passes under the top go on without it
        for (int pass = 0; pass < 2 * CardMeshes.UnusedPasses; pass++)
        {
            card.BeginPassUnder();
            card.For(board);
        }
        Assert.Null(marker.BackendHandle);
        Assert.Equal(1, card.Count);
    }
}
