using System.Collections;
using Threefold.Engine.Hosting;
using Threefold.Engine.Timing;

namespace Threefold.Engine.Scenes;

/// <summary>
/// Behaviour attached to an object. The host calls the virtual steps in the documented frame order:
/// Awake on creation, OnEnable when shown, Start before the first Update, FixedUpdate per physics step,
/// Update and LateUpdate per frame, OnDisable when hidden, OnDestroy when removed, and the pointer callbacks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public EngineHost Host => GameObject.Host;
    protected GameTime Time => GameObject.Host.Time;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    public bool IsAlive { get; internal set; } = true;

    /// <summary>A disabled component gets no frame steps; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) GameObject.Host.Lifecycle.CallEnable(this);
            else GameObject.Host.Lifecycle.CallDisable(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnPointerDown() { }
    protected internal virtual void OnPointerUp() { }

    /// <summary>Which virtual steps this type overrides, so the host only calls what does something.</summary>
    internal bool HasUpdate, HasFixedUpdate, HasLateUpdate;

    /// <summary>Called on the copy after an object is cloned; fix up lists or references that must not be shared.</summary>
    protected internal virtual void OnCloned(Component original) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>
    /// Says, from a frame step, that this component changed what is drawn and will again in the next frame (a gauge
    /// draining, a pulse): the host keeps the frames coming. Tweens, sequences, bodies and particles need no such word.
    /// </summary>
    protected void Animating() => Host.Motion.Animate(this);

    /// <summary>Starts a step sequence owned by this component; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.StopFromOwner();

    public void StopAllCoroutines() => Host.Scheduler.StopCoroutines(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, under the method's name.</summary>
    public ScheduledCall Invoke(Action action, float delay) => Host.Scheduler.Invoke(this, CallName(action), action, delay);

    public ScheduledCall Invoke(string name, Action action, float delay) => Host.Scheduler.Invoke(this, name, action, delay);

    public ScheduledCall InvokeRepeating(Action action, float delay, float rate) =>
        Host.Scheduler.Invoke(this, CallName(action), action, delay, rate);

    /// <summary>
    /// The name a call is kept under: the method's name. A local function's compiled name ("&lt;Outer&gt;g__Tick|3_0")
    /// is cut back to the name in the source, so that <c>CancelInvoke(nameof(Tick))</c> finds it.
    /// </summary>
    private static string CallName(Action action)
    {
        var name = action.Method.Name;
        var start = name.IndexOf(">g__", StringComparison.Ordinal);
        if (start < 0) return name;
        start += 4;
        var end = name.IndexOf('|', start);
        return end < 0 ? name[start..] : name[start..end];
    }

    public void CancelInvoke(string name) => Host.Scheduler.CancelInvoke(this, name);

    public void CancelInvoke() => Host.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string name) => Host.Scheduler.IsInvoking(this, name);

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
