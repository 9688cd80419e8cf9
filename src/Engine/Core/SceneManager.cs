/*
 * Maps build indexes to builder callbacks and keeps two scenes: an active one that each load
 * replaces, and a persistent one that loads leave alone. An immediate load unloads the old scene,
 * makes the new one active and then runs its builder. An asynchronous load only queues an
 * operation, which the runtime's frame step advances until it ends in that same immediate load.
 * Lookups by name or component type walk the roots of the active scene first, then the persistent
 * one.
 */
namespace Fernhollow.Engine;

/// <summary>Scenes registered by build index, loaded by replacing the active scene.</summary>
public sealed class SceneManager
{
    /// <summary>How much progress one frame of asynchronous loading makes.</summary>
    public const float ProgressPerFrame = 0.3f;

    private readonly Runtime runtime;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> registry = [];
    /// <summary>
    /// Only the entry at index 0 advances, so an operation held back from activation also holds up
    /// those queued behind it.
    /// </summary>
    private readonly List<SceneLoadOperation> pending = [];

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Empty", -1);
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene is built and active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the active scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    public bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    /// <summary>
    /// Registering an index again replaces its builder. A queued load uses the new one too, since
    /// it stores only the index and looks it up on activation.
    /// </summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => registry[buildIndex] = (name, build);

    /// <summary>Unloads the active scene and builds the one at <paramref name="buildIndex"/> now.</summary>
    public Scene LoadScene(int buildIndex)
    {
        // Checked before anything is unloaded, so an unknown index leaves the active scene
        // untouched.
        if (!registry.TryGetValue(buildIndex, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene registered at build index {buildIndex}.");
        }

        Unload(ActiveScene);
        var scene = new Scene(entry.Name, buildIndex);
        // Must be set before the builder runs, because a parentless SceneObject adds itself to the
        // scene that is active at that moment.
        ActiveScene = scene;
        try
        {
            entry.Build(scene);
        }
        catch (Exception e)
        {
            // A failing builder does not undo the load: whatever it had built stays in the active
            // scene, and SceneLoaded is still raised.
            Log.Exception(e, $"Building scene {entry.Name}");
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads over a few frames; set <see cref="SceneLoadOperation.AllowSceneActivation"/> false to hold it at 0.9.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene registered at build index {buildIndex}.");
        }

        var op = new SceneLoadOperation(buildIndex);
        pending.Add(op);
        return op;
    }

    /// <summary>Finds an active object by name (or a root-relative path) in the active and the persistent scene.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        // "Town/HouseGroup/AGroup" splits into the root name "Town" and the rest
        // "HouseGroup/AGroup".
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            var rest = nameOrPath[(slash + 1)..];
            foreach (var scene in Scenes())
            {
                foreach (var root in scene.Roots)
                {
                    if (root.ActiveInHierarchy && rootName.SequenceEqual(root.Name))
                    {
                        var hit = root.FindChild(rest);
                        // FindChild also returns inactive objects, hence this check; on a miss the
                        // search goes on with the next root.
                        if (hit is { ActiveInHierarchy: true })
                        {
                            return hit;
                        }
                    }
                }
            }

            return null;
        }

        foreach (var scene in Scenes())
        {
            foreach (var root in scene.Roots)
            {
                var hit = FindActive(root, nameOrPath);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>Every active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        // Matches are appended; the list is not cleared first.
        foreach (var scene in Scenes())
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    public T? FindFirst<T>()
        where T : class
    {
        foreach (var scene in Scenes())
        {
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c != null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>The active scene, then the persistent one.</summary>
    public IEnumerable<Scene> Scenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    internal void Step()
    {
        if (pending.Count == 0)
        {
            return;
        }

        // One load at a time, in request order.
        var op = pending[0];
        // Progress goes 0.3, 0.6, 0.9 over three steps, so the scene is activated on the fourth at
        // the earliest.
        if (op.Progress < 0.9f)
        {
            op.Progress = Math.Min(0.9f, op.Progress + ProgressPerFrame);
            return;
        }

        if (!op.AllowSceneActivation)
        {
            return;
        }

        // Dequeued before loading, so an exception from an event handler cannot make the same load
        // run again next frame.
        pending.RemoveAt(0);
        LoadScene(op.BuildIndex);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    internal void UnloadAll()
    {
        Unload(ActiveScene);
        Unload(PersistentScene);
        pending.Clear();
    }

    /// <summary>
    /// Depth-first, parent before children. An inactive object ends its branch, as nothing below it
    /// can be active.
    /// </summary>
    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }

        if (o.Name == name)
        {
            return o;
        }

        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FindActive(children[i], name);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private void Unload(Scene scene)
    {
        if (scene != PersistentScene)
        {
            SceneUnloading?.Invoke(scene);
        }

        // Backwards, since DestroyNow removes the root from this list. A destroy hook may remove
        // further roots: if destroying index 2 empties the list, indexes 1 and 0 fail the check
        // and are skipped.
        for (int i = scene.Roots.Count - 1; i >= 0; i--)
        {
            if (i < scene.Roots.Count)
            {
                scene.Roots[i].DestroyNow();
            }
        }

        scene.IsLoaded = scene == PersistentScene;
        // Drops queued starts of components that were just destroyed.
        runtime.OnSceneUnloaded(scene);
    }
}
