using System.Collections;

namespace Tessellink.Engine.Tests;

/// <summary>Tests that touch the current world or engine context run one at a time.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection;

/// <summary>Keeps the log off standard error while a test runs (what it logs is captured where it matters).</summary>
public abstract class QuietTest : IDisposable
{
    private readonly bool _wroteToStandardError = Log.WritesToStandardError;

    protected QuietTest() => Log.WritesToStandardError = false;

    protected virtual void TearDown() { }

    public void Dispose()
    {
        TearDown();
        Log.WritesToStandardError = _wroteToStandardError;
        GC.SuppressFinalize(this);
    }
}

/// <summary>A fresh temporary folder for each test, removed afterwards.</summary>
public abstract class FolderTest : QuietTest
{
    protected DirectoryInfo Dir { get; } = Directory.CreateTempSubdirectory("tessellink-test-");

    protected override void TearDown() => Dir.Delete(recursive: true);
}

/// <summary>A fresh headless host and a capture of what was logged, for each test.</summary>
public abstract class EngineTest : QuietTest
{
    protected EngineTest()
    {
        Logged = Log.Capture();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }
    protected World World => Host.World;
    protected LogCapture Logged { get; }
    protected Journal J { get; } = new();

    protected long Frame => World.Time.FrameCount;

    protected Probe AddProbe(SceneObject o, string name, Action<Probe>? setup = null)
    {
        var p = new Probe(J, name);
        setup?.Invoke(p);
        return o.AddComponent(p);
    }

    protected override void TearDown()
    {
        Host.Dispose();
        Logged.Dispose();
    }
}

/// <summary>What happened, in order, as short words ("A.Awake", "B.Update@3").</summary>
public sealed class Journal
{
    public List<string> Entries { get; } = new();
    public void Add(string entry) => Entries.Add(entry);
    public void Clear() => Entries.Clear();
    public override string ToString() => string.Join(" ", Entries);
    public int Count(string entry) => Entries.Count(e => e == entry);
}

/// <summary>A component that writes each lifecycle step to a journal and can be told to act in any of them.</summary>
public class Probe(Journal journal, string name) : Component
{
    public string Label { get; } = name;
    public bool StampFrames;
    public Action<Probe>? OnAwakeDo, OnEnableDo, OnStartDo, OnFixedDo, OnUpdateDo, OnLateDo, OnDisableDo, OnDestroyDo;

    private void Note(string step, Action<Probe>? act)
    {
        journal.Add(StampFrames ? $"{Label}.{step}@{World.Time.FrameCount}" : $"{Label}.{step}");
        act?.Invoke(this);
    }

    protected internal override void Awake() => Note("Awake", OnAwakeDo);
    protected internal override void OnEnable() => Note("OnEnable", OnEnableDo);
    protected internal override void Start() => Note("Start", OnStartDo);
    protected internal override void FixedUpdate() => Note("FixedUpdate", OnFixedDo);
    protected internal override void Update() => Note("Update", OnUpdateDo);
    protected internal override void LateUpdate() => Note("LateUpdate", OnLateDo);
    protected internal override void OnDisable() => Note("OnDisable", OnDisableDo);
    protected internal override void OnDestroy() => Note("OnDestroy", OnDestroyDo);
    protected internal override void OnApplicationPause(bool paused) => journal.Add($"{Label}.Pause({paused})");
    protected internal override void OnApplicationQuit() => journal.Add($"{Label}.Quit");
}

/// <summary>A component with no steps of its own: a host for routines.</summary>
public sealed class RoutineHost : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
