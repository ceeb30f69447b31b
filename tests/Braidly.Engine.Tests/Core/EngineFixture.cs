/*
 * Gives engine tests a shared base class and a behaviour that records its callbacks. The
 * constructor begins an engine, then attaches an error sink and a uniquely named temporary data
 * folder to it. Disposal ends the current engine and removes the folder. Probe writes into a list
 * keyed by the current engine, so a test reads what its own engine caused.
 */
using Braidly.Engine;

namespace Braidly.Engine.Tests;

/// <summary>Starts every test on a fresh headless engine with its own data folder.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "braidly-engine-" + Guid.NewGuid().ToString("N"));
    protected readonly List<string> Errors = new();

    protected EngineTest()
    {
        Engine.Begin();
        Log.ToConsole = false;
        Log.AddSink((level, msg) => { if (level == LogLevel.Error) Errors.Add(msg); });
        AppPaths.SetPersistentDataPath(DataDir);
    }

    public virtual void Dispose()
    {
        // Ends whichever engine is current, since a test may have begun another one after the
        // constructor ran.
        EngineInstance.Current.Dispose();
        // Deleting a folder that was never created throws DirectoryNotFoundException, which is an
        // IOException, so a test that stores nothing still passes.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>Records the life-cycle calls it receives, one list per engine.</summary>
public class Probe : Behaviour
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineInstance, List<string>> calls = new();
    public static List<string> Calls => calls.GetValue(EngineInstance.Current, _ => new());
    public string Id = "p";
    public Probe? Other;
    public SceneObject? Target;

    protected override void Awake() => Calls.Add($"{Id}.Awake");
    protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
    protected override void Start() => Calls.Add($"{Id}.Start");
    protected override void Update() => Calls.Add($"{Id}.Update");
    protected override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
    protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
    protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    public void Hello(string who) => Calls.Add($"{Id}.Hello {who}");
}
