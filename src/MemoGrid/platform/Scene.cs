namespace MemoGrid.Platform;

/// One loaded screen: its objects and, in attachment order, their behaviours.
public sealed class Scene
{
    private readonly List<GameObject> mObjects = new();
    private readonly List<Behaviour> mBehaviours = new();
    private bool mNeedsCompaction;

    public string Name { get; }
    public World World { get; }
    public Host Host => World.Host;
    public IReadOnlyList<GameObject> Objects => mObjects;
    internal List<Behaviour> BehaviourList => mBehaviours;
    internal List<GameObject> ObjectList => mObjects;

    internal Scene(string name, World world)
    {
        Name = name;
        World = world;
    }

    public GameObject CreateObject(string name)
    {
        var o = new GameObject(name);
        Add(o);
        return o;
    }

    internal void Add(GameObject o)
    {
        o.Scene = this;
        mObjects.Add(o);
        if (o.Collider is not null) World.AddCollider(o.Collider);
        foreach (var b in o.Behaviours) Attach(b);
    }

    internal void Attach(Behaviour b) => mBehaviours.Add(b);

    internal void Destroy(GameObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyed = true;
        if (o.Collider is not null) World.RemoveCollider(o.Collider);
        foreach (var b in o.Behaviours) b.mDestroyed = true;
        mNeedsCompaction = true;
    }

    /// Drops destroyed objects; run between steps so no iteration is disturbed.
    internal void Compact()
    {
        if (!mNeedsCompaction) return;
        mNeedsCompaction = false;
        mObjects.RemoveAll(o => o.IsDestroyed);
        mBehaviours.RemoveAll(b => b.mDestroyed);
    }

    internal void DestroyAll()
    {
        foreach (var o in mObjects) Destroy(o);
        Compact();
    }
}
