using System.Text.Json;
using System.Text.Json.Nodes;
using Braidly.RewardService.Identity;
using Braidly.RewardService.Ledger;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Braidly.RewardService.Http;

/// <summary>The endpoint paths and the one reply shape: a JSON object whose "ret" says success.</summary>
public static class RewardApi
{
    public const int MaxQueryLength = 4096;
    public const int MaxQueryPairs = 64;

    /// <summary>"ret" of a refused login or switch request: there 0 does not mean failure.</summary>
    public const int RefusedLogin = -1;
    public const int Refused = 0;

    public static void Map(WebApplication app, RewardContext context, ILogger log)
    {
        void Get(string path, int refusedRet, Func<RewardContext, QueryInput, Task<JsonObject>> handler)
        {
            Task Serve(HttpContext http) => Answer(http, path, refusedRet, context, handler, log);
            app.MapGet(path, Serve);
        }

        Get("/user/h5Login", RefusedLogin, LoginHandler.LoginAsync);
        Get("/game/mobile/stat/gameUnifySwitch", RefusedLogin, ConfigHandlers.SwitchesAsync);
        Get("/userInfo/login", Refused, LedgerHandlers.GameLoginAsync);
        Get("/redpack/generate", Refused, LedgerHandlers.GenerateAsync);
        Get("/redpack/receive", Refused, LedgerHandlers.ReceiveAsync);
        Get("/redpack/extract", Refused, LedgerHandlers.ExtractAsync);
        Get("/redpack/luckCashPrizeExtract", Refused, LedgerHandlers.ExtractAsync);
        Get("/redpack/extractRecord", Refused, LedgerHandlers.RecordsAsync);
        Get("/micro/wx/bandQuery", Refused, LedgerHandlers.BandQueryAsync);
        Get("/wx/getJumpInfo", Refused, ConfigHandlers.RecommendationsAsync);
        Get("/healthz", Refused, ConfigHandlers.HealthAsync);
    }

    private static async Task Answer(HttpContext http, string path, int refusedRet, RewardContext context,
        Func<RewardContext, QueryInput, Task<JsonObject>> handler, ILogger log)
    {
        JsonObject reply;
        try
        {
            if ((http.Request.QueryString.Value?.Length ?? 0) > MaxQueryLength || http.Request.Query.Count > MaxQueryPairs
                || http.Request.ContentLength > 0)
                throw new RequestRejected("request too large");
            reply = await handler(context, new QueryInput(http.Request.Query));
        }
        catch (RequestRejected rejected)
        {
            reply = new JsonObject { ["ret"] = refusedRet, ["msg"] = rejected.Message };
        }
        catch (Exception e)
        {
            log.LogError(e, "{Path} failed", path);
            reply = new JsonObject { ["ret"] = refusedRet, ["msg"] = "service error" };
        }
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(reply);
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = body.Length;
        await http.Response.Body.WriteAsync(body);
    }
}
