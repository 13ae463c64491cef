using Hearthwood.Engine;

namespace SO.ObjectPoolButBetter;

/// <summary>
/// The scene's pool of deactivated objects, filed by name: the object idle longest goes out first.
/// </summary>
public class ObjectPool : Behaviour
{
    private static InstanceSlot<ObjectPool> _instance;

    private readonly Dictionary<string, Queue<SceneObject>> objectPool = new();

    public static ObjectPool? Instance => _instance.Value;

    protected override void Awake()
    {
        _instance.KeepFirst(this);
    }

    /// <summary>An active object named like the template: an idle one if there is one, else a new copy.</summary>
    public SceneObject GetSceneObject(SceneObject template)
    {
        if (objectPool.TryGetValue(template.name, out var queue))
        {
            // Objects destroyed while they waited cannot be handed out again.
            while (queue.TryDequeue(out var obj))
            {
                if (!obj.IsAlive()) continue;
                obj.SetActive(true);
                return obj;
            }
        }
        return CreateNewObject(template);
    }

    /// <summary>Files the object under its current name and deactivates it.</summary>
    public void PoolSceneObject(SceneObject obj)
    {
        if (objectPool.TryGetValue(obj.name, out var queue)) queue.Enqueue(obj);
        else
        {
            queue = new Queue<SceneObject>();
            queue.Enqueue(obj);
            objectPool[obj.name] = queue;
        }
        obj.SetActive(false);
    }

    // The copy carries the template's exact name so that it files under the template's key.
    private static SceneObject CreateNewObject(SceneObject template)
    {
        var copy = SceneObject.Instantiate(template);
        copy.name = template.name;
        return copy;
    }
}
