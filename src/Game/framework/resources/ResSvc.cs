using Fernhollow.Engine;
using Fernhollow.Engine.Graphics;

namespace Fernhollow.Framework.Resources;

/// <summary>
/// Reaches the data shipped with the game: object templates from the resource folder by kind (each kind has its
/// own folder prefix), and the one asset bundle that holds the text tables.
/// </summary>
public sealed class ResSvc : Component
{
    /// <summary>The bundle's file path relative to <see cref="initialPath"/>.</summary>
    public const string resourcesName = "android/resource";

    public const string UIUnitFolder = "UIUnit/";
    public const string SpriteFolder = "Sprite/";
    public const string ModelFolder = "Model/";

    /// <summary>The streaming-assets folder beside the executable (tests may point it elsewhere before <see cref="Init"/>).</summary>
    public string initialPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The opened asset bundle, or null when opening failed.</summary>
    public AssetBundle? abRes;

    private readonly Dictionary<string, object> uiUnitDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> spDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> objDic = new(StringComparer.Ordinal);

    public static ResSvc? Instance { get; private set; }

    public void Init()
    {
        Instance = this;
        ManagerRoot.resSvc = this;
        uiUnitDic.Clear();
        spDic.Clear();
        objDic.Clear();
        abRes = LoadResourceAssetBundle();
        if (abRes == null)
        {
            Log.Error("AB包加载出错.");
        }
        else
        {
            Log.Info("AssetBundle load success.");
        }

        if (SceneObject != null)
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
        }

        Log.Info("ResSvc Init Success.");
    }

    /// <summary>Opens the bundle file; null when it is missing or unreadable.</summary>
    public AssetBundle? LoadResourceAssetBundle() => AssetBundle.LoadFromFile(Path.Combine(initialPath, resourcesName), out _);

    /// <summary>The UI-unit template "UIUnit/" + path, or null; the callback (if any) receives the same.</summary>
    public ObjTemplate? LoadUIUnitFromResources(string path, Action<ObjTemplate?>? callback = null) =>
        Deliver(FindTemplate(uiUnitDic, UIUnitFolder + path), callback);

    /// <summary>The 3D model template "Model/" + path, or null; the callback (if any) receives the same.</summary>
    public ObjTemplate? LoadObjFromResources(string path, Action<ObjTemplate?>? callback = null) =>
        Deliver(FindTemplate(objDic, ModelFolder + path), callback);

    /// <summary>The sprite "Sprite/" + path, or null; the callback (if any) receives the same.</summary>
    public Sprite? LoadSpriteFromResources(string path, Action<Sprite?>? callback = null)
    {
        var key = SpriteFolder + path;
        var sprite = spDic.TryGetValue(key, out var cached) ? cached as Sprite : Sprites.TryLoad(key);
        return Deliver(sprite, callback);
    }

    /// <summary>
    /// A resource by its path unchanged: an <see cref="ObjTemplate"/> when a template is registered there, else a
    /// sprite; null when neither exists or it is not a <typeparamref name="T"/>.
    /// </summary>
    public T? LoadResFromResources<T>(string path, Action<T?>? callback = null)
        where T : class
    {
        object? found = FindTemplate(null, path);
        if (found is not T)
        {
            found = Sprites.TryLoad(path);
        }

        return Deliver(found as T, callback);
    }

    public void UnInit()
    {
        uiUnitDic.Clear();
        spDic.Clear();
        objDic.Clear();
    }

    internal static void Reset() => Instance = null;

    private static T? Deliver<T>(T? result, Action<T?>? callback)
        where T : class
    {
        callback?.Invoke(result);
        return result;
    }

    private static ObjTemplate? FindTemplate(Dictionary<string, object>? cache, string fullPath)
    {
        if (cache != null && cache.TryGetValue(fullPath, out var cached))
        {
            return cached as ObjTemplate;
        }

        var templates = Runtime.Current?.Templates;
        return templates != null && templates.Contains(fullPath) ? new ObjTemplate(templates, fullPath) : null;
    }
}
