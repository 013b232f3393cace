/*
 * Holds a scene node's components and keeps its cached activity in step with its parents. The
 * public constructor registers the object with EngineRuntime and the active scene, then attaches
 * each component, which wakes at once. SetActive recomputes activity through
 * UpdateActiveInHierarchy, which passes changes to EngineRuntime and on down the children. Destroy
 * only queues, and EngineRuntime later flags the object and its components. Clones are built
 * through the private constructor and internal helpers that run no callbacks, so activity has to
 * be computed once the tree is assembled.
 */
namespace Pelmora.Engine;

/// <summary>A node of the scene: a name, a transform, components and an active flag.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject") : this(name, Array.Empty<Type>())
    {
    }

    /// <summary>
    /// Creates an object in the active scene. A <see cref="Transform"/> subclass among
    /// <paramref name="components"/> replaces the plain transform (UI objects use a rect transform).
    /// </summary>
    public GameObject(string name, params Type[] components)
    {
        Name = name;
        // The first transform type listed wins and further ones are ignored, because the loop at
        // the end skips them all.
        var transformType = components.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        Transform = (Transform)Activator.CreateInstance(transformType)!;
        Transform.Attach(this);
        _components.Add(Transform);
        // Activate skips transforms, so the flag is set here; DestroyNow needs it to call
        // OnDestroy on the transform.
        Transform.Awoken = true;
        EngineRuntime.TrackCreated(this);
        SceneManager.ActiveSceneForNewObjects.AddRoot(this);
        Scene = SceneManager.ActiveSceneForNewObjects;
        UpdateActiveInHierarchy();
        // Components are added one at a time in the given order, and each wakes before the next
        // exists, so an Awake can find earlier types on the list but not later ones.
        foreach (var t in components)
        {
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
        }
    }

    /// <summary>Used by cloning: a bare object with the given transform, not yet in any scene.</summary>
    private GameObject(string name, Transform transform, Scene scene)
    {
        Name = name;
        Transform = transform;
        Transform.Attach(this);
        _components.Add(Transform);
        Transform.Awoken = true;
        Scene = scene;
        EngineRuntime.TrackCreated(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public HideFlags HideFlags { get; set; }

    public Transform Transform { get; }

    public Scene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Cached result of the own flag and the parent's value; only UpdateActiveInHierarchy sets it,
    /// so a change of parent must be followed by that call.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public static bool IsAlive(GameObject? go) => go is not null && !go.IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object {Name}");
        if (typeof(Transform).IsAssignableFrom(type)) throw new InvalidOperationException("an object has exactly one transform");
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        _components.Add(c);
        // On an inactive object Awake waits until UpdateActiveInHierarchy first activates it.
        if (ActiveInHierarchy) EngineRuntime.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Components of a destroyed object stay in the list with their flag set, so the check
        // makes the search return null there.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree unless includeInactive is set; otherwise the
        // search is depth first, own components before children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself, and looks at inactive parents as well.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }

        return null;
    }

    public override string ToString() => Name;

    // ---- static object services -------------------------------------------------------------

    /// <summary>Destroys an object (and its children) or a component at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        // The object keeps working until the queue is processed; the flag only keeps a second
        // request from queuing it again.
        obj.DestroyPending = true;
        EngineRuntime.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.DestroyPending) return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object.
        if (component is Transform t)
        {
            Destroy(t.GameObject);
            return;
        }

        component.DestroyPending = true;
        EngineRuntime.QueueDestroy(component);
    }

    /// <summary>Destroys at once; the engine uses it when unloading a scene.</summary>
    public static void DestroyImmediate(GameObject obj) => EngineRuntime.DestroyNow(obj);

    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Scenes list only roots, so a child takes its whole tree along to the lasting scene.
        var root = obj.Transform.Root.GameObject;
        root.MoveToScene(SceneManager.DontDestroyScene);
    }

    /// <summary>
    /// Deep-copies the object tree of <paramref name="original"/> (a game object or one of its components),
    /// remapping references that point inside the copied tree, and runs Awake on the copies.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : class =>
        ObjectCloner.Instantiate(original, parent);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in EngineRuntime.AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go._components)
            {
                // The includeInactive flag also lets in disabled behaviours; components that are
                // not behaviours have no enabled state to test.
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled)) return t;
            }
        }

        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in EngineRuntime.AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled)) list.Add(t);
        }

        return list.ToArray();
    }

    /// <summary>Finds an active object by name, or by a path from a root ("Root/child").</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // For "Hud/Bar/Fill" the root name is "Hud" and Transform.Find gets "Bar/Fill". Roots
            // may share a name, so a miss under one goes on to the next, and a name with a slash
            // is never compared with whole object names.
            var slash = name.IndexOf('/');
            var rootName = name[..slash];
            foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                var t = root.Transform.Find(name[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }

            return null;
        }

        // Objects are listed in creation order, so the oldest active one wins when names repeat.
        foreach (var go in EngineRuntime.AllObjects())
            if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    // ---- engine internals --------------------------------------------------------------------

    internal static GameObject CreateDetachedForClone(string name, Transform transform, Scene scene) => new(name, transform, scene);

    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void SetActiveSelfForClone(bool value) => _activeSelf = value;

    internal void RemoveComponentForDestroy(Component c) => _components.Remove(c);

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void MoveToScene(Scene? scene)
    {
        if (ReferenceEquals(Scene, scene)) return;
        // A child is not in a scene's root list, so only its Scene and that of its descendants
        // change while it keeps its parent.
        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
            scene?.AddRoot(this);
        }

        SetSceneRecursive(scene);
    }

    internal void SetSceneForClone(Scene scene) => Scene = scene;

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes activity for this subtree and runs the enable/disable calls it implies.</summary>
    internal void UpdateActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        // Activating a child under an inactive parent gives true && false, which equals the cached
        // false, so nothing runs; activating the parent later reaches the child through the
        // recursion. Stopping here is enough because descendants depend on this object only
        // through the unchanged value.
        if (now == ActiveInHierarchy) return;
        // Stored before the callbacks, since Activate tests it and a component added during Awake
        // relies on it to be woken.
        ActiveInHierarchy = now;
        if (now)
        {
            foreach (var c in _components.ToArray()) EngineRuntime.Activate(c);
        }
        else
        {
            foreach (var c in _components.ToArray())
                if (c is Behaviour b) EngineRuntime.Disable(b);
        }

        // Children follow after this object's own components, and the copy keeps the loop valid
        // when a callback adds, removes or reparents children.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.UpdateActiveInHierarchy();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }
}
