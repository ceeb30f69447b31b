using Braidly.Shared;
using System.Text;

namespace Braidly.Game
{
    /// <summary>Severity of a line written through <see cref="Debuger"/>.</summary>
    public enum DebugLevel { Info, Warning, Error }

    /// <summary>
    /// The SDK's log facade. Every call writes its text at once to the engine's log (console and sinks), to the
    /// log file (once <see cref="OpenLogFile"/> has named one) and to every <see cref="Logged"/> listener.
    /// Safe from any thread; never filters, buffers or throws.
    /// </summary>
    public static class Debuger
    {
        public const string LogFileName = "braidly.log";

        /// <summary>One session's log file and listeners; the instance is its own lock.</summary>
        internal sealed class Output
        {
            public StreamWriter? File;
            public string? FilePath;
            public volatile Action<DebugLevel, string>[] Listeners = Array.Empty<Action<DebugLevel, string>>();

            public void Close()
            {
                lock (this)
                {
                    File?.Dispose();
                    File = null;
                    FilePath = null;
                }
            }
        }

        static Output O => GameSession.Current.LogOutput;

        /// <summary>Path of the open log file, or null.</summary>
        public static string? LogFilePath => O.FilePath;

        /// <summary>Receives every line with its severity. Listeners run on the logging thread.</summary>
        public static event Action<DebugLevel, string> Logged
        {
            add { var o = O; lock (o) o.Listeners = o.Listeners.Append(value).ToArray(); }
            remove
            {
                var o = O;
                lock (o)
                {
                    var list = o.Listeners.ToList();
                    int i = list.LastIndexOf(value);
                    if (i >= 0) list.RemoveAt(i);
                    o.Listeners = list.ToArray();
                }
            }
        }

        public static void Log(object? message) => Write(DebugLevel.Info, message);
        public static void LogDebug(object? message) => Write(DebugLevel.Info, message);
        public static void LogWarning(object? message) => Write(DebugLevel.Warning, message);
        public static void LogError(object? message) => Write(DebugLevel.Error, message);

        /// <summary>
        /// Appends every later line to "logs/braidly.log" under <paramref name="dataDir"/>.
        /// Calling it again with another folder moves the log there.
        /// </summary>
        public static void OpenLogFile(string dataDir)
        {
            try
            {
                string dir = Path.Combine(dataDir, "logs");
                PrivateFiles.CreateFolder(dir);
                string path = Path.Combine(dir, LogFileName);
                var o = O;
                lock (o)
                {
                    if (path == o.FilePath) return;
                    o.File?.Dispose();
                    var stream = PrivateFiles.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                    o.File = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                    o.FilePath = path;
                }
            }
            catch (Exception e)
            {
                Braidly.Engine.Log.Warning("log file not opened: " + e.Message);
            }
        }

        /// <summary>Stops writing to the log file.</summary>
        public static void CloseLogFile() => O.Close();

        static void Write(DebugLevel level, object? message)
        {
            string text = message?.ToString() ?? "Null";
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Tag(level)}] {text}";
            var o = O;
            Action<DebugLevel, string>[] current;
            lock (o)
            {
                try { o.File?.WriteLine(line); } catch { /* a full disk must not stop the game */ }
                current = o.Listeners;
            }
            try { Braidly.Engine.Log.Write(EngineLevel(level), text); } catch { }
            foreach (var listener in current)
            {
                try { listener(level, text); } catch { /* a failing listener must not break logging */ }
            }
        }

        static string Tag(DebugLevel level) => level switch
        {
            DebugLevel.Warning => "W",
            DebugLevel.Error => "E",
            _ => "I",
        };

        static Braidly.Engine.LogLevel EngineLevel(DebugLevel level) => level switch
        {
            DebugLevel.Warning => Braidly.Engine.LogLevel.Warning,
            DebugLevel.Error => Braidly.Engine.LogLevel.Error,
            _ => Braidly.Engine.LogLevel.Info,
        };
    }
}
