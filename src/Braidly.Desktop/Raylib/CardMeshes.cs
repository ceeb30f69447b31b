using E = Braidly.Engine;

namespace Braidly.Desktop.Graphics;

/// <summary>
/// The engine meshes on the graphics card, each with the pass under the top that last drew it. Every
/// <see cref="UnusedPasses"/> passes under the top, the meshes none of those passes drew (a level left behind, a hint
/// marker gone) leave the card; a mesh drawn again is uploaded again. Meshes drawn on top are kept while they are
/// drawn, also over a kept scene, where no pass under the top runs.
/// </summary>
internal sealed class CardMeshes : IDisposable
{
    /// <summary>Passes under the top a mesh may go undrawn before it leaves the card (a few seconds of moving ropes).</summary>
    public const int UnusedPasses = 240;

    private readonly List<(E.Mesh Source, GpuMesh Gpu)> meshes = new();
    private int passesUnder;

    /// <summary>Engine meshes on the card now.</summary>
    public int Count => meshes.Count;

    /// <summary>The card's copy of <paramref name="mesh"/>, which is about to be drawn.</summary>
    public GpuMesh For(E.Mesh mesh)
    {
        if (mesh.BackendHandle is not GpuMesh gpu)
        {
            gpu = new GpuMesh();
            mesh.BackendHandle = gpu;
            meshes.Add((mesh, gpu));
        }
        gpu.LastPass = passesUnder;
        return gpu;
    }

    /// <summary>A pass under the top begins.</summary>
    public void BeginPassUnder()
    {
        if (++passesUnder % UnusedPasses != 0) return;
        meshes.RemoveAll(m =>
        {
            if (passesUnder - m.Gpu.LastPass < UnusedPasses) return false;
            m.Gpu.Dispose();
            m.Source.BackendHandle = null;
            return true;
        });
    }

    public void Dispose()
    {
        foreach (var m in meshes) m.Gpu.Dispose();
        meshes.Clear();
    }
}
