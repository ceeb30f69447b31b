using Braidly.Engine;
using EngineLoop = Braidly.Engine.Engine;

namespace Braidly.Game.Tests.Foundation;

/// <summary>A fresh headless game session with the game registered, a temporary data folder and the log collected.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "braidly-game-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(DebugLevel Level, string Text)> Lines = new();
    private readonly Action<DebugLevel, string> collect;

    protected GameTestBase()
    {
        collect = (level, text) => { lock (Lines) Lines.Add((level, text)); };
        BeginRun();
    }

    /// <summary>Starts a new run of the game on the test's data folder (the one before ends), as after the game was closed.</summary>
    protected void BeginRun(IBackend? backend = null)
    {
        GameSession.Begin(backend);
        Log.ToConsole = false;
        AppPaths.SetPersistentDataPath(DataDir);
        Debuger.Logged += collect;
        GameStartup.Register();
        GameStartup.StartSdk = null;
    }

    protected bool Logged(string text) { lock (Lines) return Lines.Any(l => l.Text == text); }
    protected int CountLogged(string text) { lock (Lines) return Lines.Count(l => l.Text == text); }
    protected bool LoggedContaining(DebugLevel level, string part) { lock (Lines) return Lines.Any(l => l.Level == level && l.Text.Contains(part)); }

    /// <summary>Starts the data load and pumps frames until the tables and the record are in.</summary>
    protected DataControl LoadData()
    {
        var data = DataControl.Instance;
        data.initDataMap();
        Assert.True(EngineLoop.PumpUntil(() => data.IsLoaded || data.HasLoadError, TimeSpan.FromSeconds(30)));
        Assert.Empty(data.loadErrors);
        return data;
    }

    /// <summary>A level scene with just a camera, for flows that only need a scene to exist.</summary>
    protected static void RegisterBareLevelScenes()
    {
        SceneManager.AddResolver(name => name.StartsWith("level") || name.StartsWith("special")
            ? () =>
            {
                var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
                cam.Transform.Position = new Vector3(0, 0, -10);
                cam.AddComponent<Camera>();
            }
            : null);
    }

    public virtual void Dispose()
    {
        GameSession.Current.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
