using Braidly.RewardService.Tests.Support;

namespace Braidly.RewardService.Tests;

public class LoginTests
{
    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task Guest_login_then_account_login_with_the_returned_name_and_password(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage);
        var guest = await service.GuestLoginAsync();
        Assert.StartsWith("guest_", guest.UserName);
        Assert.Equal(16, guest.Password.Length);
        Assert.Equal(64, guest.Token.Length);
        Assert.Equal(64, guest.Key.Length);

        var again = await service.GetAsync(service.LoginQuery(guest.UserName, guest.Password));
        Assert.Equal(1, (int)again["ret"]!);
        Assert.Equal(guest.UserId, (long)again["userId"]!);
        Assert.Equal(guest.UserName, (string)again["username"]!);
        Assert.Null(again["password"]); // only a new guest account learns its password
        Assert.NotEqual(guest.Token, (string)again["token"]!);

        // Both logins' tokens open the game-web login.
        var second = ServiceUnderTest.PlayerFrom(again, guest.Password);
        foreach (var player in new[] { guest, second })
            Assert.Equal(1, (int)(await service.GetAsync($"/userInfo/login?{player.Common}"))["ret"]!);
    }

    public static TheoryData<string, Func<ServiceUnderTest, Player, string>> RefusedLogins => new()
    {
        { "sign made with another key", (s, _) => s.LoginQuery(appKey: new string('0', 32)) },
        { "sign of other values", (s, _) => s.LoginQuery().Replace("gameVersion=100002", "gameVersion=100003") },
        { "time 301 s behind", (s, _) => s.LoginQuery(time: Now - 301) },
        { "time 301 s ahead", (s, _) => s.LoginQuery(time: Now + 301) },
        { "wrong password", (s, p) => s.LoginQuery(p.UserName, p.Password + "x") },
        { "unknown user", (s, p) => s.LoginQuery("nobody_here", p.Password) },
        { "guest flag 3", (s, _) => s.LoginQuery().Replace("guest=1", "guest=3") },
        { "no sign", (s, _) => s.LoginQuery()[..s.LoginQuery().IndexOf("&sign=", StringComparison.Ordinal)] },
        { "injected user name", (s, p) => s.LoginQuery("x' OR '1'='1", p.Password) },
    };

    [Theory, MemberData(nameof(RefusedLogins))]
    public async Task Refused_logins_answer_ret_minus_one_and_open_no_session(string why, Func<ServiceUnderTest, Player, string> query)
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite);
        var player = await service.GuestLoginAsync();
        var reply = await service.GetAsync(query(service, player));
        // The client accepts any "ret" of 0 or more as a good login, so a refusal must be negative.
        Assert.True((int)reply["ret"]! == -1, why);
        Assert.False(string.IsNullOrEmpty((string?)reply["msg"]), why);
        Assert.Null(reply["token"]);
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task A_sign_is_accepted_once_and_a_time_within_five_minutes_is_accepted(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage);
        string query = service.LoginQuery(time: Now - 290);
        Assert.Equal(1, (int)(await service.GetAsync(query))["ret"]!);
        var replay = await service.GetAsync(query);
        Assert.Equal(-1, (int)replay["ret"]!);
        Assert.Equal("sign already used", (string)replay["msg"]!);
    }

    [Fact]
    public async Task The_shared_keys_are_kept_owner_only_and_reused_at_the_next_start()
    {
        string dataDir = ServiceUnderTest.NewDataDir();
        string appKey;
        await using (var first = await Hosting.RewardServiceHost.StartAsync(ServiceUnderTest.Options(dataDir, null)))
        {
            appKey = first.Settings.AppKey;
            Assert.Matches("^[0-9a-f]{32}$", appKey);
            Assert.Matches("^[0-9a-f]{16}$", first.Settings.PasswordSalt);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.SettingsPath));
        }
        await using var second = await Hosting.RewardServiceHost.StartAsync(ServiceUnderTest.Options(dataDir, null));
        Assert.Equal(appKey, second.Settings.AppKey);
        Assert.Equal(appKey, Braidly.Shared.SharedSettings.Read(Path.Combine(dataDir, "service.json")).AppKey);
    }

    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
