using System.Collections;
using System.Text.Json;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The design tables and the player record: loading, saving and every lookup.</summary>
public sealed class DataControl : BaseControl<DataControl>
{
    public const string SaveFileName = "player.save";
    public const string BadSaveFileName = "player.save.bad";

    public string filepath = "";
    /// <summary>"player.json" once the record was started from it; null while "player.save" was read.</summary>
    public string? playerPath;
    // Each table and the record are null until their file has been read (see IsLoaded).
    public SceneMap? sceneMap;
    public GlobalMap? globalMap;
    public SkinMap? skinMap;
    public StageSpecialMap? specialMap;
    public KeyMap? keyMap;
    public PlayerVo? playerVo;

    private int reviveTimes;
    private int challengeTimes;

    /// <summary>Runs between writing the new save to its temporary file and renaming it over "player.save" (tests put a crash there).</summary>
    internal Action<string>? beforeSaveReplace;

    /// <summary>Files that could not be read or parsed, with the reason; empty while all is well.</summary>
    public readonly List<string> loadErrors = new();

    /// <summary>Every table and the player record are present.</summary>
    /// <summary>The player record, for code that runs once the data is loaded (the game starts only then).</summary>
    public PlayerVo Player => playerVo ?? throw new InvalidOperationException("the player record is not loaded yet");

    /// <summary>The rows of "StageSpecial.json"; none until it is read.</summary>
    public List<StageSpecialVo> SpecialRows => specialMap?.data ?? new List<StageSpecialVo>();

    public bool IsLoaded => sceneMap != null && globalMap != null && skinMap != null && specialMap != null && keyMap != null && playerVo != null;

    public bool HasLoadError => loadErrors.Count > 0;

    private static string SavePath => Path.Combine(AppPaths.PersistentDataPath, SaveFileName);

    protected override void Awake() => filepath = AppPaths.StreamingAssetsPath;

    public void initDataMap()
    {
        Debuger.Log(AppPaths.PersistentDataPath);
        if (!LoadGame())
        {
            playerPath = Path.Combine(filepath, "player.json");
            ReadTable("player.json", text =>
            {
                playerVo = PlayerVo.FromJson(text);
                ClampLevelToTable();
                SaveGame();
            });
        }
        StartSequence(LoadTables());
    }

    private IEnumerator LoadTables()
    {
        yield return new WaitSeconds(0.1f);
        if (sceneMap == null) ReadTable("Stage.json", t =>
        {
            sceneMap = DataTable<SceneVo>.Parse<SceneMap>(t);
            ClampLevelToTable();
        }, "200");
        yield return new WaitSeconds(0.1f);
        if (globalMap == null) ReadTable("global_map.json", t => globalMap = DataTable<GlobalVo>.Parse<GlobalMap>(t), "globalmap:200");
        yield return new WaitSeconds(0.1f);
        if (skinMap == null) ReadTable("Skin.json", t => skinMap = DataTable<SkinVo>.Parse<SkinMap>(t));
        yield return new WaitSeconds(0.1f);
        if (specialMap == null) ReadTable("StageSpecial.json", t => specialMap = DataTable<StageSpecialVo>.Parse<StageSpecialMap>(t), "StageSpecialMap:200");
        yield return new WaitSeconds(0.1f);
        if (keyMap == null) ReadTable("KeyRequire.json", t => keyMap = DataTable<KeyVo>.Parse<KeyMap>(t));
    }

    /// <summary>Reads a shipped file off the main thread and parses it when it arrives; a failure is logged and kept in <see cref="loadErrors"/>.</summary>
    private void ReadTable(string file, Action<string> parse, string? responseLog = null)
    {
        AppPaths.ReadStreamingAssetAsync(file, (text, error) =>
        {
            if (text == null)
            {
                Fail(file, error ?? "not readable");
                return;
            }
            if (responseLog != null) Debuger.Log(responseLog);
            try { parse(text); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Fail(file, e.Message);
            }
        });
    }

    private void Fail(string file, string reason)
    {
        var line = $"{file}: {reason}";
        loadErrors.Add(line);
        Debuger.LogError("data file unreadable " + line);
    }

    /// <summary>Writes the record to "player.save" through a temporary file, so a crash mid-write keeps the previous save.</summary>
    public void SaveGame()
    {
        if (playerVo == null) return;
        try { AtomicFile.WriteAllBytes(SavePath, PlayerSaveFormat.Write(playerVo), beforeSaveReplace); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("player.save not written: " + e.Message);
        }
    }

    /// <summary>
    /// Reads "player.save". An unreadable file is moved aside as "player.save.bad" (an older one there is kept under a
    /// numbered name) and false is returned, so the caller starts from "player.json".
    /// </summary>
    public bool LoadGame()
    {
        if (!File.Exists(SavePath)) return false;
        try
        {
            using var f = File.OpenRead(SavePath);
            Debuger.Log("player.save length;" + f.Length);
            playerVo = PlayerSaveFormat.Read(f);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var bad = FreeBadName();
            string kept;
            try
            {
                File.Move(SavePath, bad);
                kept = "kept as " + Path.GetFileName(bad);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                kept = "not moved aside (" + moveError.Message + ")";
            }
            Debuger.LogWarning($"player.save unreadable ({e.Message}); {kept}, starting from player.json");
            return false;
        }
    }

    /// <summary>The level table's highest level number (1 without a table); with a gap in the numbers, more than its row count.</summary>
    public int HighestLevel => sceneMap is { data.Count: > 0 } table ? Math.Max(1, table.data.Max(r => r.Level)) : 1;

    /// <summary>
    /// Once the record and the level table are both in: a <c>currLevel</c> with no level row (a record from a build with
    /// more levels, or a damaged one) becomes the nearest level there is, with a warning, and the record is saved.
    /// </summary>
    private void ClampLevelToTable()
    {
        if (playerVo == null || sceneMap == null || sceneMap.data.Count == 0 || getMapVoByLevel(-1) != null) return;
        int level = Math.Clamp(playerVo.currLevel, sceneMap.data.Min(r => r.Level), HighestLevel);
        if (getMapVoByLevel(level) == null) return;
        Debuger.LogWarning($"player.save: level {playerVo.currLevel} is not in Stage.json; playing level {level}");
        playerVo.currLevel = level;
        SaveGame();
    }

    private static string FreeBadName()
    {
        var dir = AppPaths.PersistentDataPath;
        var path = Path.Combine(dir, BadSaveFileName);
        for (int i = 1; File.Exists(path); i++) path = Path.Combine(dir, $"{BadSaveFileName}.{i}");
        return path;
    }

    /// <summary>Called when the app quits.</summary>
    public void OnApplicationQuit()
    {
        if (playerVo == null) return;
        playerVo.inited = 1;
        SaveGame();
    }

    // ---- lookups ----

    public SceneVo? getMapVoByLevel(int lv)
    {
        if (lv == -1) lv = playerVo?.currLevel ?? -1;
        return sceneMap?.data.FirstOrDefault(r => r.Level == lv);
    }

    public StageSpecialVo? getCurrSpecialLevel(int lv) => specialMap?.data.FirstOrDefault(r => r.Unlock == lv);

    public StageSpecialVo? getSpecialById(int id) => specialMap?.data.FirstOrDefault(r => r.ID == id);

    public SkinVo? getSkinInfoById(int id) => skinMap?.data.FirstOrDefault(r => r.ID == id);

    public List<SkinVo> getSkinInfoByLv(int lv) => skinMap?.data.Where(r => r.Type == lv).ToList() ?? new List<SkinVo>();

    public List<SkinVo> getNewSkinsInfoByLv(int lv) =>
        skinMap?.data.Where(r => r.Type == lv && !Owns(r.ID)).ToList() ?? new List<SkinVo>();

    public KeyVo? getKeyVoByNumber(int num) => keyMap?.data.FirstOrDefault(r => r.KeyNumber == num);

    /// <summary>Keys the player's next chest needs: the key row's count for their key number, else global <see cref="GlobalVo.KeysPerChest"/>.</summary>
    public int KeysForNextChest(PlayerVo player) => getKeyVoByNumber(player.keynum)?.KnotNumber ?? getGlobalInt(GlobalVo.KeysPerChest);

    public GlobalVo? getGlobalInfoById(int id) => globalMap?.data.FirstOrDefault(r => r.ID == id);

    /// <summary>The integer value of global setting <paramref name="id"/>, or <paramref name="fallback"/>.</summary>
    public int getGlobalInt(int id, int fallback = 0) =>
        int.TryParse(getGlobalInfoById(id)?.Value, out var v) ? v : fallback;

    private bool Owns(int id) => playerVo != null && playerVo.skinBag.Contains(id);

    public SkinVo? getLuckSkinBy(int tnum) => DrawWeighted(s => s.Type == tnum);

    public SkinVo? getLuckAllSkinBy() => DrawWeighted(s => s.Type == 1 || s.Type == 2);

    private SkinVo? DrawWeighted(Func<SkinVo, bool> fits)
    {
        var candidates = skinMap?.data.Where(s => fits(s) && !Owns(s.ID)).ToList() ?? new List<SkinVo>();
        int total = candidates.Sum(s => s.Weight);
        var intervals = new List<WeightInfoVo>();
        int start = 0;
        foreach (var s in candidates)
        {
            intervals.Add(new WeightInfoVo { wid = s.ID, index_start = start, index_end = start + s.Weight });
            start += s.Weight;
        }
        int r = total > 0 ? GameRandom.Range(0, total) : 0;
        var hit = intervals.FirstOrDefault(w => w.index_start <= r && r < w.index_end);
        if (hit != null) return candidates.First(s => s.ID == hit.wid);
        if (intervals.Count == 0) return null;
        var any = intervals[GameRandom.Range(0, intervals.Count)];
        return candidates.First(s => s.ID == any.wid);
    }

    public int ReviveTimes
    {
        get => ReadCounter("reviveTimes", ref reviveTimes);
        set => WriteCounter("reviveTimes", ref reviveTimes, value);
    }

    public int ChallengeTimes
    {
        get => ReadCounter("challengeTimes", ref challengeTimes);
        set => WriteCounter("challengeTimes", ref challengeTimes, value);
    }

    /// <summary>The stored counter when the key exists (cached), else the cached value.</summary>
    private static int ReadCounter(string key, ref int cache)
    {
        if (Preferences.HasKey(key)) cache = Preferences.GetInt(key);
        return cache;
    }

    private static void WriteCounter(string key, ref int cache, int value)
    {
        cache = value;
        Preferences.SetInt(key, value);
    }
}
