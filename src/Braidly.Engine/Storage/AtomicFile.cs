using Braidly.Shared;
using System.Text;

namespace Braidly.Engine;

/// <summary>
/// Writes files so that a crash mid-write leaves either the old or the new content, never a torn one. The files
/// and their folder are the user's only (<see cref="PrivateFiles"/>).
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to disk (unless the
    /// data folder is a scratch one, <see cref="AppPaths.ScratchData"/>) and renames it over <paramref name="path"/>.
    /// <paramref name="beforeReplace"/>, when given, runs with the temporary file's path between the two: the point
    /// where a crash leaves the old file in place.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes, Action<string>? beforeReplace = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        PrivateFiles.CreateFolder(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = PrivateFiles.Open(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: !AppPaths.ScratchData);
            }
            beforeReplace?.Invoke(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}
