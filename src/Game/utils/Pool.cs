/*
 * Reuses scene objects by key, so a copy is made only when no idle one is waiting. The two pools,
 * one holding objects and one holding components, work alike: the constructor registers a template
 * per key, GetObjectFromPool takes the oldest idle entry or copies the template, and
 * PutObjectToPool parks the entry inactive under the pool's transform. An entry handed out is no
 * longer tracked, so the caller must return it under the same key. Nothing caps the number of
 * copies.
 */
using Thessarine.Engine;
using Thessarine.Framework;

namespace Assets.Scripts.System;

public class PoolTemplateData<TKey>
{
    public TKey Type;
    public SceneObject Template;

    public PoolTemplateData(TKey type, SceneObject template)
    {
        Type = type;
        Template = template;
    }
}

public class PoolTemplateData<TKey, TComponent> where TComponent : Component
{
    public TKey Type;
    public TComponent Template;

    public PoolTemplateData(TKey type, TComponent template)
    {
        Type = type;
        Template = template;
    }
}

/// <summary>Idle scene objects kept per key, oldest first; a copy of the key's template when none is idle.</summary>
public class Pool<TKey> where TKey : notnull
{
    /// <summary>
    /// Holds idle entries only. After A and B are put back, the next three gets for that key give
    /// A, B and a fresh copy.
    /// </summary>
    private readonly Dictionary<TKey, Queue<SceneObject>> _objectsPool = new();
    private readonly Dictionary<TKey, SceneObject> _objectsTemplate = new();
    private readonly Transform transform;

    public Pool(Transform parent, IEnumerable<PoolTemplateData<TKey>> templates)
    {
        transform = parent;
        foreach (var t in templates) AddObjectTemplate(t.Type, t.Template);
    }

    /// <summary>Adds a key; a key given twice is an error.</summary>
    public void AddObjectTemplate(TKey key, SceneObject template)
    {
        // TryAdd leaves the first template in place, and the throw comes before the queue is
        // replaced, so a duplicate key loses no idle objects.
        if (!_objectsTemplate.TryAdd(key, template))
            throw new ArgumentException($"Pool under '{transform.Object.Name}': key {key} already has a template ('{_objectsTemplate[key].Name}'); give each key one template.", nameof(key));
        _objectsPool[key] = new Queue<SceneObject>();
    }

    public SceneObject? GetObjectFromPool(TKey key)
    {
        if (!_objectsTemplate.TryGetValue(key, out var template))
        {
            LogSystem.Log($"Pool under '{transform.Object.Name}': no template for key {key}; add it with AddObjectTemplate.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return null;
        }
        // The key is sure to be present, because AddObjectTemplate creates a queue along with each
        // template.
        var queue = _objectsPool[key];
        if (queue.Count > 0)
        {
            var idle = queue.Dequeue();
            idle.SetActive(true);
            return idle;
        }
        var copy = transform.Object.World.Instantiate(template, transform);
        copy.Name = template.Name;
        return copy;
    }

    /// <summary>
    /// Put an object back once per take: the queue does not check for duplicates, so a second put
    /// would let two callers receive the same object.
    /// </summary>
    public void PutObjectToPool(TKey key, SceneObject obj)
    {
        if (!_objectsPool.TryGetValue(key, out var queue))
        {
            // A key without a template still gets a queue, but GetObjectFromPool returns null for
            // it before looking there.
            queue = new Queue<SceneObject>();
            _objectsPool[key] = queue;
        }
        obj.Transform.SetParent(transform);
        queue.Enqueue(obj);
        obj.SetActive(false);
    }
}

/// <summary>The pool of components: stores and returns components, copying their template's object.</summary>
public class Pool<TKey, TComponent> where TKey : notnull where TComponent : Component
{
    private readonly Dictionary<TKey, Queue<TComponent>> _objectsPool = new();
    private readonly Dictionary<TKey, TComponent> _objectsTemplate = new();
    private readonly Transform transform;

    public Pool(Transform parent, IEnumerable<PoolTemplateData<TKey, TComponent>> templates)
    {
        transform = parent;
        foreach (var t in templates) AddObjectTemplate(t.Type, t.Template);
    }

    public void AddObjectTemplate(TKey key, TComponent template)
    {
        if (!_objectsTemplate.TryAdd(key, template))
            throw new ArgumentException($"Pool under '{transform.Object.Name}': key {key} already has a template ('{_objectsTemplate[key].Object.Name}'); give each key one template.", nameof(key));
        _objectsPool[key] = new Queue<TComponent>();
    }

    public TComponent? GetObjectFromPool(TKey key)
    {
        if (!_objectsTemplate.TryGetValue(key, out var template))
        {
            LogSystem.Log($"Pool under '{transform.Object.Name}': no template for key {key}; add it with AddObjectTemplate.",
                LogSystem.LogImportance.veryImportant, LogSystem.NotificationType.Error);
            return null;
        }
        var queue = _objectsPool[key];
        if (queue.Count > 0)
        {
            var idle = queue.Dequeue();
            idle.Object.SetActive(true);
            return idle;
        }
        // Instantiate works on whole objects, so the template's object is copied and the
        // TComponent is then looked up on the copy.
        var copy = transform.Object.World.Instantiate(template.Object, transform);
        copy.Name = template.Object.Name;
        return copy.Find<TComponent>();
    }

    public void PutObjectToPool(TKey key, TComponent component)
    {
        if (!_objectsPool.TryGetValue(key, out var queue))
        {
            queue = new Queue<TComponent>();
            _objectsPool[key] = queue;
        }
        // Parent and active state belong to the component's object, so everything else on that
        // object is parked with it.
        component.Transform.SetParent(transform);
        queue.Enqueue(component);
        component.Object.SetActive(false);
    }
}
