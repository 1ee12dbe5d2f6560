using System.Collections;

namespace Tessellink.Engine;

/// <summary>
/// Behaviour attached to a scene object. The lifecycle, in the order it runs:
/// <list type="number">
/// <item><see cref="Awake"/>: once, at once when attached to an object that is active in the hierarchy,
/// else at its first activation.</item>
/// <item><see cref="OnEnable"/>: right after Awake, and each time the component becomes enabled while its
/// object is active (or the object becomes active while the component is enabled).</item>
/// <item><see cref="Start"/>: once, at the beginning of the first frame in which the component is enabled,
/// before any <see cref="FixedUpdate"/> or <see cref="Update"/> of that frame (a component attached or
/// first enabled during a frame starts in the next).</item>
/// <item><see cref="FixedUpdate"/> (each 0.02 s fixed step), <see cref="Update"/>, then the routines,
/// then <see cref="LateUpdate"/>, every frame while enabled, in the order the components were attached.
/// A component attached during a step is not stepped by it; one that is destroyed is skipped.</item>
/// <item><see cref="OnDisable"/>: when it stops being enabled (disabled, object deactivated, destroyed).</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame it was destroyed in (at once when destroyed
/// between frames), if it was ever awake.</item>
/// </list>
/// <see cref="OnApplicationPause"/> runs on every live component when the window is minimised and
/// restored; <see cref="OnApplicationQuit"/> before the process ends. An exception in any of these is
/// logged and the frame goes on, unless it is a <see cref="FatalErrorException"/> or the world has already
/// failed (<see cref="World.RaiseFatal"/>): then it ends the frame loop.
/// <para>
/// Copying: when a live object is copied, each component is copied member by member
/// (<see cref="CloneMembers"/>). Fields holding scene objects or components of the copied tree, and
/// delegates bound to them, are pointed into the copy, also inside arrays and lists, which are copied
/// (never shared with the source). Other objects (dictionaries, class instances, lambdas that capture
/// locals) are shared: override CloneMembers where a component holds such state that must not be.
/// </para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;
    public World World => Owner.World;
    public EngineTime Time => Owner.World.Time;
    public bool IsAlive { get; internal set; } = true;

    internal bool Awakened;
    internal bool Started;
    internal bool EnabledNow;
    internal bool PendingDestroy;
    internal bool DestroyRequested;
    internal long AttachOrder;
    /// <summary>The routines this component hosts, so deactivating an object stops them without a scan of every routine.</summary>
    internal List<Routine>? HostedRoutines;

    /// <summary>The component's own switch. Routines keep running when only this is turned off.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // A component made by the caller may be switched off before it is attached.
            if (IsAlive && Owner != null) World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && EnabledNow;

    public string Name => Owner.Name;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a resumable routine hosted by this component: it runs at once up to its first wait.
    /// Deactivating or destroying the host object stops it. On an inactive object nothing runs and the
    /// returned routine is already finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public void Destroy() => World.DestroyComponent(this);

    /// <summary>Member-by-member copy for object copies; see the class notes.</summary>
    protected internal virtual Component CloneMembers() => (Component)MemberwiseClone();

    internal void ResetEngineState()
    {
        Awakened = Started = EnabledNow = PendingDestroy = DestroyRequested = false;
        IsAlive = true;
        HostedRoutines = null;
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {Owner}";
}
