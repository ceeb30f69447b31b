/*
 * Checks how the game's data is loaded, looked up, drawn from at random, saved and recovered from
 * a bad save. Tests that need the shipped tables call LoadData, which pumps frames until tables
 * and record are in; the draw tests put a small skin table straight into DataControl.Instance and
 * script the numbers through GameRandom. xunit makes a new test object per case, so the base
 * constructor begins a new session and data folder every time. The start-up tests copy the tables,
 * point AppPaths.AssetsRoot at the copy and reset it afterwards.
 */
using System.Formats.Nrbf;
using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Foundation;

/// <summary>Returns scripted draws, so weighted picks can be checked draw by draw.</summary>
internal sealed class ScriptedRandom : Random
{
    /// <summary>
    /// Draws are handed out in the order given, and one too many throws on the empty queue, so a
    /// script also limits how many draws the code under test may take.
    /// </summary>
    private readonly Queue<int> draws;
    public ScriptedRandom(params int[] draws) => this.draws = new Queue<int>(draws);
    /// <summary>
    /// The bounds are ignored, so a script must hold numbers that fit the range the caller asks
    /// for. Other overloads of Next do not read the script.
    /// </summary>
    public override int Next(int minValue, int maxValue) => draws.Dequeue();
}

public class DataTests : GameTestBase
{
    private string SavePath => Path.Combine(DataDir, "player.save");

    [Fact]
    public void First_run_takes_the_record_from_player_json_and_writes_player_save()
    {
        // The data folder holds no save yet, so the record has to come from player.json, and
        // loading alone must write player.save.
        var data = LoadData();
        Assert.Equal(1, data.Player.currLevel);
        Assert.Equal(new[] { 4001, 4101, 4201 }, data.Player.skinBag);
        Assert.True(File.Exists(SavePath));
        Assert.True(Logged("globalmap:200"));
        Assert.True(Logged("StageSpecialMap:200"));
    }

    [Fact]
    public void Lookups_follow_the_tables_and_the_record()
    {
        var data = LoadData();
        // -1 stands for the player's current level: it gives level 1 here and level 3 once
        // currLevel is changed below, without a reload.
        Assert.Equal("level1", data.RequireLevel(-1).Scene);
        data.Player.currLevel = 3;
        Assert.Equal(3, data.RequireLevel(-1).Level);
        Assert.Null(data.getMapVoByLevel(999));
        Assert.Equal(4101, data.getSkinInfoById(4101)!.ID);
        Assert.Equal(2, data.getSkinInfoById(4101)!.Type);
        Assert.Equal(6, data.getGlobalInt(1001));
        Assert.Equal(3, data.getKeyVoByNumber(1)!.KnotNumber);
        Assert.Null(data.getKeyVoByNumber(99));
        Assert.Equal(3, data.getCurrSpecialLevel(3)!.Unlock);
        Assert.Null(data.getCurrSpecialLevel(999));
        Assert.Null(data.getSpecialById(-5));
        Assert.Null(data.getGlobalInfoById(999));
        Assert.Null(data.getSkinInfoById(999));

        var allPins = data.getSkinInfoByLv(2);
        var newPins = data.getNewSkinsInfoByLv(2);
        Assert.Contains(allPins, s => s.ID == 4101);
        Assert.DoesNotContain(newPins, s => s.ID == 4101); // owned
        // The starting bag is 4001, 4101 and 4201, and of these just 4101 is in the list for type
        // 2, so leaving out owned skins shortens it by exactly one.
        Assert.Equal(allPins.Count - 1, newPins.Count);
    }

    /// <summary>
    /// Sets up a draw without loading files: the table holds the given skins in the given order,
    /// which fixes their intervals, and the new record owns none of them.
    /// </summary>
    private static DataControl WithSkins(params (int Id, int Type, int Weight)[] skins)
    {
        var data = DataControl.Instance;
        data.skinMap = new SkinMap();
        data.skinMap.data.AddRange(skins.Select(s => new SkinVo { ID = s.Id, Type = s.Type, Weight = s.Weight }));
        data.playerVo = new PlayerVo();
        return data;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void Weighted_draw_maps_each_draw_to_its_interval(int draw, int expectedId)
    {
        // Type 1 has weights 3 and 1, a total of 4: draws 0 to 2 fall to skin 1 and draw 3 to skin
        // 2. Skin 3 is of type 2, so its weight of 50 must not widen the range.
        var data = WithSkins((1, 1, 3), (2, 1, 1), (3, 2, 50));
        GameRandom.Use(new ScriptedRandom(draw));
        Assert.Equal(expectedId, data.getLuckSkinBy(1)!.ID);
    }

    [Fact]
    public void Weighted_draw_with_everything_owned_or_all_weights_zero()
    {
        var data = WithSkins((1, 1, 0), (2, 1, 0), (3, 3, 5));
        // One scripted number is enough because the weighted step takes no draw when the total is
        // 0; the uniform pick uses it as an index into skins 1 and 2.
        GameRandom.Use(new ScriptedRandom(1));
        Assert.Equal(2, data.getLuckSkinBy(1)!.ID); // total 0: r is 0 and misses, then a uniform pick (index 1)
        data.Player.skinBag.AddRange(new[] { 1, 2 });
        // The script is used up by now, so the null for a fully owned type has to come before any
        // draw is taken.
        Assert.Null(data.getLuckSkinBy(1));
        // A draw of 4 lies inside the weight of 5 that skin 3 has, so it would be picked if its
        // type were let in.
        GameRandom.Use(new ScriptedRandom(4));
        Assert.Null(data.getLuckAllSkinBy()); // type 3 never counts
    }

    [Fact]
    public void Weighted_draw_of_any_skin_takes_ropes_and_pins_only()
    {
        // Without type 3 the total is 2, so draw 0 gives skin 2 and draw 1 gives skin 3. Were skin
        // 1 counted, its weight of 5 at the front would catch both draws.
        var data = WithSkins((1, 3, 5), (2, 1, 1), (3, 2, 1));
        GameRandom.Use(new ScriptedRandom(0, 1));
        Assert.Equal(2, data.getLuckAllSkinBy()!.ID);
        Assert.Equal(3, data.getLuckAllSkinBy()!.ID);
    }

    [Fact]
    public void Counters_read_zero_until_written_and_persist_in_preferences()
    {
        var data = DataControl.Instance;
        Assert.Equal(0, data.ReviveTimes);
        data.ReviveTimes = 2;
        data.ChallengeTimes += 1;
        Assert.Equal(2, Preferences.GetInt("reviveTimes"));
        Assert.Equal(1, data.ChallengeTimes);

        // The counters must be stored before BeginRun ends this session; afterwards
        // DataControl.Instance is a new object, so the values read below can only come from the
        // preferences.
        Preferences.Save();
        BeginRun(); // the next run reads what this one stored
        Assert.Equal(2, DataControl.Instance.ReviveTimes);
        Assert.Equal(1, DataControl.Instance.ChallengeTimes);
    }

    [Fact]
    public void The_data_counts_as_loaded_only_with_every_table_and_the_record()
    {
        var data = LoadData();
        Assert.True(data.IsLoaded);
        // The fields are found by name through reflection, so a renamed one breaks this test only
        // at run time, and a newly added table has to be listed here by hand.
        var fields = new[] { "sceneMap", "globalMap", "skinMap", "specialMap", "keyMap", "playerVo" }.Select(n => typeof(DataControl).GetField(n)!);
        foreach (var f in fields)
        {
            var kept = f.GetValue(data);
            f.SetValue(data, null);
            Assert.False(data.IsLoaded, f.Name + " missing");
            // The value is put back before the next pass, so that exactly one field is missing at
            // a time and each is shown to matter by itself.
            f.SetValue(data, kept);
        }
    }

    [Fact]
    public void Special_record_lookup_takes_the_first_pair()
    {
        // The list is flat, with an id followed by its value. 5001 occurs at index 0 with -1 and
        // again at index 4 with 3, and the first one wins. A stored -1 differs from null, which
        // means the id is absent.
        var p = new PlayerVo { specialMap = new List<int> { 5001, -1, 5002, 7, 5001, 3 } };
        Assert.Equal(-1, p.GetSpecialRecord(5001));
        Assert.Equal(7, p.GetSpecialRecord(5002));
        Assert.Null(p.GetSpecialRecord(5003));
    }

    /// <summary>
    /// The nine numbers all differ, so two fields swapped in the format would show. Five skins
    /// added one by one make the list grow from 4 to 8 slots, which leaves unused slots for the
    /// capacity check.
    /// </summary>
    private static PlayerVo Sample() => new()
    {
        currLevel = 17, currKeys = 4, keynum = 3, inited = 1, money = 123456, giftProgress = 60,
        currSkinlv1 = 4003, currSkinlv2 = 4104, currSkinlv3 = 4202,
        skinBag = new List<int> { 4001, 4101, 4201, 4003, 4104 },
        specialMap = new List<int> { 5001, -1, 5002, 9 },
    };

    [Fact]
    public void The_save_round_trips_every_field()
    {
        var p = Sample();
        var back = PlayerSaveFormat.Read(new MemoryStream(PlayerSaveFormat.Write(p)));
        Assert.Equal(p.ToJson(), back.ToJson());
        // A new record is tried as well, to cover lists and numbers that were never filled in.
        var empty = PlayerSaveFormat.Read(new MemoryStream(PlayerSaveFormat.Write(new PlayerVo())));
        Assert.Equal(new PlayerVo().ToJson(), empty.ToJson());
    }

    [Fact]
    public void The_save_is_a_remoting_binary_graph_with_eleven_members_and_lists_at_capacity()
    {
        var p = Sample();
        var bytes = PlayerSaveFormat.Write(p);
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(bytes));
        // The bytes are decoded with the platform's own NRBF reader rather than
        // PlayerSaveFormat.Read, so an error shared by Write and Read cannot hide.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal("Braidly.Game.PlayerVo", root.TypeName.FullName);
        // The comparison covers the order of the members as well as their names.
        Assert.Equal(new[] { "currLevel", "currKeys", "keynum", "inited", "money", "giftProgress", "currSkinlv1", "currSkinlv2", "currSkinlv3", "skinBag", "specialMap" },
            root.MemberNames);
        var bag = root.GetClassRecord("skinBag");
        var items = ((SZArrayRecord<int>)bag!.GetArrayRecord("_items")!).GetArray();
        // The list's whole inner array is stored, not just its used part: 8 items for 5 skins,
        // with _size telling how many count and the other 3 being zero.
        Assert.Equal(p.skinBag.Capacity, items.Length);
        Assert.Equal(5, bag.GetInt32("_size"));
        Assert.All(items.Skip(5), v => Assert.Equal(0, v));
        Assert.Equal(123456, root.GetInt32("money"));
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_leaves_no_temporary()
    {
        var data = LoadData();
        data.Player.money = 77;
        data.SaveGame();
        // The second save meets a file that is already there, so it has to replace it; the filter
        // on "player" below would also show a leftover or set-aside copy.
        data.Player.money = 78;
        data.SaveGame();
        Assert.Equal(new[] { "player.save" }, Directory.GetFiles(DataDir).Select(Path.GetFileName).Where(f => f!.Contains("player")));
        Assert.DoesNotContain(Directory.GetFiles(DataDir), f => f.EndsWith(".tmp"));
        Assert.Equal(78, PlayerSaveFormat.Read(File.OpenRead(SavePath)).money);
    }

    /// <summary>
    /// Each case fails at a different point of reading. The replaced class name has the same 21
    /// characters as the real one, so the length stored before it stays right and only the name is
    /// wrong.
    /// </summary>
    public static TheoryData<string, byte[]> BadSaves() => new()
    {
        { "truncated", PlayerSaveFormat.Write(Sample()).Take(60).ToArray() },
        { "garbage", Enumerable.Range(0, 200).Select(i => (byte)(i * 37)).ToArray() },
        { "empty", Array.Empty<byte>() },
        { "another class", PlayerSaveFormat.Write(Sample()).AsSpan().ToArray().ReplaceAscii("Braidly.Game.PlayerVo", "Braidly.Game.OtherVo_") },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void An_unreadable_save_is_kept_aside_and_the_game_starts_from_player_json(string kind, byte[] content)
    {
        File.WriteAllBytes(SavePath, content);
        // With the name player.save.bad taken, the new bad save must move on to player.save.bad.1
        // and leave the older one untouched.
        File.WriteAllText(Path.Combine(DataDir, "player.save.bad"), "an older bad save");
        var data = LoadData();
        Assert.Equal(1, data.Player.currLevel);
        Assert.Equal("an older bad save", File.ReadAllText(Path.Combine(DataDir, "player.save.bad")));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(DataDir, "player.save.bad.1")));
        Assert.True(LoggedContaining(DebugLevel.Warning, "player.save unreadable"), kind);
        Assert.Equal(1, PlayerSaveFormat.Read(File.OpenRead(SavePath)).currLevel); // a good save again
    }

    /// <summary>An assets folder of the test's own with a copy of the shipped tables, to change them; its tables folder.</summary>
    private (string Assets, string Streaming) CopiedTables()
    {
        var assets = Path.Combine(DataDir, "assets");
        var streaming = Path.Combine(assets, "StreamingAssets");
        Directory.CreateDirectory(streaming);
        // The copy lies inside DataDir, so the shipped tables stay unchanged and Dispose removes
        // it with the folder. It has to be made before AssetsRoot is changed, while the path still
        // names the shipped tables.
        foreach (var f in Directory.GetFiles(AppPaths.StreamingAssetsPath)) File.Copy(f, Path.Combine(streaming, Path.GetFileName(f)));
        return (assets, streaming);
    }

    /// <summary>
    /// A table with a gap in its numbers has fewer rows than its highest level: a start level above the row count
    /// still starts that level, not the one at the count.
    /// </summary>
    [Fact]
    public void A_start_level_above_a_gap_in_the_level_table_starts_the_level_asked_for()
    {
        var (assets, streaming) = CopiedTables();
        // The changed assets root needs the resources too; a link gives it the shipped ones
        // without copying them.
        Directory.CreateSymbolicLink(Path.Combine(assets, "Resources"), AppPaths.ResourcesPath);
        string table = Path.Combine(streaming, "Stage.json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(table))!;
        var rows = root["data"]!.AsArray();
        int highest = rows.Max(r => (int)r!["Level"]!);
        // With levels 1 to 10, for instance, level 5 goes and 9 rows remain, so start level 10 is
        // above the row count yet still in the table.
        rows.Remove(rows.First(r => (int)r!["Level"]! == highest / 2));
        File.WriteAllText(table, root.ToJsonString());
        AppPaths.AssetsRoot = assets;
        try
        {
            GameStartup.StartLevel = highest;
            GameStartup.Boot();
            // The level is checked only once its stage stands with the ropes set up; on a timeout
            // PumpUntil returns false and the assertion fails.
            Assert.True(EngineLoop.PumpUntil(() => GameControl.HasInstance && GameControl.Instance.currGameStage is { ropeInited: true }, TimeSpan.FromSeconds(60)));
            Assert.Equal(highest, DataControl.Instance.Player.currLevel);
        }
        finally
        {
            GameStartup.StartLevel = null;
            AppPaths.AssetsRoot = null;
        }
    }

    [Fact]
    public void A_table_that_does_not_parse_is_reported_by_name_and_the_start_up_stops_with_a_message()
    {
        var (assets, streaming) = CopiedTables();
        // Two different failures are set up, JSON cut off in the middle and a missing file, and
        // both must end up in loadErrors.
        File.WriteAllText(Path.Combine(streaming, "Skin.json"), "{\"data\": [ {\"ID\": ");
        File.Delete(Path.Combine(streaming, "KeyRequire.json"));
        AppPaths.AssetsRoot = assets;
        try
        {
            SceneManager.LoadNow(GameStartup.LaunchScene);
            Assert.True(EngineLoop.PumpUntil(() => SceneObject.Find(StartupFailurePanel.ObjectName) != null, TimeSpan.FromSeconds(30)));
            EngineLoop.StepSeconds(0.5f);
            var shown = SceneLookups.Named(StartupFailurePanel.ObjectName).RequireInChildren<Braidly.Engine.UI.Text>().Content;
            Assert.Contains("Skin.json", shown);
            Assert.True(LoggedContaining(DebugLevel.Error, "Skin.json"));
            // Both errors need not be in when the panel appears, so the second one is waited for
            // separately.
            Assert.True(EngineLoop.PumpUntil(() => DataControl.Instance.loadErrors.Count == 2, TimeSpan.FromSeconds(30)));
            Assert.Contains(DataControl.Instance.loadErrors, e => e.StartsWith("KeyRequire.json"));
            // If a GameControl exists, it must still be on the launch scene; if there is none, the
            // start-up got no further either and the check passes.
            Assert.Equal("launch", GameControl.HasInstance ? GameControl.Instance.currScene : "launch");
        }
        finally
        {
            AppPaths.AssetsRoot = null;
        }
    }
}

internal static class ByteText
{
    /// <summary>
    /// Overwrites the first match in the given array itself and returns that same array. Both texts
    /// must have the same length, or the bytes behind the match no longer line up; a text that is
    /// not found gives index -1, and CopyTo throws.
    /// </summary>
    public static byte[] ReplaceAscii(this byte[] bytes, string from, string to)
    {
        var a = System.Text.Encoding.ASCII.GetBytes(from);
        var b = System.Text.Encoding.ASCII.GetBytes(to);
        var i = bytes.AsSpan().IndexOf(a);
        b.CopyTo(bytes, i);
        return bytes;
    }
}
