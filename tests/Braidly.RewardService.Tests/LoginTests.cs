/*
 * Covers guest and account login: the credentials handed out, the refusals, the single use of an
 * account sign, the timing of failed logins and the keys kept between starts. Each test starts its
 * own service, builds a signed query and reads the JSON reply, where 1 means accepted and -1
 * refused. Query times are taken from the real clock, because a login is judged by how far its
 * time lies from the service's.
 */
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

        // The name and password from the guest reply now serve as an ordinary account, which must
        // lead to the same user id.
        var again = await service.GetAsync(service.LoginQuery(guest.UserName, guest.Password));
        Assert.Equal(1, (int)again["ret"]!);
        Assert.Equal(guest.UserId, (long)again["userId"]!);
        Assert.Equal(guest.UserName, (string)again["username"]!);
        Assert.Null(again["password"]); // only a new guest account learns its password
        Assert.NotEqual(guest.Token, (string)again["token"]!);

        // The new login ends the guest login's session.
        var second = ServiceUnderTest.PlayerFrom(again, guest.Password);
        Assert.Equal(1, (int)(await service.GetAsync($"/userInfo/login?{second.Common}"))["ret"]!);
        Assert.Equal(0, (int)(await service.GetAsync($"/userInfo/login?{guest.Common}"))["ret"]!);
    }

    /// <summary>
    /// Each row pairs a label, shown when the assertion fails, with a function, because the query
    /// needs a running service and a player that do not exist when the rows are listed. In the
    /// shifted-field rows the joined text stays the same: "shf10" + "300463" and "shf1" + "0300463"
    /// both give "shf10300463", and "3004631" + "00002" and "30046" + "3100002" both give
    /// "300463100002". The sign cannot tell such splits apart, so the refusal has to come from the
    /// form of each field.
    /// </summary>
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
        // Correctly signed, but a field's end moved into the next one: the sign joins them without a separator.
        { "channel ending in a digit", (s, _) => s.LoginQuery(channel: "shf10", gameId: "300463") },
        { "game id with a leading zero", (s, _) => s.LoginQuery(channel: "shf1", gameId: "0300463") },
        { "game version of five digits", (s, _) => s.LoginQuery(gameId: "3004631", gameVersion: "00002") },
        { "game version of seven digits", (s, _) => s.LoginQuery(gameId: "30046", gameVersion: "3100002") },
        { "time of nine digits", (s, _) => s.LoginQuery(time: Now % 1_000_000_000) },
        { "no channel", (s, _) => s.LoginQuery(channel: "") },
        { "user name starting with a digit", (s, p) => s.LoginQuery("1" + p.UserName, p.Password) },
        { "guest login with a user name", (s, _) => s.LoginQuery().Replace("&username=", "&username=guest_x") },
    };

    [Theory, MemberData(nameof(RefusedLogins))]
    public async Task Refused_logins_answer_ret_minus_one_and_open_no_session(string why, Func<ServiceUnderTest, Player, string> query)
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite);
        var player = await service.GuestLoginAsync();
        // The query is built just before it is sent, so its time offset counts from this moment
        // and not from before the service started.
        var reply = await service.GetAsync(query(service, player));
        // The client accepts any "ret" of 0 or more as a good login, so a refusal must be negative.
        Assert.True((int)reply["ret"]! == -1, why);
        Assert.False(string.IsNullOrEmpty((string?)reply["msg"]), why);
        // Without a token the caller has nothing to make later requests with.
        Assert.Null(reply["token"]);
    }

    [Fact]
    public async Task An_unknown_name_takes_as_long_as_a_wrong_password()
    {
        // This many rounds make the hash outweigh the rest of the request, so a skipped hash would
        // show in the measured time.
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite, passwordIterations: 200_000);
        var player = await service.GuestLoginAsync();

        // The two kinds of login alternate, so a machine that slows down meanwhile slows both alike.
        var wrongTimes = new List<double>();
        var unknownTimes = new List<double>();
        // The time is taken before the assertion, so checking does not add to it. The message
        // proves that the login got as far as the password check, and it is the same for both
        // kinds, so the text does not reveal whether a name exists.
        async Task<double> TimeMs(string query)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var reply = await service.GetAsync(query);
            double ms = watch.Elapsed.TotalMilliseconds;
            Assert.Equal("wrong user name or password", (string)reply["msg"]!);
            return ms;
        }
        await TimeMs(service.LoginQuery("nobody-warm", "wrong", time: Now - 50)); // computes the stand-in hash once
        for (int i = 0; i < 9; i++)
        {
            // Each attempt has its own time, 200 to 208 seconds back here and 300 to 292 below.
            // All stay within the five minutes, and no sign repeats, which would be refused early
            // with another message.
            wrongTimes.Add(await TimeMs(service.LoginQuery(player.UserName, "wrong" + i, time: Now - 200 - i)));
            unknownTimes.Add(await TimeMs(service.LoginQuery("nobody" + i, "wrong", time: Now - 300 + i)));
        }
        // The fifth of nine sorted values is the median, so a single slow request does not decide
        // the result. The limit of a third leaves room for noise: with a median of 60 ms here, an
        // unknown name must take more than 20 ms.
        double wrongPassword = wrongTimes.Order().ElementAt(4);
        double unknownName = unknownTimes.Order().ElementAt(4);
        // The hash of 200,000 rounds takes tens of milliseconds; a skipped hash answers in about one.
        Assert.True(unknownName > wrongPassword / 3, $"unknown name {unknownName:F1} ms, wrong password {wrongPassword:F1} ms");
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task An_account_sign_is_accepted_once_and_a_time_within_five_minutes_is_accepted(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage);
        var player = await service.GuestLoginAsync();
        // 290 seconds is near the 300 second limit but leaves ten for both requests, so the second
        // is refused for its reused sign and not for its age.
        string query = service.LoginQuery(player.UserName, player.Password, time: Now - 290);
        Assert.Equal(1, (int)(await service.GetAsync(query))["ret"]!);
        var replay = await service.GetAsync(query);
        Assert.Equal(-1, (int)replay["ret"]!);
        Assert.Equal("sign already used", (string)replay["msg"]!);
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task New_players_starting_in_the_same_second_each_get_an_account(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage);
        // Two fresh clients starting in the same second send the very same signed query. The
        // single use that holds for account signs must therefore not apply to guest logins, or the
        // second player would be turned away.
        string sameSecond = service.LoginQuery(time: Now - 10);
        var first = await service.GetAsync(sameSecond);
        var second = await service.GetAsync(sameSecond);
        Assert.Equal(1, (int)first["ret"]!);
        Assert.True((int)second["ret"]! == 1, second.ToJsonString());
        Assert.NotEqual((long)first["userId"]!, (long)second["userId"]!);
        Assert.NotEqual((string)first["username"]!, (string)second["username"]!);
    }

    [Fact]
    public async Task The_shared_keys_are_kept_owner_only_and_reused_at_the_next_start()
    {
        string dataDir = ServiceUnderTest.NewDataDir();
        string appKey;
        // The block shuts the first service down before the second starts on the same directory,
        // so the key can only come from what was stored there.
        await using (var first = await Hosting.RewardServiceHost.StartAsync(ServiceUnderTest.Options(dataDir, null)))
        {
            appKey = first.Settings.AppKey;
            Assert.Matches("^[0-9a-f]{32}$", appKey);
            Assert.Matches("^[0-9a-f]{16}$", first.Settings.PasswordSalt);
            // Unix file modes are not supported on Windows, where reading one throws.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.SettingsPath));
        }
        await using var second = await Hosting.RewardServiceHost.StartAsync(ServiceUnderTest.Options(dataDir, null));
        Assert.Equal(appKey, second.Settings.AppKey);
        // Reading the settings file directly shows that it holds the same key the running service
        // uses.
        Assert.Equal(appKey, Braidly.Shared.SharedSettings.Read(Path.Combine(dataDir, "service.json")).AppKey);
    }

    /// <summary>
    /// Read afresh at each use, so offsets follow the clock during long tests.
    /// </summary>
    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
