using System.Runtime.InteropServices;
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Foundation;

/// <summary>How the start-up reads "player.save" when it was left behind by a crash, lacks rights, comes from another build or names a level the table lacks.</summary>
public class SaveStartupTests : GameTestBase
{
    private string SavePath => Path.Combine(DataDir, DataControl.SaveFileName);
    private string BadPath => Path.Combine(DataDir, DataControl.BadSaveFileName);

    private static PlayerVo Record(int level = 7, int money = 4321) => new()
    {
        currLevel = level, currKeys = 2, keynum = 2, money = money, giftProgress = 30,
        currSkinlv1 = 4003, skinBag = new List<int> { 4001, 4101, 4201, 4003 }, specialMap = new List<int> { 5001, -1 },
    };

    /// <summary>Starts a new run on the same data folder, as the game does after it was closed or killed.</summary>
    private DataControl Restart()
    {
        BeginRun();
        return LoadData();
    }

    private sealed class Crash : Exception { }

    [Fact]
    public void A_crash_between_writing_and_renaming_the_save_leaves_the_previous_record_whole()
    {
        var data = LoadData();
        data.Player.money = 77;
        data.SaveGame();
        int? writtenMoney = null;
        data.beforeSaveReplace = tmp =>
        {
            using (var written = File.OpenRead(tmp)) writtenMoney = PlayerSaveFormat.Read(written).money;
            throw new Crash(); // the process dies here: nothing after this point runs
        };
        data.Player.money = 78;
        Assert.Throws<Crash>(data.SaveGame);
        Assert.Equal(78, writtenMoney); // the new record was complete on disk before the rename

        var after = Restart();
        Assert.Equal(77, after.Player.money);
        Assert.False(File.Exists(BadPath), "the previous save was taken for a bad one");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setfsuid(uint fsuid);

    /// <summary>
    /// Runs <paramref name="action"/> on this thread without the right to read <paramref name="file"/>. Root reads any
    /// file, so as root the thread's file-system user becomes "nobody" meanwhile (Linux keeps it per thread).
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void WithoutReadRight(string file, Action action)
    {
        File.SetUnixFileMode(file, UnixFileMode.None);
        File.SetUnixFileMode(Path.GetDirectoryName(file)!, (UnixFileMode)0x1FF); // rwx for all: "nobody" may still move files in it
        bool root = Environment.IsPrivilegedProcess;
        if (root) setfsuid(65534);
        try { action(); }
        finally
        {
            if (root) setfsuid(0);
        }
    }

    [Fact]
    public void A_save_the_game_has_no_right_to_read_is_set_aside_and_the_game_starts_from_player_json()
    {
        if (!OperatingSystem.IsLinux()) return; // file rights are tried on Linux
        File.WriteAllBytes(SavePath, PlayerSaveFormat.Write(Record()));
        bool loaded = true;
        WithoutReadRight(SavePath, () => loaded = DataControl.Instance.LoadGame());
        Assert.False(loaded);
        Assert.True(File.Exists(BadPath));
        Assert.False(File.Exists(SavePath));
        Assert.True(LoggedContaining(DebugLevel.Warning, "player.save unreadable"));

        var data = LoadData();
        Assert.Equal(1, data.Player.currLevel);
        Assert.Equal(1, PlayerSaveFormat.Read(File.OpenRead(SavePath)).currLevel);
    }

    public static TheoryData<string, string, string> OtherBuilds() => new()
    {
        { "no namespace, the engine's script library", "PlayerVo", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null" },
        { "another namespace and library", "Morvane.Braidly.Data.PlayerVo", "Braidly, Version=2.3.0.0, Culture=neutral, PublicKeyToken=null" },
    };

    [Theory]
    [MemberData(nameof(OtherBuilds))]
    public void A_player_record_written_by_another_build_is_read_not_set_aside(string kind, string typeName, string library)
    {
        var bytes = PlayerSaveFormat.Write(Record())
            .ReplacePrefixedString(PlayerSaveFormat.RecordTypeName, typeName)
            .ReplacePrefixedString(typeof(PlayerVo).Assembly.FullName!, library);
        File.WriteAllBytes(SavePath, bytes);
        var data = LoadData();
        Assert.True(Record().ToJson() == data.Player.ToJson(), kind);
        Assert.False(File.Exists(BadPath), kind);
    }

    [Theory]
    [InlineData(999, int.MaxValue)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_level_beyond_the_table_is_clamped_to_the_nearest_level_with_a_warning_and_saved(int stored, int expected)
    {
        File.WriteAllBytes(SavePath, PlayerSaveFormat.Write(Record(level: stored)));
        var data = LoadData();
        int level = expected == int.MaxValue ? data.SceneRows().Max(r => r.Level) : expected;
        Assert.Equal(level, data.Player.currLevel);
        Assert.NotNull(data.getMapVoByLevel(-1));
        Assert.True(LoggedContaining(DebugLevel.Warning, $"level {stored} is not in Stage.json"));
        Assert.Equal(level, PlayerSaveFormat.Read(File.OpenRead(SavePath)).currLevel);
        Assert.Equal(4321, data.Player.money); // the rest of the record is kept
    }

    [Fact]
    public void A_level_the_table_has_is_left_alone()
    {
        File.WriteAllBytes(SavePath, PlayerSaveFormat.Write(Record(level: 7)));
        var data = LoadData();
        Assert.Equal(7, data.Player.currLevel);
        Assert.False(LoggedContaining(DebugLevel.Warning, "is not in Stage.json"));
    }

    [Fact]
    public void The_start_up_with_a_level_beyond_the_table_opens_the_last_level()
    {
        RegisterBareLevelScenes();
        File.WriteAllBytes(SavePath, PlayerSaveFormat.Write(Record(level: 999)));
        SceneManager.LoadNow(GameStartup.LaunchScene);
        Assert.True(EngineLoop.PumpUntil(() => GameControl.HasInstance && GameControl.Instance.currScene != GameStartup.LaunchScene, TimeSpan.FromSeconds(30)),
            "the game stayed on the launch scene");
        var data = DataControl.Instance;
        Assert.Equal(Assert.IsType<SceneVo>(data.SceneRows().MaxBy(r => r.Level)).Scene, GameControl.Instance.currScene);
    }
}

internal static class PrefixedText
{
    /// <summary>Replaces a string written with a one-byte length prefix (shorter than 128 bytes) by another.</summary>
    public static byte[] ReplacePrefixedString(this byte[] bytes, string from, string to)
    {
        var a = System.Text.Encoding.UTF8.GetBytes(from);
        var b = System.Text.Encoding.UTF8.GetBytes(to);
        Assert.True(a.Length < 128 && b.Length < 128);
        var pattern = new[] { (byte)a.Length }.Concat(a).ToArray();
        int at = bytes.AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, $"\"{from}\" is not in the bytes");
        return bytes.Take(at).Append((byte)b.Length).Concat(b).Concat(bytes.Skip(at + pattern.Length)).ToArray();
    }
}
