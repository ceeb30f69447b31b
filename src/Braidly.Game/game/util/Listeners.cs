namespace Braidly.Game;

/// <summary>Adds and removes listeners of a delegate field atomically, as a field-like event does; safe from any thread.</summary>
internal static class Listeners
{
    public static void Add<T>(ref T? listeners, T value) where T : Delegate
    {
        T? seen, now = listeners;
        do { seen = now; now = Interlocked.CompareExchange(ref listeners, (T?)Delegate.Combine(seen, value), seen); }
        while (now != seen);
    }

    public static void Remove<T>(ref T? listeners, T value) where T : Delegate
    {
        T? seen, now = listeners;
        do { seen = now; now = Interlocked.CompareExchange(ref listeners, (T?)Delegate.Remove(seen, value), seen); }
        while (now != seen);
    }
}
