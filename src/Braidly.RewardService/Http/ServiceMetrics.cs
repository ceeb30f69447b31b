using Prometheus;

namespace Braidly.RewardService.Http;

/// <summary>
/// What "/metrics" reports, in the Prometheus text format: requests by endpoint and result with their latency,
/// the money credited and withdrawn (hundredths), and database errors. Each service has a registry of its own,
/// so that several services in one process (the tests) count apart.
/// </summary>
public sealed class ServiceMetrics
{
    public const string Ok = "ok", Refused = "refused", Failed = "error";

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();
    private readonly Counter _requests;
    private readonly Histogram _latency;
    private readonly Counter _credited;
    private readonly Counter _withdrawn;
    private readonly Counter _databaseErrors;

    public ServiceMetrics()
    {
        var factory = Metrics.WithCustomRegistry(Registry);
        _requests = factory.CreateCounter("braidly_requests_total", "Requests answered, by endpoint and result (ok, refused, error).",
            new CounterConfiguration { LabelNames = ["endpoint", "result"] });
        _latency = factory.CreateHistogram("braidly_request_duration_seconds", "Time to answer a request, by endpoint.",
            new HistogramConfiguration { LabelNames = ["endpoint"], Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14) });
        _credited = factory.CreateCounter("braidly_credited_hundredths_total", "Money credited by received packets, in hundredths.");
        _withdrawn = factory.CreateCounter("braidly_withdrawn_hundredths_total", "Money withdrawn, in hundredths (resends of a request id not counted).");
        _databaseErrors = factory.CreateCounter("braidly_database_errors_total", "Requests that failed in the database.");
    }

    public void Answered(string endpoint, string result, TimeSpan took)
    {
        _requests.WithLabels(endpoint, result).Inc();
        _latency.WithLabels(endpoint).Observe(took.TotalSeconds);
    }

    public void Credited(long hundredths) => _credited.Inc(hundredths);

    public void Withdrawn(long hundredths) => _withdrawn.Inc(hundredths);

    public void DatabaseFailed() => _databaseErrors.Inc();
}
