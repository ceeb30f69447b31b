using Braidly.Shared;
using Braidly.RewardService.Http;
using Braidly.RewardService.Identity;
using Braidly.RewardService.Operator;
using Braidly.RewardService.Settings;
using Braidly.RewardService.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Prometheus;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Braidly.RewardService.Hosting;

/// <summary>
/// A running reward service on Kestrel. Start it with <see cref="StartAsync"/>; it serves until
/// <see cref="StopAsync"/> or disposal.
/// </summary>
public sealed class RewardServiceHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _stopped;

    private RewardServiceHost(WebApplication app, string baseUrl, SharedSettings settings, string settingsPath, IRewardStore store)
    {
        _app = app;
        BaseUrl = baseUrl;
        Settings = settings;
        SettingsPath = settingsPath;
        Store = store;
    }

    /// <summary>The first address listened on, without a trailing slash ("http://127.0.0.1:41234").</summary>
    public string BaseUrl { get; }

    /// <summary>The keys shared with the game client.</summary>
    public SharedSettings Settings { get; }

    /// <summary>Where <see cref="Settings"/> is kept ("service.json" in the data folder).</summary>
    public string SettingsPath { get; }

    public IRewardStore Store { get; }

    /// <summary>The console's operator password when this start made it (the first start), to be shown once; else null.</summary>
    public string? NewOperatorPassword { get; private init; }

    public static async Task<RewardServiceHost> StartAsync(RewardServiceOptions options, CancellationToken cancel = default)
    {
        string dataDir = Path.GetFullPath(options.DataDir);
        var settings = SharedSettings.LoadOrCreate(dataDir);
        var config = RewardConfig.Load(options.ConfigPath ?? Path.Combine(dataDir, RewardConfig.FileName));
        var store = await RewardStores.OpenAsync(options.ConnectionString, dataDir);
        try
        {
            var hasher = new PasswordHasher(options.PasswordIterations);
            string? newOperatorPassword = null;
            var operatorAccount = options.OperatorConsole
                ? OperatorAccount.LoadOrCreate(dataDir, hasher, options.Clock, out newOperatorPassword)
                : null;
            var app = Build(options, new RewardContext(store, config, settings, options.Clock, hasher, options.Limits), operatorAccount);
            await app.StartAsync(cancel);
            string baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
                .Addresses.First().TrimEnd('/');
            return new RewardServiceHost(app, baseUrl, settings, Path.Combine(dataDir, SharedSettings.FileName), store)
            {
                NewOperatorPassword = newOperatorPassword,
            };
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    private static WebApplication Build(RewardServiceOptions options, RewardContext context, OperatorAccount? operatorAccount)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging)
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning)
                // It logs a failed start with its stack trace, then throws it on to the caller, which names the cause.
                .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None)
                // Without a key store of the platform it warns that the console's keys are kept unencrypted: they are,
                // in the data folder, which only the owner can read.
                .AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        if (!options.StopOnConsoleSignals)
            builder.Services.AddSingleton<IHostLifetime, OwnerStoppedLifetime>();
        builder.WebHost.UseUrls(options.Urls ?? $"http://127.0.0.1:{options.Port}");
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestLineSize = 2 * RewardApi.MaxQueryLength;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestBodySize = 128 * 1024; // the console's forms (the configuration); the game's GETs carry none
        });

        if (options.Limits)
            builder.Services.AddRateLimiter(limits =>
            {
                limits.GlobalLimiter = RequestRates.Limiter(context.Config.Rates);
                limits.RejectionStatusCode = StatusCodes.Status200OK;
                limits.OnRejected = (rejected, _) =>
                {
                    context.Metrics.Answered(rejected.HttpContext.Request.Path.Value ?? "", ServiceMetrics.Refused, TimeSpan.Zero);
                    return new ValueTask(RewardApi.RefuseAsync(rejected.HttpContext, RequestRates.TooMany));
                };
            });

        if (operatorAccount is not null)
            ConsoleEndpoints.AddServices(builder.Services, Path.GetFullPath(options.DataDir));

        var app = builder.Build();
        if (options.Limits)
            app.UseRateLimiter();
        app.Use(OperatorAccess.Guard(context.Config.Operator));
        RewardApi.Map(app, context, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Braidly.RewardService"));
        if (operatorAccount is not null)
            ConsoleEndpoints.Map(app, context, operatorAccount,
                Path.GetFullPath(options.ConfigPath ?? Path.Combine(options.DataDir, RewardConfig.FileName)));
        app.MapMetrics(OperatorAccess.MetricsPath, context.Metrics.Registry);
        return app;
    }

    /// <summary>Serves until Ctrl+C or SIGTERM (with <see cref="RewardServiceOptions.StopOnConsoleSignals"/>) or until stopped.</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>Leaves Ctrl+C and SIGTERM to the process that embeds the service.</summary>
    private sealed class OwnerStoppedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancel) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
    }
}
