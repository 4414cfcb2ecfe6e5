namespace MemoGrid.Platform;

/// A thing on a screen: a transform, optionally a sprite and a collider, and behaviours.
public sealed class GameObject
{
    private readonly List<Behaviour> mBehaviours = new();
    private Dictionary<string, List<Action<object?>>>? mHandlers;

    public string Name;
    public Transform Transform { get; } = new();
    public SpriteRenderer? SpriteRenderer { get; private set; }
    public BoxCollider2D? Collider { get; private set; }
    public AudioSource? AudioSource { get; private set; }
    public IReadOnlyList<Behaviour> Behaviours => mBehaviours;

    /// The scene it lives in; null for a template.
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// The host of the scene it lives in.
    public Host Host => Scene?.Host ?? throw new InvalidOperationException($"'{Name}' is a template, on no screen");

    public GameObject(string name) => Name = name;

    public SpriteRenderer AddSpriteRenderer(Sprite? sprite = null)
    {
        SpriteRenderer = new SpriteRenderer { Owner = this, Sprite = sprite };
        return SpriteRenderer;
    }

    public BoxCollider2D AddCollider(System.Numerics.Vector2 size)
    {
        Collider = new BoxCollider2D { Owner = this, Size = size };
        Scene?.World.AddCollider(Collider);
        return Collider;
    }

    public AudioSource AddAudioSource() => AudioSource = new AudioSource(this);

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        behaviour.GameObject = this;
        mBehaviours.Add(behaviour);
        behaviour.Awake();
        Scene?.Attach(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : Behaviour
    {
        foreach (var b in mBehaviours)
            if (b is T t) return t;
        return null;
    }

    /// Registers a handler for a named message sent to this object.
    public void RegisterMessage(string name, Action<object?> handler)
    {
        mHandlers ??= new Dictionary<string, List<Action<object?>>>(StringComparer.Ordinal);
        if (!mHandlers.TryGetValue(name, out var list)) mHandlers[name] = list = new List<Action<object?>>(1);
        list.Add(handler);
    }

    /// Calls every handler registered under <paramref name="name"/>; a message nobody
    /// receives is a programming error.
    public void SendMessage(string name, object? argument = null)
    {
        if (mHandlers is null || !mHandlers.TryGetValue(name, out var list) || list.Count == 0)
            throw new InvalidOperationException($"message '{name}' sent to '{Name}' has no receiver");
        for (int i = 0; i < list.Count; i++) list[i](argument);
    }

    /// A copy of this object with copies of its parts and behaviours, not yet in any scene.
    internal GameObject Clone()
    {
        var o = new GameObject(Name);
        o.Transform.Position = Transform.Position;
        o.Transform.LocalScale = Transform.LocalScale;
        if (SpriteRenderer is not null) o.SpriteRenderer = SpriteRenderer.CloneFor(o);
        if (Collider is not null) o.Collider = Collider.CloneFor(o);
        if (AudioSource is not null) o.AudioSource = new AudioSource(o);
        foreach (var b in mBehaviours)
        {
            var c = b.CloneFor(o);
            o.mBehaviours.Add(c);
            c.Awake();
        }
        return o;
    }
}
