namespace Fernhollow.Engine;

/// <summary>
/// A named object of a scene: active flag, tag, layer, parent and children, a transform and components.
/// Objects are created inside the runtime's active scene (or under their parent) and live until destroyed
/// or until their scene unloads; <see cref="DontDestroyOnLoad"/> moves a root object to the persistent scene.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new(2);
    private readonly List<SceneObject> children = new(0);
    private bool activeSelf = true;
    private bool activeInHierarchy;

    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Runtime = Runtime.Current ?? throw new InvalidOperationException("No engine runtime: create a Runtime first.");
        if (parent != null)
        {
            Scene = parent.Scene;
            parent.children.Add(this);
            Parent = parent;
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            Scene = Runtime.Scenes.ActiveScene;
            Scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    public Runtime Runtime { get; }

    public Scene Scene { get; private set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the object and all its ancestors are active (and it is not destroyed).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Same as <see cref="ActiveSelf"/>; the name the game's code uses.</summary>
    public bool Active
    {
        get => activeSelf;
        set => SetActive(value);
    }

    public bool IsDestroyed { get; private set; }

    internal List<SceneObject> ChildList => children;

    internal bool DestroyPending { get; set; }

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public int SiblingIndex => Parent != null ? Parent.children.IndexOf(this) : Scene.Roots.IndexOf(this);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        bool parentActive = Parent?.activeInHierarchy ?? true;
        UpdateActiveInHierarchy(parentActive);
    }

    /// <summary>
    /// Moves the object under a new parent (null: a root of its scene), keeping its local values, or with
    /// <paramref name="keepWorldPosition"/> its place in the world; a UI object then keeps its rectangle on the
    /// screen (position, size, turn and scale).
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = false)
    {
        if (newParent == Parent || IsDestroyed)
        {
            return;
        }

        for (var p = newParent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        var rect = keepWorldPosition ? GetComponent<UI.RectTransform>() : null;
        var screenPlace = rect?.CaptureScreenPlace();
        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        Parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            MoveToScene(newParent.Scene);
        }
        else
        {
            Scene.AddRoot(this);
        }

        Transform.ParentChanged();
        if (rect != null && screenPlace is { } place)
        {
            rect.RestoreScreenPlace(place);
        }
        else if (keepWorldPosition)
        {
            Transform.Position = worldPosition;
            Transform.Rotation = worldRotation;
        }

        UpdateActiveInHierarchy(newParent?.activeInHierarchy ?? true);
    }

    /// <summary>Moves the object among its siblings (draw and hit order of UI follow it).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent.children : Scene.Roots;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent?.Transform.MarkDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.SceneObject != null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy)
        {
            component.Activate();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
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
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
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
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds a descendant by a path of names separated by '/', such as "Town/HouseGroup/AGroup".
    /// Inactive objects are found too; the first match at each level wins.
    /// </summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            current = current.ChildNamed(segment);
            if (slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }

        return current;
    }

    /// <summary>Finds an active object by name in the loaded scenes, or by a path from a root ("Town/HouseGroup").</summary>
    public static SceneObject? Find(string nameOrPath) => (Runtime.Current ?? throw new InvalidOperationException("No engine runtime.")).Scenes.Find(nameOrPath);

    /// <summary>Destroys the object at the end of the frame (its children with it).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending)
        {
            return;
        }

        obj.DestroyPending = true;
        obj.Runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now, calling the components' disable and destroy hooks.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyNow();
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        var persistent = root.Runtime.Scenes.PersistentScene;
        if (root.Scene == persistent)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.MoveToScene(persistent);
        persistent.AddRoot(root);
    }

    public override string ToString() => Name;

    internal SceneObject? ChildNamed(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.IsDestroyed && name.SequenceEqual(c.Name))
            {
                return c;
            }
        }

        return null;
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children first, so a parent's destroy hook still sees a consistent (empty) subtree.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].DestroyNow();
        }

        for (int i = components.Count - 1; i >= 0; i--)
        {
            components[i].DestroyInternal();
        }

        activeInHierarchy = false;
        IsDestroyed = true;
        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    private void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MoveToScene(scene);
        }
    }

    private void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = parentActive && activeSelf && !IsDestroyed;
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;

        // Snapshot: a hook may add or remove components.
        var snapshot = components.Count == 0 ? [] : components.ToArray();
        foreach (var c in snapshot)
        {
            if (now)
            {
                c.Activate();
            }
            else
            {
                c.Deactivate();
            }
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].UpdateActiveInHierarchy(now);
        }
    }
}
