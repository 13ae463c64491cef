/*
 * Loads one empty scene for each test and builds colliders in it through Create, which places the
 * object before a component is added. Tests move time on themselves with FixedStep, so nothing
 * steps between placing volumes and querying them unless a test asks for it.
 */
using Hearthwood.Engine.Hosting;
using Hearthwood.Engine;
namespace Engine.Tests.Collisions;

/// <summary>The shared fresh engine, with one empty scene and helpers that place volumes in it.</summary>
public abstract class PhysicsTestBase : global::Engine.Tests.EngineTestBase
{
    protected PhysicsTestBase() => Scene = LoadScenes(("test", _ => { }));

    protected Scene Scene { get; }

    protected SceneObject Create(string name, Vector3 position)
    {
        var o = Scene.CreateObject(name);
        o.transform.position = position;
        return o;
    }

    protected SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger)
    {
        var c = Create(name, position).AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    protected BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger, float yaw = 0f)
    {
        var o = Create(name, position);
        // The yaw is in degrees about Y. The size set below is in the box's own axes, so it turns
        // with the object.
        o.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        var c = o.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>One frame that holds exactly one fixed step.</summary>
    protected static void FixedStep() => Host.Frame(Time.fixedDeltaTime);
}
