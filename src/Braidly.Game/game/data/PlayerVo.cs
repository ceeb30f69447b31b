using System.Text.Json;

namespace Braidly.Game;

/// <summary>The player record: progress, coins, skins and challenge records.</summary>
[Serializable]
public sealed class PlayerVo
{
    public int currLevel = 1;
    public int currKeys;
    public int keynum = 1;
    public int inited;
    public int money;
    public int giftProgress;
    public int currSkinlv1 = 4001;
    public int currSkinlv2 = 4101;
    public int currSkinlv3 = 4201;
    public List<int> skinBag = new();
    public List<int> specialMap = new();

    private static readonly JsonSerializerOptions jsonOptions = new() { IncludeFields = true, AllowTrailingCommas = true };

    /// <summary>Reads the record from the JSON of "player.json" (members named like the fields).</summary>
    public static PlayerVo FromJson(string json)
    {
        var p = JsonSerializer.Deserialize<PlayerVo>(json, jsonOptions) ?? throw new JsonException("player.json holds no record");
        p.skinBag ??= new List<int>();
        p.specialMap ??= new List<int>();
        return p;
    }

    public string ToJson() => JsonSerializer.Serialize(this, jsonOptions);

    /// <summary>The record value stored for special level <paramref name="id"/> (first pair with that id), or null.</summary>
    public int? GetSpecialRecord(int id)
    {
        for (int i = 0; i + 1 < specialMap.Count; i += 2)
            if (specialMap[i] == id) return specialMap[i + 1];
        return null;
    }
}
