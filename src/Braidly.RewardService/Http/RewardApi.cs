/*
 * Maps the game's GET paths to their handlers and gives them a common frame. Answer checks the
 * request's size, runs the handler with a QueryInput, turns exceptions into refusals, records the
 * outcome and writes the JSON. Handlers therefore return only success replies and throw
 * RequestRejected to refuse. The rate limiter refuses requests before they reach a handler and
 * uses RefuseAsync to produce the same reply shape.
 */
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
    /// <summary>
    /// Counted with the leading "?". The host sets Kestrel's request line limit to twice this, 8192
    /// bytes, so a query moderately over the limit still reaches Answer and gets a JSON refusal.
    /// </summary>
    public const int MaxQueryLength = 4096;
    public const int MaxQueryPairs = 64;

    /// <summary>"ret" of a refused login or switch request: there 0 does not mean failure.</summary>
    public const int RefusedLogin = -1;
    public const int Refused = 0;

    /// <summary>The paths whose refusal is <see cref="RefusedLogin"/>; every other path refuses with <see cref="Refused"/>.</summary>
    private static readonly HashSet<string> LoginPaths = ["/user/h5Login", "/game/mobile/stat/gameUnifySwitch"];

    public static void Map(WebApplication app, RewardContext context, ILogger log)
    {
        // The registered path, not the one the caller typed, goes on to the metrics and the log,
        // which keeps their names to this fixed set.
        void Get(string path, int refusedRet, Func<RewardContext, QueryInput, Task<JsonObject>> handler)
        {
            Task Serve(HttpContext http) => Answer(http, path, refusedRet, context, handler, log);
            app.MapGet(path, Serve);
        }

        // The refusal code comes from the same lookup that RefuseAsync uses, so a rate-limited
        // login and one refused by its handler carry the same "ret".
        Get("/user/h5Login", RefusedLoginOf("/user/h5Login"), LoginHandler.LoginAsync);
        Get("/game/mobile/stat/gameUnifySwitch", RefusedLoginOf("/game/mobile/stat/gameUnifySwitch"), ConfigHandlers.SwitchesAsync);
        Get("/userInfo/login", Refused, LedgerHandlers.GameLoginAsync);
        Get("/redpack/generate", Refused, LedgerHandlers.GenerateAsync);
        Get("/redpack/receive", Refused, LedgerHandlers.ReceiveAsync);
        Get("/redpack/extract", Refused, LedgerHandlers.ExtractAsync);
        // Shares its handler with "/redpack/extract"; only the path in metrics and logs tells them
        // apart.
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
        string result = ServiceMetrics.Ok;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            // The length is tested first, so an overlong query is refused before it is parsed into
            // pairs. Count is the number of distinct names; repeats of one name are left to
            // QueryInput.
            if ((http.Request.QueryString.Value?.Length ?? 0) > MaxQueryLength || http.Request.Query.Count > MaxQueryPairs)
                throw new RequestRejected("request too large");
            if (HasBody(http.Request))
                throw new RequestRejected("a GET carries no body");
            // The peer address may be null, for instance on a connection without an IP endpoint,
            // and is then passed as an empty string.
            reply = await handler(context, new QueryInput(http.Request.Query, http.Connection.RemoteIpAddress?.ToString() ?? ""));
        }
        catch (RequestRejected rejected)
        {
            result = ServiceMetrics.Refused;
            reply = new JsonObject { ["ret"] = refusedRet, ["msg"] = rejected.Message };
        }
        catch (Exception e)
        {
            // Anything but a RequestRejected is a failure of the service: the details go to the
            // log and the caller sees only "service error". Database errors are also counted
            // separately, whether thrown directly or wrapped one level deep.
            result = ServiceMetrics.Failed;
            if (e is System.Data.Common.DbException || e.InnerException is System.Data.Common.DbException)
                context.Metrics.DatabaseFailed();
            log.LogError(e, "{Path} failed", path);
            reply = new JsonObject { ["ret"] = refusedRet, ["msg"] = "service error" };
        }
        // Measured before the reply is written, so a slow client does not lengthen the recorded
        // time.
        context.Metrics.Answered(path, result, System.Diagnostics.Stopwatch.GetElapsedTime(started));
        await WriteAsync(http, reply);
    }

    /// <summary>A length, a chunked transfer or any other framing the server reads a body by.</summary>
    private static bool HasBody(HttpRequest request) =>
        request.ContentLength > 0 || request.Headers.TransferEncoding.Count > 0
        || request.HttpContext.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true;

    /// <summary>
    /// Any path outside LoginPaths, including an unknown or empty one, gives 0.
    /// </summary>
    private static int RefusedLoginOf(string path) => LoginPaths.Contains(path) ? RefusedLogin : Refused;

    /// <summary>The refusal of the request's endpoint with <paramref name="message"/>, as a handler would give it.</summary>
    public static Task RefuseAsync(HttpContext http, string message) =>
        WriteAsync(http, new JsonObject { ["ret"] = RefusedLoginOf(http.Request.Path.Value ?? ""), ["msg"] = message });

    /// <summary>
    /// The status is 200 for refusals and failures too; clients have to read "ret". Serializing to
    /// bytes first gives the exact Content-Length, which counts UTF-8 bytes and not characters.
    /// </summary>
    private static async Task WriteAsync(HttpContext http, JsonObject reply)
    {
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(reply);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.ContentLength = body.Length;
        await http.Response.Body.WriteAsync(body);
    }
}
