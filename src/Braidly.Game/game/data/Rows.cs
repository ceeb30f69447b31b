using System.Text.Json;
using System.Text.Json.Serialization;

namespace Braidly.Game;

/// <summary>One normal level ("Stage.json").</summary>
public sealed class SceneVo
{
    public int ID { get; set; }
    public int Level { get; set; }
    public string Scene { get; set; } = "";
    public int RequireType { get; set; }
    public int RopeNum { get; set; }
    public int Value { get; set; }
    public string RopePrefab { get; set; } = "";
    public int Reward { get; set; }
    public int GiftProgress { get; set; }
    public string GiftReward { get; set; } = "";
    public string BGC { get; set; } = "";
    public string Acolor { get; set; } = "";
    public string Bcolor { get; set; } = "";
    public string Ccolor { get; set; } = "";
    public string Dcolor { get; set; } = "";
    public string Ecolor { get; set; } = "";
}

/// <summary>One special (challenge) level ("StageSpecial.json").</summary>
public sealed class StageSpecialVo
{
    public int ID { get; set; }
    public int Level { get; set; }
    public int Type { get; set; }
    public string Scene { get; set; } = "";
    public int RopeNum { get; set; }
    public string RopePrefab { get; set; } = "";
    public int Unlock { get; set; }
    public int Value { get; set; }
    public int CoinRequire { get; set; }
    public int Reward { get; set; }
    public string BGC { get; set; } = "";
    public string Acolor { get; set; } = "";
    public string Bcolor { get; set; } = "";
    public string Ccolor { get; set; } = "";
    public string Dcolor { get; set; } = "";
    public string Ecolor { get; set; } = "";
    public float RopeDistance { get; set; }
}

/// <summary>One skin ("Skin.json"): type 1 rope material, 2 pin model, 3 hanging decoration.</summary>
public sealed class SkinVo
{
    public int ID { get; set; }
    public int Type { get; set; }
    public string Prefab { get; set; } = "";
    public int UnlockType { get; set; }
    public int Weight { get; set; }
    public string Icon { get; set; } = "";
}

/// <summary>Keys needed to open a chest ("KeyRequire.json").</summary>
public sealed class KeyVo
{
    public int ID { get; set; } = 1;
    public int KeyNumber { get; set; }
    public int KnotNumber { get; set; }
}

/// <summary>A global setting ("global_map.json"); its value is a decimal integer.</summary>
public sealed class GlobalVo
{
    /// <summary>Keys a chest needs when "KeyRequire.json" has no row for the player's key count.</summary>
    public const int KeysPerChest = 1001;
    /// <summary>The coins a skin draw costs; at this many coins the skin button is marked new.</summary>
    public const int SkinDrawPrice = 1002;
    /// <summary>The coins a video in the skin screen pays.</summary>
    public const int SkinVideoCoins = 1003;
    /// <summary>The weights of the key chest's three draw outcomes.</summary>
    public const int ChestWeight1 = 1004, ChestWeight2 = 1005, ChestWeight3 = 1006;
    /// <summary>The price of a hint: a number of coins, or "video".</summary>
    public const int HintPrice = 1007;

    public int ID { get; set; }
    public string Des { get; set; } = "";
    public string Value { get; set; } = "";
}

/// <summary>Working record of the weighted skin draw: draws in [index_start, index_end) pick skin <c>wid</c>.</summary>
public sealed class WeightInfoVo
{
    public int wid;
    public int weightnum;
    public int index_start;
    public int index_end;
}

/// <summary>A table file: one object with the member "data", an array of rows in file order. A text column a row leaves out reads as "".</summary>
public class DataTable<TRow>
{
    [JsonPropertyName("data")]
    public List<TRow> data { get; set; } = new();

    private static readonly JsonSerializerOptions options = new()
    {
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static T Parse<T>(string json) where T : DataTable<TRow>
    {
        var table = JsonSerializer.Deserialize<T>(json, options) ?? throw new JsonException("the file holds no table");
        if (table.data == null) throw new JsonException("the table has no \"data\" array");
        table.data.RemoveAll(r => r == null);
        return table;
    }
}

public sealed class SceneMap : DataTable<SceneVo> { }
public sealed class StageSpecialMap : DataTable<StageSpecialVo> { }
public sealed class SkinMap : DataTable<SkinVo> { }
public sealed class KeyMap : DataTable<KeyVo> { }
public sealed class GlobalMap : DataTable<GlobalVo> { }
