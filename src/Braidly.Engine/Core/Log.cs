namespace Braidly.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's log: console by default, plus any sinks added.</summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> sinks = new();
    private static readonly object gate = new();

    /// <summary>Whether lines also go to the console (tests and tools switch it off).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (gate) sinks.Remove(sink); }

    internal static void Reset() { lock (gate) sinks.Clear(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] copy;
        lock (gate) copy = sinks.ToArray();
        if (ToConsole)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        foreach (var s in copy) s(level, message);
    }
}
