using System.Collections.Concurrent;
using System.Reflection;

namespace Yumlira.Engine;

/// <summary>
/// Base of every controller and view class. The host calls the lifecycle methods: Awake when the
/// view is first active in the tree, Start before its first frame, Update each frame, OnGui in the
/// overlay pass, enable/disable as the view's active state changes, OnDestroy when it goes.
/// </summary>
public abstract class Behaviour
{
    static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    bool enabled = true;
    CancellationTokenSource? lifetime;

    public View View { get; internal set; } = null!; // set as the behaviour is added to its view
    public GameHost? Host => View?.Host;

    internal bool Awoken, Started, Destroyed, IsEnabledState;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // A graphic switched on or off shows or hides; any other behaviour changes no pixel
            // (one that wakes for its per-frame work, say), so it asks for no redraw.
            if (this is Graphic) View?.MarkChanged();
            if (View?.ActiveInHierarchy == true && Awoken) Host?.SetBehaviourEnabled(this, value);
        }
    }

    /// <summary>
    /// For a behaviour whose Update changes nothing on most frames: the game seconds from now until
    /// a frame has work for it again (a countdown's next whole second), or infinity while only a
    /// touch on the screen, input or a reply can give it work (those wake the window themselves).
    /// While nothing else is due, a window at rest sleeps until the soonest of these. The default,
    /// zero, asks for every frame: a behaviour that says nothing rests no longer than today.
    /// </summary>
    public virtual double RestSeconds => 0;

    public bool IsActiveAndEnabled => enabled && !Destroyed && View != null && View.ActiveInHierarchy;

    /// <summary>Cancelled when the behaviour is destroyed; tasks started with StartTask watch it.</summary>
    public CancellationToken Lifetime => (lifetime ??= new CancellationTokenSource()).Token;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnGui() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }

    /// <summary>
    /// Runs an async routine on the game thread, tied to this behaviour: destroying the behaviour
    /// cancels it. An exception ends the routine and goes to the debug log, never further.
    /// </summary>
    public Task StartTask(Func<CancellationToken, Task> routine)
    {
        var token = Lifetime;
        return Tasks.Run(routine, token);
    }

    public Task StartTask(Func<Task> routine) => StartTask(_ => routine());

    List<Action>? unbinds;

    /// <summary>
    /// Shows a value for as long as this behaviour lives: <paramref name="show"/> runs now with the
    /// value and again at each change, until the behaviour is destroyed, when the binding is let go.
    /// </summary>
    public void Bind<T>(Bindable<T> source, Action<T> show)
    {
        ArgumentNullException.ThrowIfNull(source);
        Action<ValueChangedEvent<T>> onChange = e => show(e.NewValue);
        source.ValueChanged += onChange;
        (unbinds ??= new()).Add(() => source.ValueChanged -= onChange);
        show(source.Value);
    }

    internal void DestroyInternal()
    {
        if (Destroyed) return;
        if (IsEnabledState) Host?.SetBehaviourEnabled(this, false);
        Destroyed = true;
        try { lifetime?.Cancel(); } catch (AggregateException) { }
        if (unbinds != null) { foreach (var unbind in unbinds) unbind(); unbinds = null; }
        if (Awoken) Host?.SafeCall(this, OnDestroy);
        Host?.ForgetBehaviour(this);
    }

    internal bool Overrides(string method) => OverrideCache.GetOrAdd((GetType(), method), static k =>
    {
        var m = k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    });

    /// <summary>Creates a copy of a template under the parent and returns its root behaviour.</summary>
    public static T Instantiate<T>(Template<T> template, View parent) where T : Behaviour => template.Instantiate(parent);
}
