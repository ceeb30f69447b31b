/*
 * Checks how settings reach the service: the built-in defaults, a JSON configuration laid over
 * them, and the command line. The first tests start a service and read the values back through its
 * HTTP replies, as a game client would see them. The tests of broken configurations and of
 * arguments call the parsers directly, with no service started. A further test asks for the health
 * check without logging in.
 */
using System.Text.Json.Nodes;
using Braidly.RewardService.Hosting;
using Braidly.RewardService.Settings;
using Braidly.RewardService.Tests.Support;

namespace Braidly.RewardService.Tests;

public class ConfigTests
{
    [Fact]
    public async Task Switches_answer_ret_zero_with_the_default_game_configuration()
    {
        // No configuration is passed, so the values below are the defaults.
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite);
        var player = await service.GuestLoginAsync();
        var reply = await service.GetAsync($"/game/mobile/stat/gameUnifySwitch?{player.Common}");

        Assert.Equal(0, (int)reply["ret"]!);
        var cfg = reply["VideoShareSwitch"]!["GameCfg"]!;
        Assert.True((bool)cfg["showBonus"]!);
        Assert.Equal(1, (int)cfg["phoneOpen"]!);
        Assert.Equal("[30,60,120]", cfg["bubblePackTime"]!.ToJsonString());
        Assert.Equal(2, (int)cfg["closePacketTimes"]!);
    }

    [Fact]
    public async Task The_configuration_file_overrides_switches_account_values_and_recommendations()
    {
        // Sets only some keys of each section, so the test can tell a merge from a replacement:
        // showBonus is absent here and must still be true below.
        const string config = """
            { "gameCfg": { "phoneOpen": 0, "pass_Ad_level": [4] },
              "account": { "moneyCfg": [50, 300], "timesLimitPer": 3 },
              "recommendations": { "2": { "icon": "i.png", "iconType": 1, "gameId": 77, "gameType": 2, "downloadUrl": "", "newVersion": 1, "extend": { "scheme": "x" } } } }
            """;
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite, config);
        var player = await service.GuestLoginAsync();

        var cfg = (await service.GetAsync($"/game/mobile/stat/gameUnifySwitch?{player.Common}"))["VideoShareSwitch"]!["GameCfg"]!;
        Assert.Equal(0, (int)cfg["phoneOpen"]!);
        Assert.Equal("[4]", cfg["pass_Ad_level"]!.ToJsonString());
        Assert.True((bool)cfg["showBonus"]!); // untouched keys keep their defaults

        var account = (await service.GetAsync($"/userInfo/login?{player.Common}"))["data"]!;
        // The balance is sent as a string, unlike the numbers around it.
        Assert.Equal("0", (string)account["userMoney"]!);
        Assert.Equal("[50,300]", account["moneyCfg"]!.ToJsonString());
        Assert.Equal(3, (int)account["timesLimitPer"]!);
        Assert.Equal(1, (int)account["continueDays"]!);

        // Asks for positions 1 and 2 in a list with a closing bar. Only 2 is configured, so data2
        // must hold "2" and leave "1" out, and the reply still succeeds.
        var games = await service.GetAsync($"/wx/getJumpInfo?{player.Common}&position=1|2|&interfaceVer=1");
        Assert.Equal(1, (int)games["ret"]!);
        var data2 = games["data2"]!.AsObject();
        Assert.Equal(77, (int)data2["2"]!["gameId"]!);
        Assert.False(data2.ContainsKey("1"));
    }

    /// <summary>
    /// One fault per case: a root that is not an object, max below min, a min of zero, a limit of
    /// zero, text for a number, and text that is not JSON.
    /// </summary>
    public static TheoryData<string> BrokenConfigurations => new()
    {
        "[1, 2]",
        """{ "packets": { "2": { "min": 10, "max": 5 } } }""",
        """{ "packets": { "2": { "min": 0, "max": 5 } } }""",
        """{ "account": { "timesLimitPer": 0 } }""",
        """{ "packets": { "2": { "min": "ten" } } }""",
        "{ not json",
    };

    [Theory, MemberData(nameof(BrokenConfigurations))]
    public void A_broken_configuration_is_named_at_start(string json)
    {
        // The second argument is the name to report; the message must begin with it, so that the
        // operator knows which file to correct.
        var error = Assert.Throws<InvalidDataException>(() => RewardConfig.Parse(json, "reward-config.json"));
        Assert.StartsWith("reward-config.json", error.Message);
    }

    [Fact]
    public async Task Health_check_answers_without_login()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite);
        Assert.Equal(1, (int)(await service.GetAsync("/healthz"))["ret"]!);
    }

    /// <summary>
    /// A null error means the arguments are accepted. In the last case "--db" follows "--data-dir"
    /// and must be seen as the next option, not taken as the folder's name.
    /// </summary>
    public static TheoryData<string[], string?> CommandLines => new()
    {
        { ["--urls", "http://127.0.0.1:0", "--data-dir", "/tmp/x", "--db", "Host=h"], null },
        { ["--bogus"], "unknown argument --bogus" },
        { ["--urls"], "--urls needs a value" },
        { ["--data-dir", "--db"], "--data-dir needs a value" },
    };

    [Theory, MemberData(nameof(CommandLines))]
    public void Command_line_arguments_are_checked(string[] args, string? error)
    {
        var options = CommandLine.Parse(args, out bool help, out string? message);
        // Help stays false for faulty arguments too; they are reported through the message alone.
        Assert.False(help);
        Assert.Equal(error, message);
        if (error is null)
            Assert.Equal(("http://127.0.0.1:0", "/tmp/x", "Host=h"), (options!.Urls, options.DataDir, options.ConnectionString));
    }
}
