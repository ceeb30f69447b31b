using Braidly.Shared;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Braidly.RewardService.Hosting;
using Braidly.RewardService.Settings;
using Braidly.RewardService.Storage;

namespace Braidly.RewardService.Tests.Support;

/// <summary>A player logged in through the signed guest login, with what the login reply gave.</summary>
public sealed record Player(long UserId, string UserName, string Password, string Token, string Key, long Time)
{
    /// <summary>The common query string of the desktop client.</summary>
    public string Common =>
        $"userId={UserId}&gameId=300463&chargeGameId=300463&gameVersion=100002&appId=300463&supportType=1&channel=google.qelmarnovit"
        + "&apkVersion=100010&sdkVersion=100010&device=iphone-X&imei=&imsi=0&iccid=0&carrier=0&osInfo=&network=WIFI&radius=0"
        + $"&latitude=0&lontitude=0&token={Token}&time={Time}";

    /// <summary>The withdrawal's own pairs; a fresh request id unless <paramref name="requestId"/> repeats one.</summary>
    public string WithdrawPairs(long amount, int type = 0, string? requestId = null) =>
        $"&extractKey={Key}&extractTime={Time}&wxAppId=appId&extMoney={amount}&extractType={type}&requestId={requestId ?? NewRequestId()}";

    public static string NewRequestId() => Guid.NewGuid().ToString("N");
}

/// <summary>Talks to a running service the way the game client does.</summary>
public class RewardClient(string baseUrl, SharedSettings settings)
{
    private readonly SharedSettings _settings = settings;
    private readonly long _startTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    private int _guestLogins;

    public HttpClient Http { get; } = new() { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(60) };

    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public async Task<JsonObject> GetAsync(string pathAndQuery)
    {
        using var response = await Http.GetAsync(pathAndQuery);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        string body = await response.Content.ReadAsStringAsync();
        return JsonNode.Parse(body) as JsonObject ?? throw new Xunit.Sdk.XunitException($"not a JSON object: {body}");
    }

    /// <summary>The desktop client's login query: the sign covers channel, game id, version, guest flag, password, time, name and the app key.</summary>
    public string LoginQuery(string userName = "", string password = "", long? time = null, string? appKey = null,
        string channel = "google.qelmarnovit", string gameId = "300463", string gameVersion = "100002")
    {
        bool account = userName.Length > 0 && password.Length > 0;
        string guest = account ? "2" : "1";
        string pwd = account ? Md5(_settings.PasswordSalt + password) : "";
        string t = (time ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToString();
        string sign = Md5($"{channel}{gameId}{gameVersion}{guest}{pwd}{t}{userName}{appKey ?? _settings.AppKey}");
        return $"/user/h5Login?guest={guest}&channel={channel}&gameId={gameId}&gameVersion={gameVersion}&time={t}&sign={sign}&username={userName}&pwd={pwd}";
    }

    /// <summary>An account login of <paramref name="player"/> again, as the game does at every start.</summary>
    public async Task<Player> LoginAgainAsync(Player player, long? time = null)
    {
        var reply = await GetAsync(LoginQuery(player.UserName, player.Password, time));
        Assert.True((int)reply["ret"]! == 1, reply.ToJsonString());
        return PlayerFrom(reply, player.Password);
    }

    /// <summary>A guest login; each signs a different second of the allowed five minutes.</summary>
    public async Task<Player> GuestLoginAsync()
    {
        long time = _startTime - Interlocked.Increment(ref _guestLogins);
        var reply = await GetAsync(LoginQuery(time: time));
        Assert.True((int)reply["ret"]! == 1, reply.ToJsonString());
        return PlayerFrom(reply, (string)reply["password"]!);
    }

    public static Player PlayerFrom(JsonObject reply, string password) => new(
        (long)reply["userId"]!, (string)reply["username"]!, password,
        (string)reply["token"]!, (string)reply["key"]!, (long)reply["time"]!);

    /// <summary>Creates a packet and receives it; the amount credited.</summary>
    public async Task<long> EarnAsync(Player player, string sceneId = "2")
    {
        var created = await GetAsync($"/redpack/generate?{player.Common}&sceneId={sceneId}&isOpen=False&isDraw=False");
        Assert.Equal(1, (int)created["ret"]!);
        var received = await GetAsync($"/redpack/receive?{player.Common}&redKey={created["data"]!["redKey"]}");
        Assert.Equal(1, (int)received["ret"]!);
        return long.Parse((string)created["data"]!["redMoney"]!);
    }

}

/// <summary>The real service on Kestrel, on a free loopback port, with a data folder (and PostgreSQL schema) of its own.</summary>
public sealed class ServiceUnderTest : RewardClient, IAsyncDisposable
{
    private readonly string? _schema;
    private readonly bool _ownsData;

    private ServiceUnderTest(RewardServiceHost host, string dataDir, string? schema, bool ownsData)
        : base(host.BaseUrl, host.Settings)
    {
        Host = host;
        DataDir = dataDir;
        _schema = schema;
        _ownsData = ownsData;
    }

    /// <summary>Packet and guest rates no load test reaches (a "rateLimits" member of a configuration).</summary>
    public const string LoadRates = """
         "rateLimits": { "packetsPerUser": { "perSecond": 100000, "burst": 100000 }, "packetsPerAddress": { "perSecond": 100000, "burst": 100000 },
                         "loginsPerAddress": { "perSecond": 1000, "burst": 1000 }, "guestsPerAddress": { "perSecond": 1000, "burst": 1000 } }
        """;

    public RewardServiceHost Host { get; }
    public string DataDir { get; }
    public IRewardStore Store => Host.Store;
    public string? ConnectionString { get; private init; }

    public static async Task<ServiceUnderTest> StartAsync(StorageKind storage, string? configJson = null, TimeProvider? clock = null,
        int passwordIterations = 1000, bool operatorConsole = false)
    {
        string dataDir = NewDataDir();
        if (configJson is not null)
            await File.WriteAllTextAsync(Path.Combine(dataDir, "reward-config.json"), configJson);
        string? schema = storage == StorageKind.Postgres ? await TestPostgres.CreateSchemaAsync() : null;
        string? connection = schema is null ? null : TestPostgres.WithSchema(schema);
        var options = Options(dataDir, connection);
        options.Clock = clock ?? TimeProvider.System;
        options.PasswordIterations = passwordIterations;
        options.OperatorConsole = operatorConsole;
        var host = await RewardServiceHost.StartAsync(options);
        return new ServiceUnderTest(host, dataDir, schema, ownsData: true) { ConnectionString = connection };
    }

    /// <summary>A second node on the same data folder and database; the first one cleans up.</summary>
    public async Task<ServiceUnderTest> StartPeerAsync()
    {
        var host = await RewardServiceHost.StartAsync(Options(DataDir, ConnectionString));
        return new ServiceUnderTest(host, DataDir, null, ownsData: false) { ConnectionString = ConnectionString };
    }

    public static RewardServiceOptions Options(string dataDir, string? connectionString) => new()
    {
        DataDir = dataDir,
        ConnectionString = connectionString,
        PasswordIterations = 1000, // the real hash, cheaper for tests
    };

    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "braidly-rs-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public async Task<long> BalanceAsync(Player player) => (await Store.GetAccountAsync(player.UserId))!.Balance;

    public static void AssertSound(LedgerTotals totals)
    {
        Assert.Equal(totals.ReceivedPackets, totals.Drawn);
        Assert.Equal(totals.Drawn, totals.Balance + totals.Withdrawn);
        Assert.Equal(totals.Withdrawn, totals.WithdrawalRecords);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        if (_schema is not null)
            await TestPostgres.DropSchemaAsync(_schema);
        if (_ownsData)
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
