/*
 * Builds the middleware that runs ahead of the endpoints and hides the operator's pages from
 * remote callers with a bare 404, as if the path did not exist.
 */
using Braidly.RewardService.Settings;
using Microsoft.AspNetCore.Http;

namespace Braidly.RewardService.Http;

/// <summary>The operator's pages (the console, the metrics) answer callers on this machine only, unless the configuration opens them.</summary>
public static class OperatorAccess
{
    public const string MetricsPath = "/metrics", ConsolePath = "/admin";

    public static Func<HttpContext, RequestDelegate, Task> Guard(OperatorRules rules) => (http, next) =>
    {
        // Compares whole path segments: "/admin/x" matches, "/administrator" does not.
        bool operatorPage = http.Request.Path.StartsWithSegments(MetricsPath) || http.Request.Path.StartsWithSegments(ConsolePath);
        if (operatorPage && !rules.AllowRemote && !IsLoopback(http.Connection.RemoteIpAddress))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        return next(http);
    };

    private static bool IsLoopback(System.Net.IPAddress? address) =>
        address is not null && System.Net.IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
