using Fernhollow.Engine;
using Fernhollow.Framework.Audio;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Records;
using Fernhollow.Framework.Store;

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
    private static long pauseWrites;
    private bool pause;

    /// <summary>The live hub of the running map scene; null outside one.</summary>
    public static GameManager? Instance => _instance is { IsDestroyed: false } hub ? hub : null;

    /// <summary>When set, the next return to the game does not show the resume overlay (the sign-in screen was in front).</summary>
    public static bool afterAdv;

    /// <summary>
    /// True while a tutorial step runs: the boost offers, the tip stack, the sunshine star and the top bar's left
    /// column hold back meanwhile. Every end of a step that hands on to no other clears it.
    /// </summary>
    public bool isTeaching;

    /// <summary>The tutorial's progress row, loaded by <see cref="InitGuide"/>; every step reads and writes it.</summary>
    public GuideStep? stepLst;

    /// <summary>The account's uid as a number (0 when it is not one).</summary>
    public int uid;

    /// <summary>The 15 s auto-complete of the building-panel step.</summary>
    public RoutineHandle? updateBuildingCor;

    /// <summary>Set when the first build-reward panel closes; releases the building-panel step.</summary>
    public bool timeToUpdateBuildingGuide;

    /// <summary>While set, the building level panel runs it when it closes.</summary>
    public Action? teachOpenUpdateBuildingCB;

    /// <summary>While set, a tap on a house's price grid runs it.</summary>
    public Action? teachBuyNewBuildingCB;

    /// <summary>The second-house step has been asked to show.</summary>
    public bool isShowBuyNewBuilding;

    /// <summary>
    /// The game's one pause switch (an ad showing, the window in the background, the build reward being fetched,
    /// the confirm key around a button's handlers). Writing it sets the engine's pause flag with it, which stops the
    /// workers' agents while the passers-by, who opt out, walk on; the map scene's hub also stops the timers, the
    /// workers' path finding and the world widgets' animations (<see cref="ApplyPause"/>). Not counted: the last
    /// write wins, except that nothing resumes the game while it is in the background (an ad that ends there, say):
    /// it resumes when it is back in front.
    /// </summary>
    public bool Pause
    {
        get => pause;
        set
        {
            pause = value || InBackground;
            pauseWrites++;
            if (!IsDestroyed)
            {
                Runtime.GamePaused = pause;
            }

            ApplyPause(pause);
        }
    }

    /// <summary>True while the game is in the background; the map scene's hub knows when its window is.</summary>
    protected virtual bool InBackground => false;

    /// <summary>Whether the game is paused: the live hub's switch, or the engine's flag where no map scene runs.</summary>
    public static bool IsGamePaused => Instance is { } hub ? hub.Pause : Runtime.Current?.GamePaused ?? false;

    /// <summary>Pauses or resumes the game through the live hub's switch, or the engine's flag where no map scene runs.</summary>
    public static void SetGamePaused(bool paused)
    {
        if (Instance is { } hub)
        {
            hub.Pause = paused;
        }
        else if (Runtime.Current is { } runtime)
        {
            pauseWrites++;
            runtime.GamePaused = paused;
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> with the game paused, then puts the pause back as it was: an ad that was
    /// showing keeps the game paused. When the action itself wrote the pause (it started an ad, say), that write
    /// stands.
    /// </summary>
    public static void PausedAround(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        bool was = IsGamePaused;
        SetGamePaused(true);
        long mark = pauseWrites;
        try
        {
            action();
        }
        finally
        {
            if (pauseWrites == mark)
            {
                SetGamePaused(was);
            }
        }
    }

    /// <summary>A new scene's hub starts unpaused, whatever the scene before it left behind.</summary>
    protected void ClearPause()
    {
        pause = false;
        pauseWrites++;
        Runtime.GamePaused = false;
    }

    /// <summary>What a pause stops beyond the engine's flag; the map scene's hub stops its timers and managers here.</summary>
    protected virtual void ApplyPause(bool paused)
    {
    }

    /// <summary>A hub that goes while the game is paused leaves the next scene unpaused.</summary>
    protected override void OnDestroyed()
    {
        if (pause)
        {
            pause = false;
            Runtime.GamePaused = false;
            ApplyPause(false);
        }
    }

    /// <summary>The settings row the switches are kept in; the map scene's hub gives the game model's.</summary>
    protected virtual SettingAndTimeData? SettingRow => null;

    /// <summary>The vibration switch, kept in the settings row (written at once); on when there is no row. A desktop does not vibrate.</summary>
    public static bool IsVib
    {
        get => Instance?.SettingRow?.Vibrate ?? true;
        set => Instance?.StoreSwitch(row => row.Vibrate = value);
    }

    /// <summary>Whether sound effects are on: the settings row's switch, on when there is no row.</summary>
    public static bool GetSound() => Instance?.SettingRow?.Sound ?? true;

    /// <summary>Whether the music is on: the settings row's switch, on when there is no row.</summary>
    public static bool GetMusic() => Instance?.SettingRow?.Music ?? true;

    /// <summary>Turns the sound effects on or off; the switch is written to the settings row at once.</summary>
    public void SetSoundSwitch(bool on)
    {
        if (SoundManager.instance is { } sound)
        {
            sound.SetSound(on);
        }
        else
        {
            StoreSwitch(row => row.Sound = on);
        }
    }

    /// <summary>Turns the music on or off; the switch is written to the settings row at once.</summary>
    public void SetMusicSwitch(bool on)
    {
        if (SoundManager.instance is { } sound)
        {
            sound.SetMusic(on);
        }
        else
        {
            StoreSwitch(row => row.Music = on);
        }
    }

    private void StoreSwitch(Action<SettingAndTimeData> set)
    {
        if (SettingRow is not { } row)
        {
            Log.Warn("No settings row: the switch is not kept.");
            return;
        }

        set(row);
        SqlManager.Instance?.UpdateDataByFields(row, 1, "uid");
    }

    /// <summary>Seconds after which a tutorial step that may end by itself does (every step but the hire step).</summary>
    public const float GuideTimeout = 15f;

    /// <summary>Waits <see cref="GuideTimeout"/>, then ends the step with <paramref name="finish"/>.</summary>
    public static System.Collections.IEnumerator AfterGuideTimeout(Action finish)
    {
        yield return Wait.Seconds(GuideTimeout);
        finish();
    }

    /// <summary>Writes the whole tutorial row at once (key 1); nothing while no row is loaded.</summary>
    public void SaveGuideStep()
    {
        if (stepLst != null)
        {
            SqlManager.Instance?.UpdateDataByFields(stepLst, 1, "Id");
        }
    }

    /// <summary>Loads or makes the tutorial row and arms its steps; the map scene's hub does it.</summary>
    public virtual void InitGuide()
    {
    }

    /// <summary>The speed-up step is over: the building-panel step starts (it waits for the first build reward).</summary>
    public virtual void OpenUpdateBuidlingPanel()
    {
    }

    /// <summary>The building level panel opened during its step: the middle text and the finger go.</summary>
    public virtual void OpenUpdateBuildingPanelGuideCB()
    {
    }

    /// <summary>Starts the second-house step (<paramref name="now"/>: at once, else when it is asked to show).</summary>
    public virtual void StartShowClickToBuyNewBuilding(bool now)
    {
    }

    /// <summary>A game started by a link: the whole tutorial is marked done.</summary>
    public virtual void DeepLinkGuideOver()
    {
    }

    /// <summary>The upgrade list closed during its steps: the auto-yield and the map steps end.</summary>
    public virtual void CloseAllUpdateGuide()
    {
    }

    /// <summary>The map steps end (marked done) and their routines stop.</summary>
    public virtual void CloseAllMapGuide()
    {
    }

    /// <summary>With two maps unlocked and the map-button step not done, that step starts.</summary>
    public virtual void MapChangeGuideTrigger()
    {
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
        pauseWrites = 0;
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
