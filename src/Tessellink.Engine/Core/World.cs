using System.Reflection;

namespace Tessellink.Engine;

/// <summary>
/// The running game: scene objects, components, routines, time, scenes and templates. One world is
/// current per process (<see cref="Current"/>); a host creates it and steps it once a frame.
/// <para>
/// A frame (<see cref="Step"/>): time advances; queued input becomes this frame's input; fixed steps of
/// 0.02 s run (FixedUpdate, fixed waits) for the scaled time that has built up; pending Starts; Update;
/// routines; LateUpdate; end-of-frame routines; deferred destruction; a requested scene load; then the
/// end-of-frame hooks (the preference store saves there).
/// </para>
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly Dictionary<string, Action> _scenes = new(StringComparer.Ordinal);
    private readonly List<Action> _endOfFrameHooks = new();
    private string? _sceneToLoad;
    private long _attachCounter;
    private int _stagingDepth;
    private bool _inFrame;

    public World(IWallClock? clock = null)
    {
        Clock = clock ?? new SystemWallClock();
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry(this);
        Input = new InputState();
        var previous = _current;
        _current = this;
        Staging = new SceneObject("__staging") { IsStagingRoot = true };
        Staging.ActiveInHierarchy = false;
        Roots.Remove(Staging);
        if (previous != null && previous != this) previous.Disposed = true;
    }

    /// <summary>The world the game runs in. Scene objects made with <c>new</c> join it.</summary>
    public static World? Current => _current;

    public EngineTime Time { get; } = new();
    public IWallClock Clock { get; set; }
    public RoutineScheduler Routines { get; }
    public TemplateRegistry Templates { get; }
    public InputState Input { get; }
    public List<SceneObject> Roots { get; } = new();
    public string ActiveScene { get; private set; } = "";
    public bool Disposed { get; private set; }

    /// <summary>The hidden, inactive parent under which templates are built and copies are made.</summary>
    internal SceneObject Staging { get; }

    // ---- fatal errors ---------------------------------------------------------------------------

    /// <summary>The error that stopped the frame loop, if any. A host that sees it stops and exits with an error.</summary>
    public Exception? FatalError { get; private set; }
    public bool IsFailed => FatalError != null;

    /// <summary>Marks the world as failed: no further frame runs, and the host shows and exits.</summary>
    public void RaiseFatal(Exception error) => FatalError ??= error;

    internal bool TreatAsFatal(Exception e)
    {
        if (e is FatalErrorException f) { RaiseFatal(f.InnerException ?? f); return true; }
        return IsFailed;
    }

    private void Guard(Component c, string step, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            if (TreatAsFatal(e)) return;
            Log.Error($"{step} of {c} failed:", e);
        }
    }

    // ---- frame ----------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds. False once the world has failed.</summary>
    public bool Step(float unscaledDelta)
    {
        if (IsFailed) return false;
        _inFrame = true;
        try
        {
            var t = Time;
            t.FrameCount++;
            t.UnscaledDeltaTime = unscaledDelta;
            t.UnscaledTime += unscaledDelta;
            t.DeltaTime = Math.Min(unscaledDelta, t.MaximumDeltaTime) * t.TimeScale;
            t.Time += t.DeltaTime;
            if (Clock is ManualWallClock manual) manual.Advance(TimeSpan.FromSeconds(unscaledDelta));
            Input.BeginFrame();

            t.FixedAccumulator += t.DeltaTime;
            while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-7 && !IsFailed)
            {
                t.FixedAccumulator -= t.FixedDeltaTime;
                t.FixedTime += t.FixedDeltaTime;
                t.InFixedStep = true;
                ForEachEnabled(ComponentSteps.Fixed, "FixedUpdate", c => c.FixedUpdate());
                Routines.Step(WaitPhase.Fixed);
                t.InFixedStep = false;
            }

            foreach (var c in _components.ToArray())
            {
                if (IsFailed) break;
                if (c.IsAlive && c.EnabledNow && !c.Started)
                {
                    c.Started = true;
                    Guard(c, "Start", x => x.Start());
                }
            }
            ForEachEnabled(ComponentSteps.Update, "Update", c => c.Update());
            if (!IsFailed) Routines.Step(WaitPhase.Frame);
            ForEachEnabled(ComponentSteps.Late, "LateUpdate", c => c.LateUpdate());
            if (!IsFailed) Routines.Step(WaitPhase.EndOfFrame);
            FlushDestroyed();
            if (_sceneToLoad != null && !IsFailed)
            {
                var name = _sceneToLoad;
                _sceneToLoad = null;
                LoadSceneNow(name);
            }
            foreach (var hook in _endOfFrameHooks.ToArray())
            {
                try { hook(); }
                catch (Exception e) { if (!TreatAsFatal(e)) Log.Error("End-of-frame step failed:", e); }
            }
        }
        finally { _inFrame = false; }
        return !IsFailed;
    }

    private void ForEachEnabled(ComponentSteps which, string step, Action<Component> call)
    {
        foreach (var c in _components.ToArray())
        {
            if (IsFailed) return;
            if (!c.IsAlive || !c.EnabledNow || !c.Started && which != ComponentSteps.Fixed) continue;
            if ((StepTable.Of(c.GetType()) & which) == 0) continue;
            Guard(c, step, call);
        }
    }

    /// <summary>Adds work that runs at the end of every frame (after destruction and scene loads).</summary>
    public void AddEndOfFrameHook(Action hook) => _endOfFrameHooks.Add(hook);

    // ---- application events ---------------------------------------------------------------------

    public void Pause(bool paused)
    {
        foreach (var c in _components.ToArray())
            if (c.IsAlive && c.Awakened) Guard(c, "OnApplicationPause", x => x.OnApplicationPause(paused));
    }

    public void Quit()
    {
        foreach (var c in _components.ToArray())
            if (c.IsAlive && c.Awakened) Guard(c, "OnApplicationQuit", x => x.OnApplicationQuit());
        foreach (var hook in _endOfFrameHooks.ToArray())
        {
            try { hook(); } catch (Exception e) { Log.Error("Exit step failed:", e); }
        }
    }

    // ---- objects and components -----------------------------------------------------------------

    internal void AttachNew(SceneObject o, SceneObject? parent)
    {
        if (parent == null && _stagingDepth > 0 && Staging != null) parent = Staging;
        if (parent != null && parent.World != this) throw new InvalidOperationException("Parent belongs to another world.");
        o.AttachTo(parent);
        if (parent == null) Roots.Add(o);
        o.ActiveInHierarchy = o.ActiveSelf && o.ParentActive;
    }

    internal void Reparent(SceneObject o, SceneObject? parent)
    {
        if (o.Parent == null) Roots.Remove(o);
        o.DetachFromParent();
        o.AttachTo(parent);
        if (parent == null) Roots.Add(o);
        else o.IsPersistent = false;
        RefreshActive(o);
    }

    internal Component AddComponent(SceneObject owner, Component c)
    {
        if (!owner.IsAlive) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed '{owner.Name}'.");
        if (c.Owner != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached.");
        c.Owner = owner;
        c.AttachOrder = ++_attachCounter;
        owner.ComponentList.Add(c);
        _components.Add(c);
        if (owner.ActiveInHierarchy) Wake(c);
        return c;
    }

    private void Wake(Component c)
    {
        if (!c.Awakened)
        {
            c.Awakened = true;
            Guard(c, "Awake", x => x.Awake());
        }
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        bool should = c.IsAlive && !c.PendingDestroy && c.Awakened && c.Enabled && c.Owner.ActiveInHierarchy;
        if (should == c.EnabledNow) return;
        c.EnabledNow = should;
        if (should) Guard(c, "OnEnable", x => x.OnEnable());
        else Guard(c, "OnDisable", x => x.OnDisable());
    }

    internal void RefreshActive(SceneObject o)
    {
        bool should = o.IsAlive && o.ActiveSelf && o.ParentActive;
        if (should == o.ActiveInHierarchy) return;
        o.ActiveInHierarchy = should;
        if (should)
        {
            foreach (var c in o.ComponentList.ToArray())
                if (c.IsAlive && o.ActiveInHierarchy) Wake(c);
        }
        else
        {
            Routines.StopAllOn(o);
            foreach (var c in o.ComponentList.ToArray())
                if (c.IsAlive) RefreshEnabled(c);
        }
        foreach (var child in o.Children.ToArray()) RefreshActive(child);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (!o.IsAlive || o.PendingDestroy || o.IsStagingRoot) return;
        o.PendingDestroy = true;
        _pendingDestroy.Add(o);
        if (!_inFrame) FlushDestroyed();
    }

    internal void DestroyComponent(Component c)
    {
        if (!c.IsAlive || c.PendingDestroy) return;
        _pendingComponentDestroy.Add(c);
        if (!_inFrame) FlushDestroyed();
    }

    private void FlushDestroyed()
    {
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
        _components.RemoveAll(c => !c.IsAlive);
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        c.PendingDestroy = true;
        RefreshEnabled(c);
        Routines.StopAll(c);
        if (c.Awakened) Guard(c, "OnDestroy", x => x.OnDestroy());
        c.IsAlive = false;
        c.Owner.ComponentList.Remove(c);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (scene loads, teardown).</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (!o.IsAlive) return;
        // Disable the whole subtree first, then tear it down children first.
        if (o.ActiveInHierarchy)
        {
            o.IsAlive = false;
            RefreshActiveForDestroy(o);
            o.IsAlive = true;
        }
        TearDown(o);
        if (o.Parent == null) Roots.Remove(o);
        o.DetachFromParent();
    }

    private void RefreshActiveForDestroy(SceneObject o)
    {
        o.ActiveInHierarchy = false;
        Routines.StopAllOn(o);
        foreach (var c in o.ComponentList.ToArray())
        {
            c.PendingDestroy = true;
            RefreshEnabled(c);
        }
        foreach (var child in o.Children.ToArray())
            if (child.ActiveInHierarchy) RefreshActiveForDestroy(child);
    }

    private void TearDown(SceneObject o)
    {
        foreach (var child in o.Children.ToArray()) TearDown(child);
        Routines.StopAllOn(o);
        foreach (var c in o.ComponentList.ToArray())
        {
            if (!c.IsAlive) continue;
            c.PendingDestroy = true;
            RefreshEnabled(c);
            if (c.Awakened) Guard(c, "OnDestroy", x => x.OnDestroy());
            c.IsAlive = false;
        }
        o.IsAlive = false;
        o.PendingDestroy = false;
    }

    /// <summary>Finds an object by path from the roots ("Root/child/grandchild"), inactive ones included.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var root = Roots.FirstOrDefault(r => r.IsAlive && r.Name == parts[0]);
        return root == null || parts.Length == 1 ? root : root.Find(parts[1]);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in Roots.ToArray())
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class =>
        Roots.ToArray().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive)).ToList();

    // ---- building, templates and copies ---------------------------------------------------------

    /// <summary>While the returned scope lasts, new root objects are made under the hidden inactive
    /// staging parent, so that their components wake only when the finished tree is put in place.</summary>
    public IDisposable BeginStaging()
    {
        _stagingDepth++;
        return new Scope(() => _stagingDepth--);
    }

    /// <summary>Copies a live object and its children; see <see cref="Component"/> for how references are copied.</summary>
    public SceneObject Instantiate(SceneObject source, SceneObject? parent = null)
    {
        var objMap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        SceneObject copy;
        using (BeginStaging())
        {
            copy = CopyTree(source, null, objMap, copies);
        }
        foreach (var c in copies) ObjectCopier.Remap(c, objMap);
        copy.SetParent(parent);
        return copy;
    }

    private SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var o = new SceneObject(src.Name, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        if (!src.ActiveSelf) o.SetActive(false);
        map[src] = o;
        foreach (var c in src.ComponentList)
        {
            if (!c.IsAlive) continue;
            var cc = c.CloneMembers();
            cc.ResetEngineState();
            cc.Owner = null!;
            map[c] = cc;
            AddComponent(o, cc);
            copies.Add(cc);
        }
        foreach (var child in src.Children)
            if (child.IsAlive) CopyTree(child, o, map, copies);
        return o;
    }

    // ---- scenes ---------------------------------------------------------------------------------

    public void RegisterScene(string name, Action build) => _scenes[name] = build;
    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Loads a scene: every object not marked persistent is destroyed and the scene is built.
    /// Asked during a frame, this happens at the end of it.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.");
        if (_inFrame) _sceneToLoad = name;
        else LoadSceneNow(name);
    }

    private void LoadSceneNow(string name)
    {
        foreach (var root in Roots.ToArray())
            if (!root.IsPersistent) DestroyNow(root);
        _components.RemoveAll(c => !c.IsAlive);
        ActiveScene = name;
        try { _scenes[name](); }
        catch (Exception e)
        {
            if (!TreatAsFatal(e)) Log.Error($"Building scene '{name}' failed:", e);
        }
    }

    // ---- teardown -------------------------------------------------------------------------------

    public void Dispose()
    {
        if (Disposed) return;
        foreach (var root in Roots.ToArray()) DestroyNow(root);
        _components.Clear();
        Disposed = true;
        if (_current == this) _current = null;
    }

    private sealed class Scope(Action onDispose) : IDisposable
    {
        private Action? _onDispose = onDispose;
        public void Dispose() { _onDispose?.Invoke(); _onDispose = null; }
    }
}

/// <summary>An error that must stop the game rather than be logged and passed over.</summary>
public sealed class FatalErrorException(Exception inner) : Exception(inner.Message, inner);

[Flags]
internal enum ComponentSteps
{
    None = 0, Fixed = 1, Update = 2, Late = 4,
}

/// <summary>Which per-frame steps a component type overrides, so a frame skips the empty ones.</summary>
internal static class StepTable
{
    private static readonly Dictionary<Type, ComponentSteps> Cache = new();

    public static ComponentSteps Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var s)) return s;
            s = ComponentSteps.None;
            if (Overrides(t, nameof(Component.FixedUpdate))) s |= ComponentSteps.Fixed;
            if (Overrides(t, nameof(Component.Update))) s |= ComponentSteps.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) s |= ComponentSteps.Late;
            Cache[t] = s;
            return s;
        }
    }

    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
