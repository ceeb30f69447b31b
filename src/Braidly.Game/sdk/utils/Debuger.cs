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

        static readonly object writeLock = new object();
        static StreamWriter file;
        static volatile Action<DebugLevel, string>[] listeners = Array.Empty<Action<DebugLevel, string>>();

        /// <summary>Path of the open log file, or null.</summary>
        public static string LogFilePath { get; private set; }

        /// <summary>Receives every line with its severity. Listeners run on the logging thread.</summary>
        public static event Action<DebugLevel, string> Logged
        {
            add { lock (writeLock) listeners = listeners.Append(value).ToArray(); }
            remove
            {
                lock (writeLock)
                {
                    var list = listeners.ToList();
                    int i = list.LastIndexOf(value);
                    if (i >= 0) list.RemoveAt(i);
                    listeners = list.ToArray();
                }
            }
        }

        public static void Log(object message) => Write(DebugLevel.Info, message);
        public static void LogDebug(object message) => Write(DebugLevel.Info, message);
        public static void LogWarning(object message) => Write(DebugLevel.Warning, message);
        public static void LogError(object message) => Write(DebugLevel.Error, message);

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
                lock (writeLock)
                {
                    if (path == LogFilePath) return;
                    file?.Dispose();
                    var stream = PrivateFiles.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                    file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                    LogFilePath = path;
                }
            }
            catch (Exception e)
            {
                Braidly.Engine.Log.Warning("log file not opened: " + e.Message);
            }
        }

        /// <summary>Stops writing to the log file.</summary>
        public static void CloseLogFile()
        {
            lock (writeLock)
            {
                file?.Dispose();
                file = null;
                LogFilePath = null;
            }
        }

        static void Write(DebugLevel level, object message)
        {
            string text = message?.ToString() ?? "Null";
            string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Tag(level)}] {text}";
            Action<DebugLevel, string>[] current;
            lock (writeLock)
            {
                try { file?.WriteLine(line); } catch { /* a full disk must not stop the game */ }
                current = listeners;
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
