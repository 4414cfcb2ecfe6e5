using System.Numerics;

namespace MemoGrid.Platform;

/// The 2D world of the current screen: camera, colliders, cloning and sprite sets.
public sealed class World
{
    private readonly List<BoxCollider2D> mColliders = new();
    private readonly Dictionary<string, Sprite[]> mSpriteSets = new(StringComparer.Ordinal);
    private long mNextSerial;
    private readonly Host mHost;

    public OrthographicCamera MainCamera { get; }
    internal Host Host => mHost;

    internal World(Host host, ScreenState screen)
    {
        mHost = host;
        MainCamera = new OrthographicCamera(screen);
    }

    /// A clone of <paramref name="template"/> placed in the current scene at the template's position.
    public GameObject Instantiate(GameObject template)
    {
        var scene = mHost.CurrentScene ?? throw new InvalidOperationException("no screen is loaded");
        var clone = template.Clone();
        scene.Add(clone);
        return clone;
    }

    /// Removes the object; its collider leaves the queries at once, its behaviours get no further steps.
    public void Destroy(GameObject o)
    {
        if (o.Scene is null) return;
        o.Scene.Destroy(o);
    }

    internal void AddCollider(BoxCollider2D c)
    {
        if (c.Serial != 0) return;
        c.Serial = ++mNextSerial;
        mColliders.Add(c);
    }

    internal void RemoveCollider(BoxCollider2D c)
    {
        mColliders.Remove(c);
        c.Serial = 0;
    }

    internal void Clear() => mColliders.Clear();

    /// The current screen's colliders, oldest first.
    public IReadOnlyList<BoxCollider2D> Colliders => mColliders;

    /// Colliders within <paramref name="radius"/> of <paramref name="point"/>, in the order
    /// they entered the world (oldest first). Fills <paramref name="results"/>; returns the count.
    public int OverlapCircle(Vector2 point, float radius, List<BoxCollider2D> results)
    {
        results.Clear();
        foreach (var c in mColliders)
            if (c.OverlapsCircle(point, radius)) results.Add(c);
        return results.Count;
    }

    public void RegisterSpriteSet(string name, Sprite[] sprites) => mSpriteSets[name] = sprites;

    /// All sprites of the named set, by index; the same array on every call.
    public Sprite[] LoadSpriteSet(string name) =>
        mSpriteSets.TryGetValue(name, out var set) ? set : throw new KeyNotFoundException($"no sprite set named '{name}'");

    /// Sprite renderers of the current scene, in object order.
    internal void CollectSprites(List<SpriteRenderer> into)
    {
        into.Clear();
        var scene = mHost.CurrentScene;
        if (scene is null) return;
        var objects = scene.ObjectList;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.SpriteRenderer?.Sprite is not null) into.Add(o.SpriteRenderer);
        }
    }
}
