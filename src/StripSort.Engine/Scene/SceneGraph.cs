using StripSort.Engine.Hosting;

namespace StripSort.Engine.Scene;

/// <summary>The live scene: root nodes, every component in creation order, and the lifecycle bookkeeping.</summary>
public sealed class SceneGraph
{
    internal readonly List<Node> rootsInternal = new();
    private readonly List<Component> updatables = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> buildAwakeQueue = new();
    private readonly List<Node> destroyNodes = new();
    private readonly List<Component> destroyComponents = new();
    private readonly List<Component> scratch = new();
    private int buildDepth;
    private int nextCreationIndex;

    // The sprite renderers that are enabled on active nodes, kept as they are enabled and disabled, so the camera
    // never walks the scene. The camera sorts them into hierarchy order when the hierarchy or the set changed.
    internal readonly List<Rendering.SpriteRenderer> enabledRenderers = new();
    internal int rendererVersion;

    /// <summary>Changes whenever a node is added, removed, re-parented or reordered anywhere in the scene.</summary>
    internal int hierarchyVersion;

    internal void AddRenderer(Rendering.SpriteRenderer r)
    {
        if (r.registered) return;
        r.registered = true;
        enabledRenderers.Add(r);
        rendererVersion++;
    }

    internal void RemoveRenderer(Rendering.SpriteRenderer r)
    {
        if (!r.registered) return;
        r.registered = false;
        enabledRenderers.Remove(r);
        rendererVersion++;
    }

    internal SceneGraph(Runtime runtime) => this.runtime = runtime;

    public Runtime runtime { get; }

    public IReadOnlyList<Node> roots => rootsInternal;

    internal int RootIndexOf(Node n) => rootsInternal.IndexOf(n);

    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(this, name);
        n.AttachInternal(null);
        if (parent != null) n.SetParent(parent, keepWorld: false);
        return n;
    }

    /// <summary>Finds a node by path from the roots ("Canvas/EndScreen/ContinueButton").</summary>
    public Node? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var r in rootsInternal)
            if (r.name == head) return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        return null;
    }

    /// <summary>The first live component of type T, in hierarchy order (inactive nodes included).</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in rootsInternal)
        {
            var c = r.GetComponentInChildren<T>(includeInactive: true);
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var r in rootsInternal) r.GetComponentsInChildren(into, includeInactive: true);
    }

    // ---- building --------------------------------------------------------

    /// <summary>While building, Awake and OnEnable wait until the whole scene exists, as a scene load does.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Components added by an Awake land at the end of the queue and are woken in turn.
        for (int i = 0; i < buildAwakeQueue.Count; i++)
        {
            var c = buildAwakeQueue[i];
            if (!c.isDestroyed && !c.awoken && c.node.activeInHierarchy) Wake(c);
        }
        buildAwakeQueue.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        c.creationIndex = nextCreationIndex++;
        if (OverridesUpdate(c.GetType())) { c.inUpdateList = true; updatables.Add(c); }
        if (c is Rendering.DrawLayer layer) runtime.renderer.Register(layer);
        if (buildDepth > 0) { buildAwakeQueue.Add(c); return; }
        if (c.node.activeInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        c.CallAwake();
        if (c.isDestroyed) return;
        c.awaitingStart = true;
        QueueStart(c);
        if (c.enabled && c.node.activeInHierarchy && !c.enabledCalled) c.CallOnEnable();
    }

    // A component waiting for its Start is in the start queue only while it is active and enabled: one on a hidden
    // node or disabled waits apart, and comes back through OnEnable (Component.CallOnEnable), so the queue holds
    // what starts on the next frame and is not rescanned for the rest every frame.
    internal void QueueStart(Component c)
    {
        if (!c.awaitingStart || c.inStartQueue || c.isDestroyed) return;
        c.inStartQueue = true;
        startQueue.Add(c);
    }

    private static readonly Dictionary<Type, bool> updateOverrides = new();

    private static bool OverridesUpdate(Type t)
    {
        lock (updateOverrides)
        {
            if (!updateOverrides.TryGetValue(t, out var yes))
            {
                var m = t.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
                yes = m != null && m.DeclaringType != typeof(Component);
                updateOverrides[t] = yes;
            }
            return yes;
        }
    }

    internal static void OnEnabledChanged(Component c)
    {
        if (!c.awoken || c.isDestroyed || !c.node.activeInHierarchy) return;
        if (c.enabled && !c.enabledCalled) c.CallOnEnable();
        else if (!c.enabled && c.enabledCalled) c.CallOnDisable();
    }

    internal void OnActiveInHierarchyChanged(Node n, bool active)
    {
        if (buildDepth > 0) return;
        // Iterate a snapshot: callbacks may add components or change activity again, which takes the next
        // snapshot list. The lists are kept, so showing and hiding a subtree allocates nothing.
        if (activationSnapshots.Count <= activationDepth) activationSnapshots.Add(new List<Component>());
        var snapshot = activationSnapshots[activationDepth++];
        try
        {
            CollectSubtree(n, snapshot);
            for (int i = 0; i < snapshot.Count; i++)
            {
                var c = snapshot[i];
                if (c.isDestroyed) continue;
                if (active)
                {
                    if (!c.node.activeInHierarchy) continue;
                    if (!c.awoken) Wake(c);
                    else if (c.enabled && !c.enabledCalled) c.CallOnEnable();
                }
                else
                {
                    if (c.enabledCalled) c.CallOnDisable();
                    runtime.routines.StopAll(c);
                }
            }
        }
        finally
        {
            snapshot.Clear();
            activationDepth--;
        }
    }

    private readonly List<List<Component>> activationSnapshots = new();
    private int activationDepth;

    private static void CollectSubtree(Node n, List<Component> into)
    {
        into.AddRange(n.attached);
        for (int i = 0; i < n.childCount; i++) CollectSubtree(n.GetChild(i), into);
    }

    // ---- frame steps -----------------------------------------------------

    internal void RunStarts()
    {
        // Starts run in queue order; a Start may queue more, which run in this pass too.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.inStartQueue = false;
            if (c.isDestroyed || !c.awaitingStart) continue;
            // Hidden or disabled since it was queued: it waits apart until OnEnable queues it again.
            if (!c.isActiveAndEnabled) continue;
            c.awaitingStart = false;
            c.CallStart();
        }
        startQueue.Clear();
    }

    internal void RunUpdates()
    {
        int count = updatables.Count;
        for (int i = 0; i < count && i < updatables.Count; i++)
        {
            var c = updatables[i];
            if (c.started && c.isActiveAndEnabled) c.CallUpdate();
        }
        if (destroyedUpdatables > 0) CompactUpdatables();
    }

    // Destroyed components leave the update list in one sweep rather than one removal each.
    private int destroyedUpdatables;

    private void CompactUpdatables()
    {
        updatables.RemoveAll(static c => c.isDestroyed);
        destroyedUpdatables = 0;
    }

    // ---- destruction -----------------------------------------------------

    public void Destroy(Node n)
    {
        if (n.isDestroyed || n.isPendingDestroy) return;
        n.isPendingDestroy = true;
        destroyNodes.Add(n);
    }

    public void Destroy(Component c)
    {
        if (c.isDestroyed) return;
        destroyComponents.Add(c);
    }

    /// <summary>Removes a component now rather than at the end of the frame.</summary>
    public void DestroyImmediate(Component c) => DestroyComponentNow(c, callDisable: true);

    /// <summary>Destroys a node and its subtree now (scene teardown and end-of-frame destruction).</summary>
    internal void DestroyImmediate(Node n)
    {
        if (n.isDestroyed) return;
        scratch.Clear();
        CollectSubtree(n, scratch);
        var snapshot = scratch.ToArray();
        foreach (var c in snapshot)
        {
            if (c.enabledCalled) c.CallOnDisable();
        }
        foreach (var c in snapshot) DestroyComponentNow(c, callDisable: false);
        n.DetachInternal();
        MarkDestroyed(n);
    }

    private void MarkDestroyed(Node n)
    {
        n.isDestroyed = true;
        runtime.OnNodeDestroyed(n);
        foreach (var child in n.children) MarkDestroyed(child);
    }

    private void DestroyComponentNow(Component c, bool callDisable)
    {
        if (c.isDestroyed) return;
        if (callDisable && c.enabledCalled) c.CallOnDisable();
        runtime.routines.StopAll(c);
        runtime.delayedCalls.Cancel(c, null);
        if (c.awoken) c.CallOnDestroy();
        c.isDestroyed = true;
        c.RunDestroyHooks();
        c.node.attached.Remove(c);
        if (c is Rendering.DrawLayer layer) runtime.renderer.Unregister(layer);
        if (c.inUpdateList) destroyedUpdatables++;
    }

    internal void FlushDestroyed()
    {
        for (int i = 0; i < destroyComponents.Count; i++) DestroyComponentNow(destroyComponents[i], callDisable: true);
        destroyComponents.Clear();
        for (int i = 0; i < destroyNodes.Count; i++) DestroyImmediate(destroyNodes[i]);
        destroyNodes.Clear();
    }

    /// <summary>Destroys every root that does not survive reloads; returns the survivors.</summary>
    internal List<Node> TearDown(bool keepSurvivors)
    {
        var survivors = new List<Node>();
        foreach (var r in rootsInternal.ToArray())
        {
            if (keepSurvivors && r.survivesReload) survivors.Add(r);
            else DestroyImmediate(r);
        }
        destroyNodes.Clear();
        destroyComponents.Clear();
        CompactUpdatables();
        startQueue.RemoveAll(static c => c.isDestroyed);
        return survivors;
    }

    /// <summary>Moves survivors of the previous scene into this one, components and all.</summary>
    internal void Adopt(List<Node> survivors, SceneGraph from)
    {
        foreach (var s in survivors)
        {
            from.rootsInternal.Remove(s);
            Reassign(s, from);
            rootsInternal.Add(s);
        }
    }

    private void Reassign(Node n, SceneGraph from)
    {
        n.scene = this;
        foreach (var c in n.attached)
        {
            from.updatables.Remove(c);
            from.startQueue.Remove(c);
            c.inStartQueue = false;
            c.creationIndex = nextCreationIndex++;
            if (c.inUpdateList) updatables.Add(c);
            if (c.awaitingStart) QueueStart(c);
            if (c is Rendering.SpriteRenderer r && r.registered)
            {
                from.RemoveRenderer(r);
                AddRenderer(r);
            }
        }
        foreach (var child in n.children) Reassign(child, from);
    }

    // ---- copying ---------------------------------------------------------

    /// <summary>Copies a node with its children and components; references into the copied subtree point to the copy.</summary>
    public Node Instantiate(Node original, Node? parent = null, bool keepWorld = false) =>
        Copy(original, parent, keepWorld, children: true);

    /// <summary>Copies a node and its components without its children, under <paramref name="parent"/>: a copy's
    /// references to the node and its components point to the copy, those to its children stay on the original's.</summary>
    public Node InstantiateBare(Node original, Node parent) => Copy(original, parent, keepWorld: false, children: false);

    private Node Copy(Node original, Node? parent, bool keepWorld, bool children)
    {
        BeginBuild();
        try
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var copy = CopyNodes(original, map, children);
            var pairs = new List<(Component from, Component to)>();
            CollectComponentPairs(original, map, pairs, children);
            foreach (var (from, to) in pairs) SceneCopier.CopyFields(from, to, map);
            if (parent != null) copy.SetParent(parent, keepWorld);
            else if (original.parent != null && !keepWorld) copy.SetParent(original.parent, keepWorld: false);
            foreach (var (_, to) in pairs) OnComponentAdded(to);
            return copy;
        }
        finally { EndBuild(); }
    }

    private Node CopyNodes(Node src, Dictionary<object, object> map, bool children)
    {
        var n = new Node(this, src.name)
        {
            localPosition = src.localPosition,
            localScale = src.localScale,
            localEulerAngles = src.localEulerAngles,
            layer = src.layer,
        };
        n.AttachInternal(null);
        if (!src.activeSelf) n.SetActive(false);
        map[src] = n;
        foreach (var c in src.attached)
        {
            map[c] = SceneCopier.NewComponent(c.GetType());
        }
        if (!children) return n;
        foreach (var child in src.children)
        {
            var cc = CopyNodes(child, map, children: true);
            cc.DetachInternal();
            cc.AttachInternal(n);
        }
        return n;
    }

    private static void CollectComponentPairs(Node src, Dictionary<object, object> map, List<(Component, Component)> pairs, bool children)
    {
        foreach (var c in src.attached)
        {
            var copy = (Component)map[c];
            pairs.Add((c, copy));
        }
        if (!children) return;
        foreach (var child in src.children) CollectComponentPairs(child, map, pairs, children: true);
    }
}
