using Fernhollow.Engine;
using Fernhollow.Framework.Events;

namespace Fernhollow.Framework;

/// <summary>
/// The map scene's hub. It holds the event-bus facade every caller uses; each call forwards to the bus in
/// the registry slot <see cref="ManagerRoot.evtSvc"/>. The map scene's own hub (in the scenes layer) derives from it
/// and runs the start-up, the pause, the focus handling and the scene changes; the layers below reach those
/// through <see cref="Instance"/>.
/// </summary>
public class GameManager : ManagerRoot
{
    private static GameManager? _instance;
    private bool pause;

    /// <summary>The live hub of the running map scene; null outside one.</summary>
    public static GameManager? Instance => _instance is { IsDestroyed: false } hub ? hub : null;

    /// <summary>When set, the next return to the game does not show the resume overlay (the sign-in screen was in front).</summary>
    public static bool afterAdv;

    /// <summary>The game's pause switch; the map scene's hub stops and resumes what it covers. The last write wins.</summary>
    public virtual bool Pause
    {
        get => pause;
        set => pause = value;
    }

    /// <summary>After the account page closed: another account than the one on this device moves its data in.</summary>
    public virtual void CheckSameAccount()
    {
    }

    /// <summary>Runs an account move that waited for a deep link to be handled.</summary>
    public virtual void DelayInitOldData()
    {
    }

    /// <summary>Makes this the live hub and the registry's hub slot.</summary>
    protected void MakeCurrentHub()
    {
        _instance = this;
        gm = this;
    }

    /// <summary>Forgets the hub (a fresh game in tests).</summary>
    internal static void ResetHub()
    {
        _instance = null;
        afterAdv = false;
    }

    /// <summary>
    /// The bus the facade talks to. When no map scene has put one in the registry yet, a detached bus is made
    /// there so early callers never meet a missing bus; the next map scene replaces it with its own.
    /// </summary>
    public static EvtSvc EvtBus
    {
        get
        {
            var bus = ManagerRoot.evtSvc;
            if (bus == null)
            {
                bus = new EvtSvc();
                ManagerRoot.evtSvc = bus;
                Log.Info("No map scene event bus yet: a detached one takes its place.");
            }

            return bus;
        }
    }

    /// <summary>Queues the event; every handler of <paramref name="evt"/> receives it at the next drain.</summary>
    public static void SendEvt(EvtID evt, object? param1 = null, object? param2 = null, object? param3 = null) =>
        EvtBus.SendEvt(evt, param1, param2, param3);

    /// <summary>Delivers the event to its handlers before returning, ahead of queued events.</summary>
    public static void SendEvtImmediately(EvtID evt, object? param1 = null, object? param2 = null, object? param3 = null) =>
        EvtBus.SendEvtImmediately(evt, param1, param2, param3);

    /// <summary>
    /// Registers <paramref name="cb"/> for <paramref name="evt"/>, owned by the object it is bound to (a method of
    /// a panel or manager belongs to that object; a lambda belongs to its closure).
    /// </summary>
    public static void AddEvtListener(EvtID evt, EvtHandler cb) => EvtBus.AddEvtListener(evt, cb, cb.Target);

    /// <summary>
    /// Registers <paramref name="cb"/> for <paramref name="evt"/> under an explicit owner, so that
    /// <see cref="RmvTargetListener"/>(owner) removes it; use this for lambdas. Null means no owner.
    /// </summary>
    public static void AddEvtListener(EvtID evt, EvtHandler cb, object? owner) => EvtBus.AddEvtListener(evt, cb, owner);

    /// <summary>Removes every handler of one id, whoever registered it.</summary>
    public static void RmvEvtListener(EvtID evt) => EvtBus.RmvEvtListener(evt);

    /// <summary>Removes every handler owned by <paramref name="target"/>, under every id.</summary>
    public static void RmvTargetListener(object? target) => EvtBus.RmvTargetListener(target);
}
