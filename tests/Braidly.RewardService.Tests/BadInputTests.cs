/*
 * Sends the reward service a table of bad requests and checks that each is refused with a short
 * message while the stored money stays as it was. A Scene holds two logged-in players and an
 * unopened packet, and each BadInput builds its query from that scene once the service is running.
 * The rows run in order against one service and one scene, and the stored state is compared once,
 * after the last row. A separate test covers GET requests that carry a body, which a query string
 * alone cannot express.
 */
using Braidly.RewardService.Tests.Support;

namespace Braidly.RewardService.Tests;

/// <summary>Every malformed, missing, oversized, negative or injected input is refused and changes nothing.</summary>
public class BadInputTests
{
    /// <summary>A player with a balance of 200, a packet of 100 not yet received (<paramref name="OpenKey"/>), and another player.</summary>
    public sealed record Scene(Player Player, Player Other, string OpenKey);

    /// <summary>
    /// Query is a function because user ids, tokens and keys exist only after the logins. Ret is
    /// the exact refusal code expected: 0 unless the row sets -1, as the h5Login and switches rows
    /// do.
    /// </summary>
    public sealed record BadInput(string Name, Func<Scene, string> Query, int Ret = 0);

    /// <summary>
    /// Builds a withdrawal that is complete except for the amount and type, which the row supplies
    /// in pairs. Each call takes a new request id, so a refusal cannot come from an id that an
    /// earlier row used. The pairs go last, so a row can also repeat a field already present, as
    /// "request id given twice" does.
    /// </summary>
    private static string Withdraw(Scene s, string pairs) =>
        $"/redpack/extract?{s.Player.Common}&extractKey={s.Player.Key}&extractTime={s.Player.Time}&wxAppId=appId&requestId={Player.NewRequestId()}{pairs}";

    /// <summary>
    /// Each row starts from a request in good order and spoils one thing, so the refusal points at
    /// that thing. Rows that use Replace depend on the exact text in Player.Common, such as
    /// "gameId=300463": if that text is not there, Replace returns the query unaltered and the row
    /// no longer tests what its name says. For "request id too short", "requestId=abc" becomes
    /// "requestId=a&amp;x=abc", which leaves an id of one character. Amounts are chosen against the
    /// scene's balance of 200, so 201 is the smallest whole amount that exceeds it.
    /// </summary>
    public static readonly BadInput[] Table =
    [
        new("login: game id not a number", s => "/user/h5Login?guest=1&channel=c&gameId=abc&gameVersion=1&time=1&sign=" + new string('0', 32), Ret: -1),
        new("login: sign too long", s => "/user/h5Login?guest=1&channel=c&gameId=1&gameVersion=1&time=1&sign=" + new string('0', 33), Ret: -1),
        new("switches: no token", s => $"/game/mobile/stat/gameUnifySwitch?userId={s.Player.UserId}", Ret: -1),
        new("game login: another user's token", s => $"/userInfo/login?userId={s.Player.UserId}&token={s.Other.Token}"),
        new("generate: no token", s => $"/redpack/generate?userId={s.Player.UserId}&sceneId=2"),
        new("generate: game id not a number", s => $"/redpack/generate?{s.Player.Common.Replace("gameId=300463", "gameId=30x463")}&sceneId=2"),
        new("generate: no game id", s => $"/redpack/generate?{s.Player.Common.Replace("gameId=300463", "")}&sceneId=2"),
        new("generate: injected channel", s => $"/redpack/generate?{s.Player.Common.Replace("channel=google.qelmarnovit", "channel=a%27%3B--")}&sceneId=2"),
        new("generate: no channel", s => $"/redpack/generate?{s.Player.Common.Replace("channel=google.qelmarnovit", "channel=")}&sceneId=2"),
        new("generate: time of eleven digits", s => $"/redpack/generate?{s.Player.Common.Replace($"time={s.Player.Time}", $"time={s.Player.Time}0")}&sceneId=2"),
        new("generate: time not a number", s => $"/redpack/generate?{s.Player.Common.Replace($"time={s.Player.Time}", "time=now")}&sceneId=2"),
        new("generate: unknown token", s => $"/redpack/generate?userId={s.Player.UserId}&token={new string('b', 64)}&sceneId=2"),
        new("generate: negative user id", s => $"/redpack/generate?userId=-{s.Player.UserId}&token={s.Player.Token}&sceneId=2"),
        new("generate: user id beyond 64 bits", s => $"/redpack/generate?userId=99999999999999999999&token={s.Player.Token}&sceneId=2"),
        new("generate: no scene", s => $"/redpack/generate?{s.Player.Common}"),
        new("generate: unknown scene", s => $"/redpack/generate?{s.Player.Common}&sceneId=9"),
        new("generate: injected scene", s => $"/redpack/generate?{s.Player.Common}&sceneId=2'%20OR%20'1'='1"),
        new("generate: scene given twice", s => $"/redpack/generate?{s.Player.Common}&sceneId=2&sceneId=2"),
        new("generate: flag not a boolean", s => $"/redpack/generate?{s.Player.Common}&sceneId=2&isOpen=maybe"),
        new("generate: oversized query", s => $"/redpack/generate?{s.Player.Common}&sceneId=2&pad={new string('x', 5000)}"),
        new("generate: too many pairs", s => $"/redpack/generate?{s.Player.Common}&sceneId=2" + string.Concat(Enumerable.Range(0, 70).Select(i => $"&p{i}=1"))),
        new("receive: no key", s => $"/redpack/receive?{s.Player.Common}"),
        new("receive: injected key", s => $"/redpack/receive?{s.Player.Common}&redKey=%27%20OR%201=1%20--"),
        new("receive: key too long", s => $"/redpack/receive?{s.Player.Common}&redKey={s.OpenKey}0"),
        new("receive: unknown key", s => $"/redpack/receive?{s.Player.Common}&redKey={new string('c', 32)}"),
        new("receive: another user's packet", s => $"/redpack/receive?{s.Other.Common}&redKey={s.OpenKey}"),
        new("receive: key in capitals", s => $"/redpack/receive?{s.Player.Common}&redKey={s.OpenKey.ToUpperInvariant()}"),
        new("extract: negative amount", s => Withdraw(s, "&extMoney=-5&extractType=0")),
        new("extract: zero amount", s => Withdraw(s, "&extMoney=0&extractType=0")),
        new("extract: amount not a number", s => Withdraw(s, "&extMoney=abc&extractType=0")),
        new("extract: amount with a fraction", s => Withdraw(s, "&extMoney=30.5&extractType=0")),
        new("extract: amount in exponent form", s => Withdraw(s, "&extMoney=1e2&extractType=0")),
        new("extract: amount above the balance", s => Withdraw(s, "&extMoney=201&extractType=0")),
        new("extract: amount of 13 digits", s => Withdraw(s, "&extMoney=1000000000000&extractType=0")),
        new("extract: amount given twice", s => Withdraw(s, "&extMoney=10&extMoney=10&extractType=0")),
        new("extract: unsupported type", s => Withdraw(s, "&extMoney=10&extractType=2")),
        new("extract: no type", s => Withdraw(s, "&extMoney=10")),
        new("extract: control character in the description", s => Withdraw(s, "&extMoney=10&extractType=0&extractDesc=a%0Ab")),
        new("extract: no key", s => $"/redpack/extract?{s.Player.Common}&extractTime={s.Player.Time}&wxAppId=appId&extMoney=10&extractType=0&requestId={Player.NewRequestId()}"),
        new("extract: another user's key", s => $"/redpack/extract?{s.Player.Common}&extractKey={s.Other.Key}&extractTime={s.Player.Time}&wxAppId=appId&extMoney=10&extractType=0&requestId={Player.NewRequestId()}"),
        new("extract: no app id for the wallet", s => $"/redpack/extract?{s.Player.Common}&extractKey={s.Player.Key}&extractTime={s.Player.Time}&extMoney=10&extractType=0&requestId={Player.NewRequestId()}"),
        new("extract: no request id", s => $"/redpack/extract?{s.Player.Common}&extractKey={s.Player.Key}&extractTime={s.Player.Time}&wxAppId=appId&extMoney=10&extractType=0"),
        new("extract: request id too short", s => Withdraw(s, "&extMoney=10&extractType=0").Replace("requestId=", "requestId=a&x=")),
        new("extract: request id given twice", s => Withdraw(s, "&extMoney=10&extractType=0&requestId=" + Player.NewRequestId())),
        new("luck extract: negative amount", s => Withdraw(s, "&extMoney=-5&extractType=0").Replace("/redpack/extract", "/redpack/luckCashPrizeExtract")),
        new("records: negative count", s => $"/redpack/extractRecord?{s.Player.Common}&limitCount=-1"),
        new("records: day not a number", s => $"/redpack/extractRecord?{s.Player.Common}&limitDay=abc"),
        new("official account: no key", s => $"/micro/wx/bandQuery?{s.Player.Common}&time={s.Player.Time}"),
        new("recommendations: no position", s => $"/wx/getJumpInfo?{s.Player.Common}&interfaceVer=1"),
        new("recommendations: letters as positions", s => $"/wx/getJumpInfo?{s.Player.Common}&position=a|b|"),
    ];

    /// <summary>A GET whose body is framed by a length or sent in chunks.</summary>
    public static TheoryData<string, bool> Bodies => new() { { "length", false }, { "chunked", true } };

    /// <summary>
    /// The query is a usable packet request, so the body is the only reason to refuse it. Both
    /// framings are tried because a chunked body has no Content-Length header, and a check of that
    /// header alone would let it through.
    /// </summary>
    [Theory, MemberData(nameof(Bodies))]
    public async Task A_get_with_a_body_is_refused(string framing, bool chunked)
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite);
        var player = await service.GuestLoginAsync();
        var request = new HttpRequestMessage(HttpMethod.Get, $"/redpack/generate?{player.Common}&sceneId=2&isOpen=False&isDraw=False")
        {
            Content = new StringContent("sceneId=2&x=" + new string('x', 200)),
        };
        // When true, HttpClient sends the content in chunks without a length; when false, it sends
        // the length of the StringContent.
        request.Headers.TransferEncodingChunked = chunked;
        using var response = await service.Http.SendAsync(request);
        string body = await response.Content.ReadAsStringAsync();
        Assert.Contains("\"ret\":0", body);
        // The message is checked as well as the code, since ret 0 alone could come from some other
        // refusal. The framing is put in the failure text to tell the two cases apart.
        Assert.True(body.Contains("a GET carries no body"), $"{framing}: {body}");
    }

    /// <summary>
    /// Runs the whole table once for each storage, since number limits, quoting and comparison of
    /// keys can differ between databases.
    /// </summary>
    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task Each_bad_input_is_refused_with_a_short_message_and_changes_nothing(StorageKind storage)
    {
        // With min and max both 100 the packet amount is fixed, which gives the scene a known
        // balance.
        await using var service = await ServiceUnderTest.StartAsync(storage, """{ "packets": { "2": { "min": 100, "max": 100 } } }""");
        var player = await service.GuestLoginAsync();
        var other = await service.GuestLoginAsync();
        // Two packets of 100 bring the balance to 200, enough for the rows that ask for 10 to fail
        // only for the fault they name.
        await service.EarnAsync(player);
        await service.EarnAsync(player);
        // Asks for a packet without receiving it. Its key is real and still usable, so the receive
        // rows fail on the altered key or the wrong user, not because the packet is gone.
        var open = await service.GetAsync($"/redpack/generate?{player.Common}&sceneId=2&isOpen=False&isDraw=False");
        var scene = new Scene(player, other, (string)open["data"]!["redKey"]!);
        // Taken after the setup and before the first bad request, so any later difference was made
        // by the table. Totals cover the ledger as a whole; the account covers this player.
        var totals = await service.Store.GetLedgerTotalsAsync();
        var account = await service.Store.GetAccountAsync(player.UserId);

        foreach (var bad in Table)
        {
            var reply = await service.GetAsync(bad.Query(scene));
            // The row's name and the full reply go into the failure text, as one test method runs
            // all the rows.
            Assert.True((int)reply["ret"]! == bad.Ret, $"{bad.Name}: {reply.ToJsonString()}");
            string msg = (string?)reply["msg"] ?? "";
            // The message must have 1 to 40 characters. The text " at " is ruled out because it
            // introduces the frames of a .NET stack trace, which must not reach a client.
            Assert.True(msg.Length is > 0 and <= 40 && !msg.Contains(" at "), $"{bad.Name}: msg {msg}");
            // A refusal carries no data, so a client cannot take it for a partial success.
            Assert.Null(reply["data"]);
        }

        // A failure here means that some row changed the ledger although its reply said it was
        // refused; the rows have to be run singly to find which.
        Assert.Equal(totals, await service.Store.GetLedgerTotalsAsync());
        Assert.Equal(account, await service.Store.GetAccountAsync(player.UserId));
        // Refused withdrawals leave no record either, not even one marked as refused.
        Assert.Empty((await service.GetAsync($"/redpack/extractRecord?{player.Common}"))["data"]!.AsArray());
        // The open packet is still there to be received once.
        Assert.Equal(1, (int)(await service.GetAsync($"/redpack/receive?{player.Common}&redKey={scene.OpenKey}"))["ret"]!);
    }
}
