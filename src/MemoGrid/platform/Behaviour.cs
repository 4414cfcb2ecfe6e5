namespace MemoGrid.Platform;

/// Game code the host drives: a start step before the first update, an update step
/// once per frame and a drawing step in every interface pass.
public abstract class Behaviour
{
    internal bool mStarted;
    internal bool mDestroyed;

    public GameObject GameObject { get; internal set; } = null!;

    /// A disabled behaviour gets no update and no drawing step.
    public bool Enabled { get; set; } = true;

    public Transform Transform => GameObject.Transform;

    /// The host of the screen this behaviour's object is on.
    public Host Host => GameObject.Host;

    // Shorthand for this behaviour's own host, under the names the game code uses: the one way
    // a behaviour reaches the host's services.
    protected GuiContext Gui => Host.Gui;
    protected TimeState Time => Host.Time;
    protected ScreenState Screen => Host.Screen;
    protected InputState Input => Host.Input;
    protected PrefStore Prefs => Host.Store;
    /// Screen loading, quitting, links and the run's random numbers.
    protected Host Application => Host;

    /// Runs when the behaviour is attached to an object (also to a clone).
    protected internal virtual void Awake() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void OnGUI() { }

    public T? GetBehaviour<T>() where T : Behaviour => GameObject.GetBehaviour<T>();

    protected void RegisterMessage(string name, Action<object?> handler) => GameObject.RegisterMessage(name, handler);

    public void SendMessage(string name, object? argument = null) => GameObject.SendMessage(name, argument);

    /// Field-by-field copy: designer-assigned fields are shared, state starts fresh at Awake.
    internal Behaviour CloneFor(GameObject owner)
    {
        var b = (Behaviour)MemberwiseClone();
        b.GameObject = owner;
        b.mStarted = false;
        b.mDestroyed = false;
        return b;
    }
}
