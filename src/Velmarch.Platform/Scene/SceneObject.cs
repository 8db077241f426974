/*
 * Holds a node's transform, activity, scene membership and component lifetime, all of which follow
 * the parent link and the child list. Transform setters store local values and call Invalidate,
 * which marks the subtree stale and tells observers; the world getters then recompute on demand,
 * asking the parent first. SetParent relinks the node, moves it to the new parent's scene if that
 * differs, restores the pose and finally updates activity. Components enter through AddComponent
 * and leave through EndComponent, and RefreshEnabledState pairs their OnEnable and OnDisable calls
 * in between. The public destroy methods queue the work with the runtime, and DestroyNow and
 * DestroyComponentNow carry it out.
 */
using System.Numerics;

namespace Velmarch.Platform.Scene;

/// <summary>
/// A node of the scene graph: name, layer, tag, activity, a parent and ordered children, a transform
/// and components. World values are cached and invalidated down the hierarchy when anything above
/// them moves.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// List order is sibling order. This list and the child's parent field describe the same link
    /// from both ends, so SetParent changes them together.
    /// </summary>
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    /// <summary>
    /// AddComponent puts in components that implement ITransformObserver; AddObserver lets other
    /// code register too. They hear of transform and layer changes.
    /// </summary>
    private readonly List<ITransformObserver> observers = new();
    private SceneObject? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is set, all descendants are stale too, because Recompute reads the parent's world
    /// values and so cleans the ancestors first. Invalidate relies on that to stop early.
    /// </summary>
    private bool worldDirty = true;
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of activeSelf combined with the parent's own cached value.
    /// UpdateActiveInHierarchy keeps it current, so reading it needs no walk up the tree.
    /// </summary>
    private bool activeInHierarchy = true;
    private int layer;

    /// <summary>Creates an object at the origin in the runtime's current creation scene.</summary>
    public SceneObject(string name = "Object")
        : this(name, GameRuntime.Current.Scenes.CreationScene)
    {
    }

    // Where this object sits in its scene's root list while it is a root; the scene keeps it.
    internal int rootSlot = -1;

    internal SceneObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        CreationIndex = scene.Runtime.NextCreationIndex();
        // A new object starts as a root, which matches its null parent. SetParent later takes it
        // off the root list.
        scene.AddRoot(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Order of creation within the runtime; overlap queries sort by it so results are stable.</summary>
    public long CreationIndex { get; }

    public Scene Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object goes at the end of this frame's updates.</summary>
    public bool IsDestroyPending { get; internal set; }

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    public int Layer
    {
        get => layer;
        set
        {
            // Setting the same layer again returns here, so observers hear of real changes only.
            // They are told after the field is set and read the new value.
            if (layer == value)
            {
                return;
            }
            layer = value;
            for (var i = 0; i < observers.Count; i++)
            {
                observers[i].OnLayerChanged();
            }
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public SceneObject GetChild(int index) => children[index];

    // ---- transform -------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalized so that Recompute builds a pure rotation from it, with no scale creeping
            // in from a quaternion whose length has drifted from 1.
            localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Invalidate();
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                Recompute();
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            // Brings the world position into the parent's space, since only local values are
            // stored. With an unrotated, unscaled parent at (10, 0, 0), a value of (12, 0, 0) is
            // stored as (2, 0, 0).
            Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (worldDirty)
            {
                Recompute();
            }
            return worldRotation;
        }
        set
        {
            // World rotation is the local one followed by the parent's, so the local one is the
            // world value followed by the parent's inverse. Under a parent yawed 90 degrees,
            // asking for a yaw of 120 stores 30.
            LocalRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    /// <summary>World scale along the object's own axes, ignoring shear.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    /// <summary>Heading and tilt in degrees: yaw about Y, pitch about X, roll about Z (applied Z, X, Y).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>
    /// Uses the rotation without the matrix, so scale does not change the length of the axis. The
    /// same holds for Right and Up.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each assignment invalidates separately, so observers are told twice, and at the first
        // call they can still read the old rotation.
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        // Undoes TransformPoint, scale included. For an unrotated root at (5, 0, 0) with scale 2,
        // world point (7, 0, 0) gives (1, 0, 0). The inverse is computed on each call, not cached.
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    /// <summary>
    /// Applies rotation alone: position and scale leave a direction unchanged, unlike in
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object about the world's vertical axis by the given degrees.</summary>
    public void RotateAroundY(float degrees) =>
        Rotation = Quaternion.Concatenate(Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f)));

    private void Recompute()
    {
        // System.Numerics multiplies row vectors from the left, so the factors apply in reading
        // order: scale, rotate, translate, then the parent's matrix. With scale 2 and position (5,
        // 0, 0), local point (1, 0, 0) becomes (2, 0, 0) and then (7, 0, 0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            world = local * parent.WorldMatrix;
            // Kept apart from the matrix, because scale and shear mixed into the matrix would make
            // the rotation hard to get back out. Concatenate applies its first argument first.
            worldRotation = Quaternion.Concatenate(localRotation, parent.Rotation);
        }
        worldDirty = false;
    }

    private void Invalidate()
    {
        if (worldDirty)
        {
            // Everything below is already stale, but observers may have read us since; tell them again.
            NotifyObservers();
            return;
        }
        // Set before observers are told, so one that reads a world value during the callback
        // triggers a Recompute and gets the new pose.
        worldDirty = true;
        NotifyObservers();
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Invalidate();
        }
    }

    private void NotifyObservers()
    {
        for (var i = 0; i < observers.Count; i++)
        {
            observers[i].OnTransformChanged();
        }
    }

    internal void AddObserver(ITransformObserver observer) => observers.Add(observer);

    internal void RemoveObserver(ITransformObserver observer) => observers.Remove(observer);

    // ---- hierarchy -------------------------------------------------------------------------------

    /// <summary>Moves the object under a new parent (null for the scene root), keeping its world pose by default.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // hierarchy intact. If A holds B, A.SetParent(B) visits B, then A, and throws; passing the
        // object itself also throws. A null parent skips the loop.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant.");
            }
        }
        // Read before relinking, because both getters depend on the current parent.
        var worldPos = Position;
        var worldRot = Rotation;
        if (parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            parent.children.Remove(this);
        }
        parent = newParent;
        if (newParent is null)
        {
            // An object without a parent stays in the scene it is already in and becomes a root
            // there.
            Scene.AddRoot(this);
        }
        else
        {
            // Appended, so the object becomes the new parent's last child.
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.Scene, Scene))
            {
                MoveToScene(newParent.Scene);
            }
        }
        // Forces Invalidate down its full path. With the flag still set it would notify this
        // object's observers and return without reaching the children.
        worldDirty = false;
        Invalidate();
        if (keepWorldPose)
        {
            // Both setters convert to local values against the new parent. localScale is left as
            // it was, so world scale follows the new parent.
            Position = worldPos;
            Rotation = worldRot;
        }
        // Comes last, so that OnEnable and OnDisable callbacks see the new parent, scene and pose.
        UpdateActiveInHierarchy();
    }

    public int GetSiblingIndex() => parent is null ? Scene.RootIndexOf(this) : parent.children.IndexOf(this);

    /// <summary>
    /// Looks at direct children, inactive ones included, with a case-sensitive comparison. Where
    /// names repeat, the first in sibling order is returned.
    /// </summary>
    public SceneObject? FindChild(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return children[i];
            }
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this object.
        // Each step takes the first child of that name and does not go back to try a later one.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    internal void MoveToScene(Scene target)
    {
        if (ReferenceEquals(Scene, target))
        {
            return;
        }
        var previous = Scene;
        // Clears the remembered misses in SingleInstances, since a search that failed before may
        // succeed after the move.
        previous.Runtime.Instances.Moved();
        foreach (var c in components)
        {
            // The components must leave the old scene's lists before Scene changes and join the
            // new ones after it, because enabling and ending a component both go through
            // Scene.Lists. Root lists are not touched here; SetParent has already dealt with them.
            previous.Lists.Remove(c);
        }
        Scene = target;
        foreach (var c in components)
        {
            target.Lists.Adopt(c);
        }
        foreach (var child in children)
        {
            child.MoveToScene(target);
        }
    }

    // ---- activity --------------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        // Recorded even under an inactive parent. No callbacks run then; the value takes effect
        // when the parent becomes active.
        activeSelf = value;
        UpdateActiveInHierarchy();
    }

    private void UpdateActiveInHierarchy()
    {
        var now = activeSelf && (parent is null || parent.activeInHierarchy);
        // An unchanged result ends the walk, as descendants depend on this value and not on what
        // lies above it. Switching off the parent of an object that is itself switched off
        // therefore stops here.
        if (now == activeInHierarchy)
        {
            return;
        }
        // Stored before the children are visited, because each child reads its parent's cached
        // value.
        activeInHierarchy = now;
        for (var i = 0; i < components.Count; i++)
        {
            RefreshEnabledState(components[i]);
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].UpdateActiveInHierarchy();
        }
    }

    internal void RefreshEnabledState(Component component)
    {
        if (IsDestroyed || component.IsDestroyed)
        {
            return;
        }
        var now = component.Enabled && activeInHierarchy;
        // Compares with the last state reported to the component, so OnEnable and OnDisable
        // alternate and repeated refreshes do nothing.
        if (now == component.enabledCallbackState)
        {
            return;
        }
        // Recorded before the callback, so a nested refresh started from inside it sees the new
        // state and does not call it again.
        component.enabledCallbackState = now;
        if (now)
        {
            Scene.Lists.QueueStartIfNeeded(component);
            component.OnEnable();
        }
        else
        {
            component.OnDisable();
        }
    }

    // ---- components ------------------------------------------------------------------------------

    /// <summary>Adds a component; its Awake runs now, its Start on the next frame.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(Scene.Runtime.Service<ComponentBlocks>().Take<T>());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object \"{Name}\".");
        }
        // The owner and hooks are set before the component reaches the scene's lists or its own
        // Awake, both of which come later in this method.
        component.SceneObject = this;
        component.hooks = ComponentTypeInfo.HooksOf(component.GetType());
        components.Add(component);
        if (component is ITransformObserver observer)
        {
            observers.Add(observer);
        }
        Scene.Lists.Adopt(component);
        Scene.Runtime.Instances.Added(component);
        // Awake runs even on an inactive object. OnEnable follows from the refresh below, and then
        // only if the component is enabled and the object is active in the hierarchy.
        component.Awake();
        RefreshEnabledState(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            // The destroyed check matters because DestroyNow ends components without emptying the
            // list, so a destroyed object still holds them. T may be an interface as well as a
            // component class.
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the given list without clearing it, which lets GetComponentsInChildren gather a
    /// whole subtree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First match on this object or any descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Skips the whole subtree at once, since nothing below an inactive object is active in the
        // hierarchy.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Starts with this object itself and takes the nearest match going up, whether or not the
    /// objects are active.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The top of this object's hierarchy.</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent is not null)
            {
                o = o.parent;
            }
            return o;
        }
    }

    // ---- destruction -----------------------------------------------------------------------------

    /// <summary>Marks the object and its children for removal after this frame's updates and coroutines.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }
        // Set before queuing, so a second call returns above. Children get no mark of their own;
        // DestroyNow reaches them through this object.
        IsDestroyPending = true;
        Scene.Runtime.QueueDestroy(this);
    }

    /// <summary>Carries out the removal now: OnDestroy on every component, children first.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Runs backwards because each child removes itself from this list. With three children,
        // removing index 2, then 1, then 0 leaves the remaining indexes valid.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].DestroyNow();
        }
        for (var i = 0; i < components.Count; i++)
        {
            EndComponent(components[i]);
        }
        observers.Clear();
        if (parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            parent.children.Remove(this);
        }
        // Set after the components have ended, so their OnDisable and OnDestroy still find an
        // object that does not count as destroyed.
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    /// <summary>Removes one component at the end of the frame, as for objects.</summary>
    public void DestroyComponent(Component component)
    {
        if (!ReferenceEquals(component.SceneObject, this) || component.IsDestroyed)
        {
            return;
        }
        // Nothing is marked here; the check at the start of DestroyComponentNow turns a repeated
        // removal into a no-op.
        Scene.Runtime.QueueDestroy(component);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // Ended while still listed, so the component can be found through GetComponent during its
        // own OnDestroy.
        EndComponent(c);
        components.Remove(c);
        if (c is ITransformObserver o)
        {
            observers.Remove(o);
        }
    }

    // A component's last calls, whether it goes alone or with its object: disabled if it was enabled,
    // destroyed, then out of the update lists with its coroutines stopped and its bindings undone.
    private void EndComponent(Component c)
    {
        if (c.enabledCallbackState)
        {
            // Cleared before the callback, so a refresh started from inside OnDisable does not
            // report the same change twice.
            c.enabledCallbackState = false;
            c.OnDisable();
        }
        c.OnDestroy();
        c.IsDestroyed = true;
        Scene.Lists.Remove(c);
        Scene.Runtime.Coroutines.StopAll(c);
        c.ReleaseBindings();
    }

    public override string ToString() => Name;
}
