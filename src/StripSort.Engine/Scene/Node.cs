/*
 * Holds one element of the scene tree: its place among siblings, its local transform, its active
 * flag and its components. Only local values are stored; world position, rotation, scale and
 * matrices are worked out on each read by walking up the parents, so moving a parent needs no
 * update below it. A node without a parent is listed in the scene's root list instead of a
 * parent's child list, and the re-parenting methods keep that list and the parent link in step.
 * Structural changes raise the scene's hierarchyVersion, while changes to a child raise its
 * parent's childStamp. Activity changes and added components are handed to SceneGraph, which runs
 * the lifecycle callbacks.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;

namespace StripSort.Engine.Scene;

/// <summary>A scene-graph node: a named transform with ordered children and attached components.</summary>
public sealed class Node
{
    /// <summary>
    /// List order is sibling order, and it decides which match the searches below return first.
    /// </summary>
    private readonly List<Node> childNodes = new();
    /// <summary>
    /// Filled by Component.AttachTo and emptied by SceneGraph as it destroys components.
    /// </summary>
    internal readonly List<Component> attached = new();
    /// <summary>
    /// Null for a root, and also for a node that is in no list yet or has been detached.
    /// </summary>
    private Node? parentNode;
    private bool isActiveSelf = true;

    /// <summary>
    /// Puts the node in no list; AttachInternal must follow before the scene can find it.
    /// </summary>
    internal Node(SceneGraph scene, string name)
    {
        this.scene = scene;
        this.name = name;
    }

    public string name { get; set; }

    public SceneGraph scene { get; internal set; }

    public int layer { get; set; }

    private Vector3 localPos, localScl = Vector3.One, localEuler;

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; parentNode?.ChildrenChanged(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; parentNode?.ChildrenChanged(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 localEulerAngles
    {
        get => localEuler;
        set { localEuler = value; parentNode?.ChildrenChanged(); }
    }

    /// <summary>
    /// Changes whenever a child is added, removed, reordered, shown, hidden, moved, scaled or turned, so a layout can
    /// tell in one comparison that its children stand as it left them.
    /// </summary>
    internal int childStamp { get; private set; }

    /// <summary>
    /// Stamps one level only: moving a grandchild leaves this node's stamp alone. The setters call
    /// it even when the new value equals the old one, so a changed stamp means "may differ".
    /// </summary>
    private void ChildrenChanged() => childStamp++;

    /// <summary>True once the end-of-frame destruction has taken this node.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>Set by Destroy; the node still exists until the end of the frame.</summary>
    public bool isPendingDestroy { get; internal set; }

    /// <summary>Kept across scene reloads.</summary>
    public bool survivesReload { get; set; }

    public Node? parent => parentNode;

    public IReadOnlyList<Node> children => childNodes;

    public int childCount => childNodes.Count;

    public Node GetChild(int index) => childNodes[index];

    public bool activeSelf => isActiveSelf;

    /// <summary>
    /// Walks up to the root on each read, so one hidden ancestor is enough to make it false.
    /// </summary>
    public bool activeInHierarchy => isActiveSelf && (parentNode == null || parentNode.activeInHierarchy);

    public IReadOnlyList<Component> components => attached;

    public Node root => parent == null ? this : parent.root;

    // ---- transform -----------------------------------------------------

    public Quaternion localRotation
    {
        // The angles are what is stored, so a rotation set here is converted to Euler angles and
        // rebuilt from them on reading.
        get => EulerToQuaternion(localEulerAngles);
        set => localEulerAngles = QuaternionToEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Vectors are rows here, so the leftmost matrix acts first: scale, rotate, move, then
            // the parent's matrix. With scale 2 and position (5,0,0) under no parent, the point
            // (1,0,0) goes to (7,0,0).
            var local = Matrix4x4.CreateScale(localScale)
                * Matrix4x4.CreateFromQuaternion(localRotation)
                * Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.localToWorldMatrix);
        set => localPosition = parent == null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get => parent == null ? localRotation : localRotation * parent.rotation;
        set => localRotation = parent == null ? value : value * Quaternion.Inverse(parent.rotation);
    }

    public Vector3 eulerAngles
    {
        get => QuaternionToEuler(rotation);
        set => rotation = EulerToQuaternion(value);
    }

    /// <summary>The product of the scales down from the root (exact when no parent is rotated).</summary>
    public Vector3 lossyScale => parent == null ? localScale : localScale * parent.lossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public static Quaternion EulerToQuaternion(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * FloatMath.Deg2Rad, euler.X * FloatMath.Deg2Rad, euler.Z * FloatMath.Deg2Rad);

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw y, pitch x, roll z), in degrees within 0..360.
        var sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine slightly past 1, where Asin gives NaN, so such values are
        // pinned to 90 degrees up or down.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        // The remainder keeps the sign, so -30 becomes 330. A tiny negative such as -0.0001 would
        // become 359.9999, and the last test turns that into 0.
        static float Wrap(float deg) { deg %= 360f; if (deg < 0) deg += 360f; if (deg > 359.9995f) deg = 0; return deg; }
        return new Vector3(Wrap(pitch * FloatMath.Rad2Deg), Wrap(yaw * FloatMath.Rad2Deg), Wrap(roll * FloatMath.Rad2Deg));
    }

    // ---- hierarchy -----------------------------------------------------

    public int siblingIndex
    {
        get => parent == null ? scene.RootIndexOf(this) : parent.childNodes.IndexOf(this);
        set
        {
            var list = parent == null ? scene.rootsInternal : parent.childNodes;
            // Removing first makes the value the final index: in A, B, C, setting A to 1 leaves B,
            // C, then inserts to give B, A, C. Clamping to the shortened count lets int.MaxValue
            // mean last.
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            scene.hierarchyVersion++;
            parentNode?.ChildrenChanged();
        }
    }

    public void SetAsLastSibling() => siblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => siblingIndex = 0;

    /// <summary>Re-parents the node; with <paramref name="keepWorld"/> its world position, rotation and scale stay.</summary>
    public void SetParent(Node? newParent, bool keepWorld = true)
    {
        // Setting the current parent again changes nothing, not even the sibling order.
        if (newParent == parent) return;
        // Starts at the new parent itself, so parenting a node to itself is refused too. A cycle
        // would make the walks up to the root endless.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{name}' under its own descendant");
        // Activity and world values depend on the parent, so they are read before the link
        // changes.
        bool wasActive = activeInHierarchy;
        Vector3 worldPos = position;
        Quaternion worldRot = rotation;
        Vector3 worldScale = lossyScale;

        if (parent == null) scene.rootsInternal.Remove(this); else parent.childNodes.Remove(this);
        // The old parent must be stamped before parentNode is overwritten; the new one is stamped
        // after the move.
        parentNode?.ChildrenChanged();
        parentNode = newParent;
        if (parent == null) scene.rootsInternal.Add(this); else parent.childNodes.Add(this);
        scene.hierarchyVersion++;
        parentNode?.ChildrenChanged();

        if (keepWorld)
        {
            rotation = worldRot;
            position = worldPos;
            // World scale 2 under a parent of scale 4 gives local scale 0.5.
            var ps = parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Comes last, so callbacks that run see the node in its new place with its final
        // transform.
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) scene.OnActiveInHierarchyChanged(this, nowActive);
    }

    /// <summary>
    /// A zero parent scale leaves the value undivided, which avoids infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public void SetActive(bool value)
    {
        if (isActiveSelf == value) return;
        bool wasActive = activeInHierarchy;
        isActiveSelf = value;
        parentNode?.ChildrenChanged();
        // Under a hidden parent both readings are false and no callback runs; the flag takes
        // effect when the ancestor is shown.
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) scene.OnActiveInHierarchyChanged(this, nowActive);
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Button").</summary>
    /// <remarks>Walks the path in place: a list that finds parts of the chapters it binds while it scrolls allocates nothing.</remarks>
    public Node? Find(string path)
    {
        Node current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Node? next = null;
            // Takes the first child of that name, hidden ones included, and never goes back: with
            // two children "A", only the first is searched for "A/B".
            foreach (var c in current.childNodes)
                if (part.SequenceEqual(c.name)) { next = c; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The path from the root, names joined by '/'.</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    public Node CreateChild(string childName)
    {
        var n = scene.CreateNode(childName);
        // The new node starts as a root; keepWorld false leaves its local transform at the
        // defaults, so it sits at this node's origin.
        n.SetParent(this, keepWorld: false);
        return n;
    }

    /// <summary>
    /// Links without a cycle check or activity callbacks. The node must be in no list beforehand,
    /// as nothing here removes it from one.
    /// </summary>
    internal void AttachInternal(Node? newParent)
    {
        parentNode = newParent;
        if (parent == null) scene.rootsInternal.Add(this); else parent.childNodes.Add(this);
        scene.hierarchyVersion++;
        parentNode?.ChildrenChanged();
    }

    internal void DetachInternal()
    {
        if (parent == null) scene.rootsInternal.Remove(this); else parent.childNodes.Remove(this);
        scene.hierarchyVersion++;
        parentNode?.ChildrenChanged();
        // Cleared last, because the lines above need it to pick the list and the parent to stamp.
        parentNode = null;
    }

    // ---- components ----------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.AttachTo(this);
        // Runs once the component has its node but before the scene is told, so Awake sees the
        // configured values.
        configure(c);
        scene.OnComponentAdded(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        // Throws if the component already has a node, so an instance cannot be shared or moved.
        component.AttachTo(this);
        scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the earliest attached match. A component queued by Destroy is still found until
        // the queue is flushed.
        foreach (var c in attached)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            // The node's own components come first, then each child's whole subtree in sibling
            // order.
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in childNodes)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class =>
        GetComponent<T>() ?? parent?.GetComponentInParent<T>();

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Everything below an inactive node is inactive as well, so the whole subtree can be
        // skipped. Matches are appended; the caller clears the list if it is reused.
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in attached)
            if (c is T t && !c.isDestroyed) into.Add(t);
        foreach (var c in childNodes) c.GetComponentsInChildren(into, includeInactive);
    }

    public override string ToString() => path;
}
