using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>A pool of scene objects copied from a template on demand (the board's cells and pieces).</summary>
public class SceneObjectPool : Pool<SceneObject>
{
    protected SceneObject? m_TemplateObject;
    protected SceneObject? m_ParentTarget;

    /// <summary>Not supported: a scene-object pool needs its template.</summary>
    public override void Initialize() => throw new NotImplementedException("SceneObjectPool needs a template: use Initialize(template, parent).");

    public virtual void Initialize(SceneObject template, SceneObject? parent)
    {
        base.Initialize();
        m_TemplateObject = template;
        m_ParentTarget = parent;
    }

    /// <summary>Appends the item, or a copy of the template when null, placed under the parent target with
    /// its local transform kept.</summary>
    public override SceneObject Add(SceneObject? item)
    {
        if (item == null)
        {
            var template = m_TemplateObject ?? throw new InvalidOperationException("The pool has no template.");
            item = template.World.Instantiate(template);
        }
        if (m_ParentTarget != null) item.SetParent(m_ParentTarget, keepWorldPosition: false);
        Items.Add(item);
        return item;
    }

    /// <summary>The component of type <typeparamref name="TComponent"/> on the item at the index (the pool
    /// grows as needed); null when it has none.</summary>
    public virtual TComponent? GetDirectComponent<TComponent>(int index) where TComponent : class =>
        Get(index)?.GetComponent<TComponent>();

    /// <summary>Pooled objects whose own active flag is set (their parents are not asked).</summary>
    public virtual int ActiveCount() => Items.Count(o => o.IsAlive && o.ActiveSelf);

    public void DisableAllObjects()
    {
        foreach (var o in Items) if (o.IsAlive) o.SetActive(false);
    }

    /// <summary>Destroys every pooled object and empties the pool.</summary>
    public override void Clear()
    {
        foreach (var o in Items) if (o.IsAlive) o.Destroy();
        Items.Clear();
    }
}
