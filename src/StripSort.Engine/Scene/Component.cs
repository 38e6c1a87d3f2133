using System.Collections;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Routines;
using StripSort.Engine.Timing;

namespace StripSort.Engine.Scene;

/// <summary>Behaviour attached to a node, with the engine's lifecycle callbacks.</summary>
/// <remarks>
/// Awake runs when the component is created on an active node (or when its node first becomes active;
/// during a scene build, once the whole scene exists). OnEnable/OnDisable follow the enabled flag and the
/// node's active state. Start runs before the first Update. Every callback is guarded: an exception is
/// logged and the frame goes on.
/// </remarks>
public abstract class Component
{
    private bool enabledFlag = true;
    private Node? owner;

    public Node node => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");

    /// <summary>Alias of <see cref="node"/> for code that reads like the design ("the piece's transform").</summary>
    public Node transform => node;

    public string name => node.name;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal int creationIndex;
    internal bool inUpdateList;
    internal bool awaitingStart;
    internal bool inStartQueue;

    public bool isDestroyed { get; internal set; }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner != null) SceneGraph.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !isDestroyed && owner != null && owner.activeInHierarchy;

    public Runtime runtime => node.scene.runtime;

    public GameClock Time => node.scene.runtime.clock;

    public InputState Input => node.scene.runtime.input;

    private List<Action>? destroyHooks;

    /// <summary>Runs <paramref name="hook"/> when this component is destroyed (engine bookkeeping).</summary>
    internal void AddDestroyHook(Action hook) => (destroyHooks ??= new()).Add(hook);

    internal void RunDestroyHooks()
    {
        if (destroyHooks == null) return;
        foreach (var h in destroyHooks) h();
        destroyHooks = null;
    }

    internal void AttachTo(Node n)
    {
        if (owner != null) throw new InvalidOperationException("component already attached");
        owner = n;
        n.attached.Add(this);
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }

    // Each callback is called directly (no delegate), so the per-frame path allocates nothing.
    internal void CallAwake() { awoken = true; try { Awake(); } catch (Exception e) { Report(e, nameof(Awake)); } }
    internal void CallOnEnable()
    {
        enabledCalled = true;
        if (awaitingStart && owner != null) owner.scene.QueueStart(this);
        try { OnEnable(); } catch (Exception e) { Report(e, nameof(OnEnable)); }
    }
    internal void CallOnDisable() { enabledCalled = false; try { OnDisable(); } catch (Exception e) { Report(e, nameof(OnDisable)); } }
    internal void CallStart() { started = true; try { Start(); } catch (Exception e) { Report(e, nameof(Start)); } }
    internal void CallUpdate() { try { Update(); } catch (Exception e) { Report(e, nameof(Update)); } }
    internal void CallOnDestroy() { try { OnDestroy(); } catch (Exception e) { Report(e, nameof(OnDestroy)); } }

    private void Report(Exception e, string what) =>
        node.scene.runtime.log.Exception(e, $"{GetType().Name}.{what} on {owner?.path}");

    // ---- convenience -----------------------------------------------------

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => node.GetComponentInChildren<T>(includeInactive);

    public static void Destroy(Node target) => target.scene.Destroy(target);

    public static void Destroy(Component target) => target.node.scene.Destroy(target);

    /// <summary>Removes a component at once, for code that adds a replacement in the same frame.</summary>
    public static void DestroyImmediate(Component target) => target.node.scene.DestroyImmediate(target);

    public Node Instantiate(Node original, Node? parent = null, bool keepWorld = false) =>
        node.scene.Instantiate(original, parent, keepWorld);

    // ---- routines and delayed calls -------------------------------------

    /// <summary>Starts a timed routine; its first step runs at once, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator steps) => runtime.routines.Start(this, steps);

    public void StopRoutine(Routine? routine) { if (routine != null) runtime.routines.Stop(routine); }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => runtime.delayedCalls.Schedule(this, methodName, seconds);

    public override string ToString() => $"{GetType().Name} on {owner?.path}";
}
