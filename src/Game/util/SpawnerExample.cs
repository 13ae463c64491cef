using Hearthwood.Engine;

namespace SO.ObjectPoolButBetter;

/// <summary>
/// Demonstrates the pools: a left click drops a pooled cube, a right click a pooled sphere, each
/// from this object's position and at rest.
/// </summary>
public class SpawnerExample : Behaviour
{
    public SceneObject cubeTemplate = null!;
    public SceneObject sphereTemplate = null!;
    public int number;

    /// <summary>Shared by every spawner and replaced whenever one is enabled.</summary>
    public static ObjectPoolZarn<PoolObject>? CubePool { get; private set; }

    public static ObjectPoolZarn<PoolObject>? SpherePool { get; private set; }

    protected override void OnEnable()
    {
        CubePool = new ObjectPoolZarn<PoolObject>(cubeTemplate, OnPull, OnPush, 5);
        SpherePool = new ObjectPoolZarn<PoolObject>(sphereTemplate, 0);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Drop(CubePool!);
        if (Input.GetMouseButtonDown(1)) Drop(SpherePool!);
    }

    private void Drop(ObjectPoolZarn<PoolObject> pool) =>
        pool.Pull(transform.position).GetComponent<Rigidbody>()!.velocity = Vector3.Zero;

    private void OnPull(PoolObject item) { }

    private void OnPush(PoolObject item) { }
}
