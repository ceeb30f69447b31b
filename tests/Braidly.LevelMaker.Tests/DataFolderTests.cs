/*
 * Checks that asking Worker.DataFolder for a folder also clears the leftovers of dead processes.
 * The process number at the end of a folder's name decides: one real process has ended and another
 * still sleeps, so both cases rest on live system state. The parent folder is unique to the test,
 * which keeps the tools' real folders out of reach.
 */
using System.Diagnostics;
using Braidly.LevelMaker;

namespace Braidly.LevelMaker.Tests;

/// <summary>The tools' folders for the played game's data: one a process, and none left behind by a process that ended.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string parent = Path.Combine(Path.GetTempPath(), "braidly-datafolders-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(parent, true); } catch (IOException) { }
    }

    [Fact]
    public void ANewFolder_TakesAwayTheFoldersOfProcessesThatEnded_AndKeepsThoseOfRunningOnes()
    {
        using var ended = Process.Start("true")!;
        ended.WaitForExit();
        using var running = Process.Start("sleep", "60")!;
        try
        {
            string left = Path.Combine(parent, "braidly-levelworker-" + ended.Id);
            Directory.CreateDirectory(left);
            // A file inside makes the folder non-empty, so taking it away needs a recursive
            // delete.
            File.WriteAllText(Path.Combine(left, "player.save"), "{}");
            string alive = Path.Combine(parent, "braidly-agree-" + running.Id);
            Directory.CreateDirectory(alive);
            // A name without a process number must be left alone.
            string other = Path.Combine(parent, "notes");
            Directory.CreateDirectory(other);

            string mine = Worker.DataFolder("braidly-levelmaker", parent);

            Assert.Equal(Path.Combine(parent, "braidly-levelmaker-" + Environment.ProcessId), mine);
            Assert.False(Directory.Exists(left), "the folder of a process that ended is still there");
            Assert.True(Directory.Exists(alive), "the folder of a running process was taken away");
            Assert.True(Directory.Exists(other));
        }
        finally
        {
            running.Kill();
        }
    }
}
