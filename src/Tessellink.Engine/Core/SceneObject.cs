using System.Numerics;

namespace Tessellink.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, an own active flag, a transform and components.
/// <para>
/// Active: <see cref="ActiveSelf"/> is the object's own flag; <see cref="ActiveInHierarchy"/> is true when
/// it and every parent are active. Turning an object on wakes (first time) and enables its components,
/// parent before children; turning it off disables them and stops the routines they host.
/// </para>
/// <para>
/// Destruction is deferred to the end of the frame (between frames it happens at once); afterwards
/// <see cref="IsAlive"/> is false for the object, its children and their components. Every holder of a
/// reference asks <see cref="IsAlive"/> (equality is not overloaded). While an object is being torn down
/// it takes no new children or components and cannot be moved.
/// </para>
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        World = World.Current ?? throw new InvalidOperationException("No world is running: create a World (or a host) first.");
        Name = name;
        World.AttachNew(this, parent);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool IsAlive { get; internal set; } = true;
    public bool IsPersistent { get; internal set; }
    internal bool PendingDestroy { get; set; }
    /// <summary>Being torn down: reads as inactive, takes no new children or components.</summary>
    internal bool Dying { get; set; }
    internal bool IsStagingRoot { get; init; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; internal set; }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => ComponentList;

    // ---- activity -------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        _activeSelf = active;
        World.RefreshActive(this);
    }

    internal bool ParentActive => _parent == null ? !IsStagingRoot : _parent.ActiveInHierarchy;

    // ---- hierarchy ------------------------------------------------------------------------------

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the scene's roots). With
    /// <paramref name="keepWorldPosition"/> the world position is kept, else the local transform.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return;
        if (!IsAlive || Dying) throw new InvalidOperationException($"'{Name}' is destroyed and cannot be moved.");
        if (parent != null) World.CheckParent(this, parent);
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        Vector3 world = Position;
        World.Reparent(this, parent);
        if (keepWorldPosition) Position = world;
    }

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void AttachTo(SceneObject? parent, int index = -1)
    {
        _parent = parent;
        if (parent != null)
        {
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? World.Roots.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (!IsAlive) return;
        var list = _parent?._children ?? World.Roots;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null && !o._parent.IsStagingRoot) o = o._parent;
            return o;
        }
    }

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), inactive ones included.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current._children.FirstOrDefault(c => c.IsAlive && c.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = _parent; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public string Path => _parent == null || _parent.IsStagingRoot ? Name : _parent.Path + "/" + Name;

    /// <summary>Keeps this object (and its children) through scene loads. A child is first moved to the roots.</summary>
    public void MarkPersistent()
    {
        if (_parent != null) SetParent(null, keepWorldPosition: true);
        IsPersistent = true;
    }

    public void Destroy() => World.Destroy(this);

    // ---- components -----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        return World.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made by the caller (one with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component => (T)World.AddComponent(this, component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (c.IsAlive && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => ComponentList.Where(c => c.IsAlive).OfType<T>();

    /// <summary>This object's component or the first one found below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            if (!child.IsAlive) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        AddComponentsInChildren(result, includeInactive);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with the components of type T here and below, in tree order.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        AddComponentsInChildren(into, includeInactive);
    }

    /// <summary>Adds the components of type T here and below to <paramref name="into"/>, in tree order.</summary>
    internal void AddComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in ComponentList) if (c.IsAlive && c is T t) into.Add(t);
        foreach (var child in _children) child.AddComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- transform ------------------------------------------------------------------------------

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Rotation about the Z axis in degrees (the 2D game's usual rotation).</summary>
    public float LocalRotationZ
    {
        get
        {
            var q = _localRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
        set => _localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set => _localPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Numerics quaternions compose right to left: the local rotation applies first, then the parent's.
        get => _parent == null ? _localRotation : _parent.Rotation * _localRotation;
        set => _localRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public override string ToString() => IsAlive ? Path : Name + " (destroyed)";
}

public static class SceneObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive(this SceneObject? o) => o != null && o.IsAlive;

    /// <summary>True when the reference is set and the component has not been destroyed.</summary>
    public static bool Alive(this Component? c) => c != null && c.IsAlive;
}
