namespace Braidly.RewardService.Hosting;

/// <summary>Why the service could not start, as one line for its operator.</summary>
public static class StartupFailure
{
    public static string Describe(Exception error)
    {
        // Wrappers (aggregate, hosting) carry the cause inside; the innermost message names what failed,
        // an outer one may add where (the file, the address): keep the outermost that is not a bare wrapper.
        var cause = error;
        while (cause is AggregateException { InnerExceptions.Count: 1 } or TypeInitializationException or System.Reflection.TargetInvocationException
               && cause.InnerException is not null)
            cause = cause.InnerException;
        string text = cause.Message;
        if (cause.InnerException is { } inner && !text.Contains(inner.Message, StringComparison.Ordinal))
            text += $" ({inner.Message})";
        return string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
