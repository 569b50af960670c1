using System.Numerics;
using BossBash.Engine.Audio;
using BossBash.Engine.Physics;
using BossBash.Engine.Rendering;

namespace BossBash.Engine.Core;

/// <summary>
/// Objects made from templates kept switched off for reuse, one stack per template. Only objects whose every
/// behaviour is one the engine rebuilds on switching on (bodies, colliders, renderers, sound sources) or an
/// <see cref="IReusable"/> are kept; any other is destroyed when returned, so a reused object is always one that
/// starts as a fresh one would. Kept objects are scene objects: a level unload destroys them with the rest.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<ObjectTemplate, Stack<SceneObject>> _stacks = new();
    private readonly List<Behaviour> _scratch = new();
    private readonly int _perTemplate;

    /// <param name="perTemplate">Room made for each template's stack up front, so returning allocates nothing.</param>
    public ObjectPool(int perTemplate = 0) => _perTemplate = perTemplate;

    /// <summary>Objects waiting for reuse, over all templates.</summary>
    public int Count { get; private set; }

    /// <summary>Objects of <paramref name="template"/> waiting for reuse.</summary>
    public int CountOf(ObjectTemplate template) => _stacks.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>True when every behaviour in the object's tree can be brought back to its template's state.</summary>
    public bool CanReuse(SceneObject obj)
    {
        _scratch.Clear();
        obj.GetComponentsInChildren(_scratch, includeInactive: true);
        var ok = true;
        foreach (var b in _scratch)
        {
            if (b is not (Rigidbody or Collider or MeshRenderer or AudioSource or IReusable))
            {
                ok = false;
                break;
            }
        }
        _scratch.Clear();
        return ok;
    }

    /// <summary>
    /// An object of the template at this pose: a kept one, reset and switched on (its enable hooks run in the order a
    /// fresh object's do), or else a new one from the template.
    /// </summary>
    public SceneObject Take(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        while (_stacks.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var obj = stack.Pop();
            Count--;
            if (obj.IsDestroyed || obj.IsDestroyPending)
            {
                continue;
            }
            _scratch.Clear();
            obj.GetComponentsInChildren(_scratch, includeInactive: true);
            foreach (var b in _scratch)
            {
                if (b is IReusable r)
                {
                    r.ResetForReuse();
                }
            }
            _scratch.Clear();
            obj.Transform.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
            return obj;
        }
        return template.Instantiate(position, rotation);
    }

    /// <summary>
    /// Switches the object off and keeps it for its template, or destroys it when it cannot be reused. The caller
    /// hands it back as the template left it apart from pose and motion (the same scale, its behaviours enabled as
    /// built). Returns whether it was kept.
    /// </summary>
    public bool Return(ObjectTemplate template, SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return false;
        }
        if (obj.Transform.Parent is not null || !CanReuse(obj))
        {
            SceneObject.Destroy(obj);
            return false;
        }
        obj.SetActive(false);
        if (!_stacks.TryGetValue(template, out var stack))
        {
            stack = new Stack<SceneObject>(_perTemplate);
            _stacks[template] = stack;
        }
        stack.Push(obj);
        Count++;
        return true;
    }

    /// <summary>Destroys every kept object.</summary>
    public void Clear()
    {
        foreach (var stack in _stacks.Values)
        {
            foreach (var obj in stack)
            {
                SceneObject.Destroy(obj);
            }
            stack.Clear();
        }
        Count = 0;
    }
}
