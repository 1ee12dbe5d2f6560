using System.Reflection;

namespace Tessellink.Engine;

/// <summary>
/// The running game: scene objects, components, routines, time, scenes and templates. One world is
/// current per run (<see cref="Current"/>); a host creates it and steps it once a frame.
/// <para>
/// A frame (<see cref="Step"/>): time advances; queued input becomes this frame's input; pending Starts;
/// fixed steps of 0.02 s (FixedUpdate, fixed waits) for the scaled time that has built up; Update;
/// routines; LateUpdate; end-of-frame routines; deferred destruction; a requested scene load; then the
/// end-of-frame hooks (the preference store saves there).
/// </para>
/// <para>
/// Errors: an exception thrown by game code (a component step, a routine, a scene builder, a hook) is
/// logged and the frame goes on. A <see cref="FatalErrorException"/>, or any error once
/// <see cref="RaiseFatal"/> was called, fails the world instead: it unwinds through any game code that
/// called into the engine, no further step of the frame runs, and <see cref="Step"/> returns false.
/// </para>
/// </summary>
public sealed class World : IDisposable
{
    // Every live component in attach order, and the ones that override each per-frame step, so a frame
    // walks only the components that have work in that step.
    private readonly List<Component> _components = new();
    private readonly List<Component> _fixedSteppers = new();
    private readonly List<Component> _updateSteppers = new();
    private readonly List<Component> _lateSteppers = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly Dictionary<string, Action> _scenes = new(StringComparer.Ordinal);
    private readonly List<Action> _endOfFrameHooks = new();
    private string? _sceneToLoad;
    private long _attachCounter;
    private int _stagingDepth;
    private int _gameCodeDepth;
    private bool _inFrame;
    private bool _flushing;
    private bool _componentsDied;

    public World(IWallClock? clock = null)
    {
        Clock = clock ?? new SystemWallClock();
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry(this);
        Input = new InputState();
        Run = RunScope.Current;
        var previous = Run.World;
        Run.World = this;
        Staging = new SceneObject("__staging") { IsStagingRoot = true };
        Staging.ActiveInHierarchy = false;
        Roots.Remove(Staging);
        if (previous != null && previous != this) previous.Disposed = true;
    }

    /// <summary>The world the game runs in. Scene objects made with <c>new</c> join it.</summary>
    public static World? Current => RunScope.Current.World;

    /// <summary>The run this world was made in; its frames run inside it.</summary>
    public RunScope Run { get; }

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

    // ---- errors ---------------------------------------------------------------------------------

    /// <summary>The error that stopped the frame loop, if any. A host that sees it stops and exits with an error.</summary>
    public Exception? FatalError { get; private set; }
    public bool IsFailed => FatalError != null;

    /// <summary>Marks the world as failed: no further frame runs, and the host shows and exits.</summary>
    public void RaiseFatal(Exception error)
    {
        if (FatalError != null) return;
        FatalError = error;
        Log.Error("The game stopped on a fatal error:", error);
    }

    internal void EnterGameCode() => _gameCodeDepth++;
    internal void LeaveGameCode() => _gameCodeDepth--;

    /// <summary>
    /// Called from the catch block around a call into game code (made between <see cref="EnterGameCode"/>
    /// and <see cref="LeaveGameCode"/>). An ordinary error is logged and true returned: the caller goes on.
    /// A fatal one fails the world; false asks the caller to rethrow it, so that it unwinds through game
    /// code that called into the engine, up to the outermost engine call, which absorbs it.
    /// </summary>
    internal bool Absorb(Exception e, string what)
    {
        if (FindFatal(e) is { } fatal) RaiseFatal(fatal.InnerException ?? fatal);
        if (!IsFailed && _propagateDepth > 0) return false;
        if (!IsFailed)
        {
            Log.Error(what, e);
            return true;
        }
        return _gameCodeDepth <= 1;
    }

    private static FatalErrorException? FindFatal(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is FatalErrorException f) return f;
            if (x is AggregateException a)
                foreach (var inner in a.InnerExceptions)
                    if (FindFatal(inner) is { } g) return g;
        }
        return null;
    }

    private int _propagateDepth;

    /// <summary>
    /// While the returned scope lasts, an error in a component's step (Awake and OnEnable of a component
    /// being attached, say) is passed on to the caller instead of being logged and passed over. Start-up
    /// uses it: a manager that cannot start is a failed start, not a log line.
    /// </summary>
    public IDisposable PropagateStepErrors()
    {
        _propagateDepth++;
        return new Scope(() => _propagateDepth--);
    }

    private void Guard(Component c, string step, Action<Component> call)
    {
        EnterGameCode();
        try { call(c); }
        catch (Exception e) { if (!Absorb(e, $"{step} of {c} failed:")) throw; }
        finally { LeaveGameCode(); }
    }

    internal void RunGuarded(Action call, string what)
    {
        EnterGameCode();
        try { call(); }
        catch (Exception e) { if (!Absorb(e, what)) throw; }
        finally { LeaveGameCode(); }
    }

    // ---- frame ----------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds. False once the world has failed.</summary>
    public bool Step(float unscaledDelta)
    {
        if (IsFailed) return false;
        if (_inFrame) throw new InvalidOperationException("A frame is already running: Step cannot be called from inside a frame.");
        _inFrame = true;
        // Entered only when stepped from another run: a host that steps its own world every frame pays nothing.
        var run = RunScope.Current == Run ? null : RunScope.Enter(Run);
        try
        {
            AdvanceTime(unscaledDelta);
            Input.BeginFrame();
            RunPendingStarts();
            RunFixedSteps();
            RunStep(_updateSteppers, "Update", static c => c.Update());
            if (!IsFailed) Routines.Step(WaitPhase.Frame);
            RunStep(_lateSteppers, "LateUpdate", static c => c.LateUpdate());
            if (!IsFailed) Routines.Step(WaitPhase.EndOfFrame);
            FlushDestroyed();
            if (_sceneToLoad != null && !IsFailed)
            {
                var name = _sceneToLoad;
                _sceneToLoad = null;
                LoadSceneNow(name);
            }
            RunHooks("End-of-frame step failed:");
        }
        catch (Exception e)
        {
            // Only a fatal error unwinds this far; anything else here is an engine fault, logged like game errors.
            Absorb(e, "Frame failed:");
        }
        finally
        {
            _inFrame = false;
            run?.Dispose();
        }
        return !IsFailed;
    }

    private void AdvanceTime(float unscaledDelta)
    {
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.UnscaledTime += unscaledDelta;
        t.DeltaTime = Math.Min(unscaledDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.Time += t.DeltaTime;
        if (Clock is ManualWallClock manual) manual.AdvanceSeconds(unscaledDelta);
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Components enabled while these Starts run go to the fresh list and start next frame.
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        try
        {
            foreach (var c in _startBatch)
            {
                if (IsFailed) return;
                if (!c.IsAlive || !c.EnabledNow || c.Started) continue;
                c.Started = true;
                Guard(c, "Start", static x => x.Start());
            }
        }
        finally { _startBatch.Clear(); }
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.FixedAccumulator += t.DeltaTime;
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-7 && !IsFailed)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            try
            {
                RunStep(_fixedSteppers, "FixedUpdate", static c => c.FixedUpdate());
                if (!IsFailed) Routines.Step(WaitPhase.Fixed);
            }
            finally { t.InFixedStep = false; }
        }
    }

    private void RunStep(List<Component> steppers, string step, Action<Component> call)
    {
        // Components attached during this step sit past the count taken here; the lists are only
        // compacted between steps, so indexes stay valid.
        int count = steppers.Count;
        for (int i = 0; i < count && i < steppers.Count; i++)
        {
            if (IsFailed) return;
            var c = steppers[i];
            if (c.IsAlive && c.EnabledNow && c.Started) Guard(c, step, call);
        }
    }

    private void RunHooks(string what)
    {
        for (int i = 0; i < _endOfFrameHooks.Count; i++) RunGuarded(_endOfFrameHooks[i], what);
    }

    /// <summary>Adds work that runs at the end of every frame (after destruction and scene loads) and at exit.</summary>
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
            if (c.IsAlive && c.Awakened) Guard(c, "OnApplicationQuit", static x => x.OnApplicationQuit());
        RunHooks("Exit step failed:");
    }

    // ---- objects and components -----------------------------------------------------------------

    internal void AttachNew(SceneObject o, SceneObject? parent)
    {
        if (parent == null && _stagingDepth > 0 && Staging != null) parent = Staging;
        if (parent != null) CheckParent(o, parent);
        o.AttachTo(parent);
        if (parent == null) Roots.Add(o);
        o.ActiveInHierarchy = o.ActiveSelf && o.ParentActive;
    }

    internal void CheckParent(SceneObject o, SceneObject parent)
    {
        if (parent.World != this) throw new InvalidOperationException($"'{parent.Name}' belongs to another world.");
        if (!parent.IsAlive || parent.Dying)
            throw new InvalidOperationException($"'{o.Name}' cannot go under destroyed '{parent.Name}'.");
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
        if (!owner.IsAlive || owner.Dying) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed '{owner.Name}'.");
        if (c.Owner != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached.");
        c.Owner = owner;
        c.AttachOrder = ++_attachCounter;
        owner.ComponentList.Add(c);
        _components.Add(c);
        var steps = StepTable.Of(c.GetType());
        if ((steps & ComponentSteps.Fixed) != 0) _fixedSteppers.Add(c);
        if ((steps & ComponentSteps.Update) != 0) _updateSteppers.Add(c);
        if ((steps & ComponentSteps.Late) != 0) _lateSteppers.Add(c);
        if (owner.ActiveInHierarchy) Wake(c);
        return c;
    }

    private void Wake(Component c)
    {
        if (!c.Awakened)
        {
            c.Awakened = true;
            Guard(c, "Awake", static x => x.Awake());
        }
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        bool should = c.IsAlive && !c.PendingDestroy && c.Awakened && c.Enabled && c.Owner.ActiveInHierarchy;
        if (should == c.EnabledNow) return;
        c.EnabledNow = should;
        if (should)
        {
            if (!c.Started) _pendingStart.Add(c);
            Guard(c, "OnEnable", static x => x.OnEnable());
        }
        else Guard(c, "OnDisable", static x => x.OnDisable());
    }

    internal void RefreshActive(SceneObject o)
    {
        bool should = o.IsAlive && !o.Dying && o.ActiveSelf && o.ParentActive;
        if (should == o.ActiveInHierarchy) return;
        o.ActiveInHierarchy = should;
        if (o.ComponentList.Count > 0)
        {
            var components = o.ComponentList.ToArray();
            if (should)
            {
                foreach (var c in components)
                    if (c.IsAlive && o.ActiveInHierarchy) Wake(c);
            }
            else
            {
                Routines.StopAllOn(o);
                foreach (var c in components)
                    if (c.IsAlive) RefreshEnabled(c);
            }
        }
        if (o.Children.Count > 0)
            foreach (var child in o.Children.ToArray()) RefreshActive(child);
    }

    /// <summary>Destroys the object and its children at the end of the frame (at once between frames).</summary>
    public void Destroy(SceneObject o)
    {
        if (!QueueDestroy(o)) return;
        if (!_inFrame) FlushDestroyed();
    }

    private bool QueueDestroy(SceneObject o)
    {
        if (!o.IsAlive || o.PendingDestroy || o.IsStagingRoot) return false;
        o.PendingDestroy = true;
        _pendingDestroy.Add(o);
        return true;
    }

    internal void DestroyComponent(Component c)
    {
        if (!c.IsAlive || c.DestroyRequested) return;
        c.DestroyRequested = true;
        _pendingComponentDestroy.Add(c);
        if (!_inFrame) FlushDestroyed();
    }

    private void FlushDestroyed()
    {
        // Destroy calls made by OnDisable or OnDestroy while this runs join the queue and are taken
        // by the loop below, never by a nested flush in the middle of tearing a tree down.
        if (_flushing) return;
        _flushing = true;
        try
        {
            while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
            {
                if (_pendingComponentDestroy.Count > 0)
                {
                    var comps = _pendingComponentDestroy.ToArray();
                    _pendingComponentDestroy.Clear();
                    foreach (var c in comps) DestroyComponentNow(c);
                }
                if (_pendingDestroy.Count > 0)
                {
                    var objs = _pendingDestroy.ToArray();
                    _pendingDestroy.Clear();
                    foreach (var o in objs) DestroyNow(o);
                }
            }
        }
        finally { _flushing = false; }
        if (_componentsDied) Compact();
    }

    private void Compact()
    {
        _componentsDied = false;
        _components.RemoveAll(static c => !c.IsAlive);
        _fixedSteppers.RemoveAll(static c => !c.IsAlive);
        _updateSteppers.RemoveAll(static c => !c.IsAlive);
        _lateSteppers.RemoveAll(static c => !c.IsAlive);
    }

    private void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        EndComponent(c);
        c.Owner.ComponentList.Remove(c);
    }

    // Disable, stop its routines, OnDestroy once, gone.
    private void EndComponent(Component c)
    {
        c.PendingDestroy = true;
        RefreshEnabled(c);
        Routines.StopAll(c);
        if (c.Awakened) Guard(c, "OnDestroy", static x => x.OnDestroy());
        c.IsAlive = false;
        _componentsDied = true;
    }

    private void DestroyNow(SceneObject o)
    {
        if (!o.IsAlive) return;
        // Disable the whole subtree first (OnDisable), then tear it down children first (OnDestroy).
        o.Dying = true;
        RefreshActive(o);
        TearDown(o);
        if (o.Parent == null) Roots.Remove(o);
        o.DetachFromParent();
    }

    private void TearDown(SceneObject o)
    {
        if (!o.IsAlive) return;
        o.Dying = true;
        if (o.Children.Count > 0)
            foreach (var child in o.Children.ToArray()) TearDown(child);
        for (int i = 0; i < o.ComponentList.Count; i++)
        {
            var c = o.ComponentList[i];
            if (c.IsAlive) EndComponent(c);
        }
        o.IsAlive = false;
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

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        FindComponents(found, includeInactive);
        return found;
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with the components of type T in all roots, in tree
    /// order, so that a per-frame lookup can reuse one list. Gathering runs no component code, so the roots
    /// cannot change under it.</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        for (int i = 0; i < Roots.Count; i++) Roots[i].AddComponentsInChildren(into, includeInactive);
    }

    // ---- building, templates and copies ---------------------------------------------------------

    /// <summary>While the returned scope lasts, new root objects are made under the hidden inactive
    /// staging parent, so that their components wake only when the finished tree is put in place.</summary>
    public IDisposable BeginStaging()
    {
        _stagingDepth++;
        return new Scope(() => _stagingDepth--);
    }

    /// <summary>Runs <paramref name="build"/> with staging on. If it fails, what it left under the
    /// staging parent is destroyed, so a broken builder does not leak half-made trees.</summary>
    internal SceneObject BuildStaged(Func<SceneObject> build)
    {
        int before = Staging.Children.Count;
        _stagingDepth++;
        try { return build(); }
        catch
        {
            var staged = Staging.Children;
            for (int i = staged.Count - 1; i >= before; i--)
                if (i < staged.Count) Destroy(staged[i]);
            throw;
        }
        finally { _stagingDepth--; }
    }

    /// <summary>Copies a live object and its children; see <see cref="Component"/> for how references are copied.</summary>
    public SceneObject Instantiate(SceneObject source, SceneObject? parent = null)
    {
        if (!source.IsAlive) throw new ArgumentException($"Cannot copy destroyed '{source.Name}'.", nameof(source));
        if (source.World != this) throw new ArgumentException($"'{source.Name}' belongs to another world.", nameof(source));
        var copy = BuildStaged(() =>
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var copies = new List<Component>();
            var root = CopyTree(source, null, map, copies);
            foreach (var c in copies) ObjectCopier.Remap(c, map);
            return root;
        });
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
    /// <summary>The registered scenes' names, in no set order.</summary>
    public IEnumerable<string> SceneNames => _scenes.Keys;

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
            if (!root.IsPersistent) QueueDestroy(root);
        FlushDestroyed();
        ActiveScene = name;
        RunGuarded(_scenes[name], $"Building scene '{name}' failed:");
    }

    // ---- teardown -------------------------------------------------------------------------------

    public void Dispose()
    {
        if (Disposed) return;
        foreach (var root in Roots.ToArray()) QueueDestroy(root);
        FlushDestroyed();
        _components.Clear();
        _fixedSteppers.Clear();
        _updateSteppers.Clear();
        _lateSteppers.Clear();
        _pendingStart.Clear();
        Disposed = true;
        if (Run.World == this) Run.World = null;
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
