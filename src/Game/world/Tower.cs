using Fernhollow.Engine;
using Fernhollow.Framework;
using Fernhollow.Framework.Events;
using Fernhollow.Framework.Resources;
using Fernhollow.State;
using Fernhollow.UI;
using Fernhollow.World.Look;

namespace Fernhollow.World;

/// <summary>
/// The worker tower: every worker is created at its "ProductionPoint" and lives as that object's child (its first
/// child, "PasserPoint", holds the moving passers-by).
/// </summary>
public sealed class Tower : Component
{
    public const string ProductionPointName = "ProductionPoint";
    public const string PasserPointName = "PasserPoint";

    public Transform? prodctionPoint;
    public Transform? passerPoint;

    /// <summary>Workers made so far in this scene (names them).</summary>
    public int createdCount;

    public void InitTower()
    {
        prodctionPoint = SceneObject.FindChild(ProductionPointName)?.Transform;
        passerPoint = prodctionPoint?.Owner.FindChild(PasserPointName)?.Transform;
        if (prodctionPoint == null || passerPoint == null)
        {
            Log.Error("塔下没有找到 ProductionPoint/PasserPoint: " + Name);
        }
    }

    /// <summary>
    /// Creates one worker now (the hero when asked, else a normal or super worker by the map's super-worker chance);
    /// nothing while the game is paused. <paramref name="newHire"/> false brings back a worker the saved row already
    /// counts, so it sends no +1 (it still sends -1 when it leaves).
    /// </summary>
    public WorkChar? StartToCreateWorker(bool heroWorker, bool newHire = true)
    {
        if (Runtime.GamePaused || GameManager.Instance?.Pause == true)
        {
            return null;
        }

        if (heroWorker)
        {
            return CreateWorker(WorkChar.Hero, false);
        }

        int r = WorldRandom.Next(100);
        int c = (int)(MapManager.Instance?.mapYield?.mapSaveData.CurrentSuperWorkerRate ?? 0f);
        return CreateWorker(r <= c ? WorkChar.Super : WorkChar.Normal, newHire);
    }

    public WorkChar? CreateWorker(int type, bool newHire = true)
    {
        var template = GetWorkerRes(type);
        if (template == null || prodctionPoint == null)
        {
            return null;
        }

        var obj = Runtime.Templates.Instantiate(ResSvc.ModelFolder + template, prodctionPoint.Owner);
        if (obj == null)
        {
            return null;
        }

        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.Rotation = System.Numerics.Quaternion.Identity;
        obj.Name = "Worker" + ++createdCount;
        var worker = obj.GetComponent<WorkChar>() ?? obj.AddComponent<WorkChar>();
        if (obj.GetComponent<NavigationController>() == null)
        {
            obj.AddComponent<NavigationController>();
        }

        worker.counted = type != WorkChar.Hero;
        switch (type)
        {
            case WorkChar.Hero:
                obj.Tag = Constant.TagWorkerHero;
                worker.charType = WorkChar.Hero;
                worker.Init();
                ParticleEffectManager.InitHeroWorkerEffect(obj);
                break;
            case WorkChar.Super:
                // The super worker shares the normal template: it gets its own body (red, white star) now.
                WorkerLook.Rebuild(obj, WorkChar.Super, SkinOf(template));
                obj.Tag = Constant.TagSuperWorker;
                worker.charType = WorkChar.Super;
                worker.Init();
                if (newHire)
                {
                    GameManager.SendEvt(EvtID.ChangeWorkerAmount, 1);
                }

                break;
            default:
                obj.Tag = Constant.TagWorker;
                worker.charType = WorkChar.Normal;
                worker.Init();
                if (newHire)
                {
                    GameManager.SendEvt(EvtID.ChangeWorkerAmount, 1);
                }

                break;
        }

        MapManager.Instance?.NoteWorkerCreated(worker);
        return worker;
    }

    /// <summary>The skin of a worker template's name ("WorkerC" is C); the first skin for any other name.</summary>
    public static WorkerModelType SkinOf(string template)
    {
        char last = template.Length > 0 ? template[^1] : 'A';
        return last is >= 'A' and <= 'H' ? (WorkerModelType)(last - 'A') : WorkerModelType.A;
    }

    /// <summary>The template name of a kind: the current skin for normal and super workers, the hero's own; none otherwise.</summary>
    public static string? GetWorkerRes(int type) => type switch
    {
        WorkChar.Normal or WorkChar.Super => Constant.ParseWorkerModelType(DataManager.Instance?.workerModelType ?? WorkerModelType.A),
        WorkChar.Hero => Constant.WorkerHeroModel,
        _ => null,
    };

    /// <summary>Every active worker re-chooses its destination (the list of houses under construction changed).</summary>
    public void UpdateWorkerTarget()
    {
        if (prodctionPoint == null)
        {
            return;
        }

        var children = prodctionPoint.Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.Name == PasserPointName)
            {
                continue;
            }

            var w = child.GetComponent<WorkChar>();
            if (w != null && w.charType != WorkChar.Removed && !w.IsRemoving)
            {
                w.UpdateTragetLst();
            }
        }
    }

    /// <summary>Stops or restarts every worker's agent. Passers-by stand still through the game's pause with the rest of the world.</summary>
    public void StopOrResumePathFinding(bool stop)
    {
        if (prodctionPoint == null)
        {
            return;
        }

        var children = prodctionPoint.Owner.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && child.Name != PasserPointName && child.GetComponent<NavigationCore>() is { } nav)
            {
                nav.NavAgentStop = stop;
            }
        }
    }

    /// <summary>The workers walking now (children of the production point other than "PasserPoint").</summary>
    public int WalkingWorkerCount
    {
        get
        {
            if (prodctionPoint == null)
            {
                return 0;
            }

            int n = 0;
            var children = prodctionPoint.Owner.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].Name != PasserPointName && !children[i].IsDestroyed)
                {
                    n++;
                }
            }

            return n;
        }
    }
}
