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
/// before any <see cref="Update"/> of that frame (a component attached during a frame starts in the next).</item>
/// <item><see cref="FixedUpdate"/> (each 0.02 s fixed step), <see cref="Update"/>, then the routines,
/// then <see cref="LateUpdate"/>, every frame while enabled, in the order the components were attached.</item>
/// <item><see cref="OnDisable"/>: when it stops being enabled (disabled, object deactivated, destroyed).</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame it was destroyed in, if it was ever awake.</item>
/// </list>
/// <see cref="OnApplicationPause"/> runs on every live component when the window is minimised and
/// restored; <see cref="OnApplicationQuit"/> before the process ends. An exception in any of these is
/// logged and the frame goes on, unless the world is failing fatally.
/// <para>
/// Copying: when a template or live object is copied, each component is copied member by member
/// (<see cref="CloneMembers"/>), and fields holding scene objects or components of the copied tree (also
/// inside lists and arrays, which are copied) are pointed into the copy. Override CloneMembers only where
/// a component holds other state that must not be shared.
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
    internal long AttachOrder;

    /// <summary>The component's own switch. Routines keep running when only this is turned off.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive) World.RefreshEnabled(this);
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
        Awakened = Started = EnabledNow = PendingDestroy = false;
        IsAlive = true;
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {Owner}";
}
