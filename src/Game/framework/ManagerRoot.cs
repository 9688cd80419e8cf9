using Fernhollow.Engine;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Resources;
using Fernhollow.Framework.Store;
using Fernhollow.Framework.Texts;

namespace Fernhollow.Framework;

/// <summary>
/// Base of every manager (<see cref="InitMgr"/> starts it, <see cref="UnInit"/> stops it) and the static registry
/// through which all code reaches the services. Slots stay null until a map scene fills them and keep pointing at
/// the previous scene's objects until the next one overwrites them. The slots here hold framework services only;
/// a manager of a layer above is reached through its own class (the screen manager as <c>UIManager.instance</c>).
/// </summary>
public class ManagerRoot : Component
{
    public static GameManager? gm;
    public static ResSvc? resSvc;
    public static EvtSvc? evtSvc;
    public static LanguageMgr? languageMgr;

    /// <summary>The store; the model's start-up copies the store's own instance here.</summary>
    public static SqlManager? sqlMgr;

    public virtual void InitMgr()
    {
    }

    public virtual void UnInit()
    {
    }

    /// <summary>Changes the object's active flag only when it differs, so no activation callback fires needlessly.</summary>
    public static void SetActive(SceneObject? go, bool active)
    {
        if (go != null && go.Active != active)
        {
            go.Active = active;
        }
    }

    public static void SetActive(Transform? go, bool active) => SetActive(go?.Owner, active);

    public static void SetActive<T>(T? go, bool active)
        where T : Component => SetActive(go?.SceneObject, active);

    /// <summary>Clears the slots held here (a fresh game in tests).</summary>
    internal static void ResetFrameworkSlots()
    {
        GameManager.ResetHub();
        gm = null;
        resSvc = null;
        evtSvc = null;
        languageMgr = null;
        sqlMgr = null;
    }
}
