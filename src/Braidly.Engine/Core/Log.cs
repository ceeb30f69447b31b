/*
 * Sends messages to the console and to registered sinks. The shorthand methods end in Write, which
 * reads the sink list and the console switch from the current engine, so both belong to that
 * engine and not to the process.
 */
namespace Braidly.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The current engine's log: console by default, plus any sinks added.</summary>
public static class Log
{
    /// <summary>Whether lines also go to the console (tests and tools switch it off).</summary>
    public static bool ToConsole
    {
        get => EngineInstance.Current.LogToConsole;
        set => EngineInstance.Current.LogToConsole = value;
    }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        var sinks = EngineInstance.Current.LogSinks;
        lock (sinks) sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        var sinks = EngineInstance.Current.LogSinks;
        lock (sinks) sinks.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    public static void Write(LogLevel level, string message)
    {
        var engine = EngineInstance.Current;
        Action<LogLevel, string>[] copy;
        // Copied under the lock that AddSink and RemoveSink take, then called outside it, so a
        // sink may add or remove sinks without disturbing the loop below.
        lock (engine.LogSinks) copy = engine.LogSinks.ToArray();
        if (engine.LogToConsole)
        {
            // Info goes bare to standard output; a warning goes to standard error as "[Warning]
            // text".
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
        }
        foreach (var s in copy) s(level, message);
    }
}
