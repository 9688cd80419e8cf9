using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.World;
using Fernhollow.State;

namespace Fernhollow.World;

/// <summary>
/// The camera rig ("CamPoint"): where the view starts, the pan limit (the view's centre ray meeting a "Limit"
/// collider, or the rig leaving the map's camera bounds, stops the pan for the rest of the drag), the soft snap back
/// to the last free position after a drag, the one-time glide to a target, and a minimum camera size.
/// </summary>
public sealed class CamController : Component
{
    public const string LimitTag = "Limit";
    public const float BackTime = 0.3f;
    public const float GlideTime = 0.5f;
    public const float GlideMinDistance = 15f;
    public const float MinOrthoSize = 1.5f;

    private readonly Action runOnDragUI;
    private readonly Action glideDone;
    private Tween? back;

    public CamController()
    {
        runOnDragUI = () => Input.RunOnDragUI();
        glideDone = () =>
        {
            Input.triggerMove = true;
            move = null;
        };
    }

    /// <summary>The rig's last position whose view ray did not meet a limit.</summary>
    public Vector3 lastpos;

    /// <summary>The camera attached to the rig.</summary>
    public Camera? cam;

    /// <summary>Targets the rig has glided to in this scene.</summary>
    public List<Transform> hadShowLst = new(16);

    /// <summary>The running glide; none when idle.</summary>
    public Tween? move;

    /// <summary>Where the rig starts (the map's camera start).</summary>
    public Vector3 startPosition = Constant.MainCamInitialPos;

    /// <summary>The rig's allowed area on the ground (x, z); a rig outside it counts as a limit hit.</summary>
    public Vector2 boundsMin = new(float.NegativeInfinity);
    public Vector2 boundsMax = new(float.PositiveInfinity);

    public static CamController? Instance { get; private set; }

    /// <summary>The input flags and callbacks of this map scene (the world hands its one set to every holder).</summary>
    public WorldInput Input { get; set; } = new();

    public bool IsGliding => move != null;

    /// <summary>
    /// The point of the ground (y = 0) at the centre of the view: the rig itself when the camera looks at it from
    /// a child, or where the camera on the rig looks down to.
    /// </summary>
    public Vector3 Focus
    {
        get
        {
            if (cam == null)
            {
                return Transform.Position;
            }

            var p = cam.Transform.Position;
            var f = cam.Transform.Forward;
            if (f.Y > -1e-4f)
            {
                return new Vector3(p.X, 0f, p.Z);
            }

            return p + (f * (-p.Y / f.Y));
        }
    }

    public void Init()
    {
        Instance = this;
        hadShowLst = new List<Transform>(16);
        cam ??= SceneObject.GetComponentInChildren<Camera>();
        Transform.Position = startPosition;
        lastpos = startPosition;
    }

    protected override void Tick(float dt)
    {
        RayShootToCheck();
        if (cam is { Orthographic: true } c && c.OrthographicSize < MinOrthoSize)
        {
            c.OrthographicSize += 0.1f;
        }
    }

    /// <summary>The pan limit: a view meeting a limit blocks the rest of the drag; a free view is remembered.</summary>
    public void RayShootToCheck()
    {
        var pos = Transform.Position;
        var focus = Focus;
        bool outside = focus.X < boundsMin.X || focus.X > boundsMax.X || focus.Z < boundsMin.Y || focus.Z > boundsMax.Y;
        bool limit = outside;
        if (!limit && cam != null && Physics.RayCast(new Ray(cam.Transform.Position, cam.Transform.Forward), out var hit)
            && hit.Collider.SceneObject.CompareTag(LimitTag))
        {
            limit = true;
        }

        if (limit)
        {
            // Only a drag is stopped: a view that the snap back or a glide is still bringing home blocks nothing,
            // or the next drag would start dead.
            if (move == null && Input.isDrag && back is not { IsDone: false })
            {
                Input.triggerMove = false;
            }
        }
        else
        {
            lastpos = pos;
        }
    }

    /// <summary>Glides back to the last free position in 0.3 s; the widgets follow each step.</summary>
    public void BackToLastPos()
    {
        if (move != null || Vector3.DistanceSquared(Transform.Position, lastpos) < 1e-6f)
        {
            return;
        }

        back?.Kill();
        back = Transform.TweenMove(lastpos, BackTime).SetEase(Ease.OutQuad).OnUpdate(runOnDragUI);
    }

    /// <summary>Glides once to a target (a newly buyable house, a plot bubble); near or shown targets only free the pan.</summary>
    public void CamMoveToGrid(Transform target)
    {
        if (move != null)
        {
            return;
        }

        Input.triggerMove = false;
        var pos = Transform.Position;
        var focus = Focus;
        var to = target.Position;
        float dx = focus.X - to.X, dz = focus.Z - to.Z;
        if (MathF.Sqrt((dx * dx) + (dz * dz)) < GlideMinDistance || hadShowLst.Contains(target))
        {
            Input.triggerMove = true;
            return;
        }

        hadShowLst.Add(target);
        back?.Kill();
        var goal = ClampToBounds(new Vector3(to.X, 0f, to.Z));
        var end = new Vector3(pos.X + (goal.X - focus.X), pos.Y, pos.Z + (goal.Z - focus.Z));
        move = Transform.TweenMove(end, GlideTime).SetEase(Ease.OutQuad).OnUpdate(runOnDragUI).OnComplete(glideDone);
    }

    /// <summary>Moves the rig at once so that the centre of the view is the ground point under <paramref name="ground"/>.</summary>
    public void CentreOn(Vector3 ground)
    {
        var focus = Focus;
        Transform.Position += new Vector3(ground.X - focus.X, 0f, ground.Z - focus.Z);
        Input.RunOnDragUI();
    }

    public void DelayCamMoveToGridWithCondition(Transform target, float sec, Func<bool> condition) =>
        Run(MoveCam(target, sec, condition));

    public IEnumerator MoveCam(Transform target, float sec, Func<bool> condition)
    {
        yield return Wait.Seconds(sec);
        if (condition())
        {
            CamMoveToGrid(target);
        }
    }

    /// <summary>Moves the rig by a drag on the ground plane, along the camera's own right and forward directions.</summary>
    public void Pan(Vector2 screenDelta, float screenWidth)
    {
        if (screenWidth <= 0f)
        {
            return;
        }

        var view = cam?.Transform ?? Transform;
        var right = view.Right;
        right.Y = 0f;
        var forward = view.Forward;
        forward.Y = 0f;
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float k = Constant.CamMoveOffset / screenWidth;
        Transform.Position -= (right * (screenDelta.X * k)) + (forward * (screenDelta.Y * k));
    }

    private Vector3 ClampToBounds(Vector3 p) => new(
        float.IsFinite(boundsMin.X) ? Math.Clamp(p.X, boundsMin.X, boundsMax.X) : p.X,
        p.Y,
        float.IsFinite(boundsMin.Y) ? Math.Clamp(p.Z, boundsMin.Y, boundsMax.Y) : p.Z);

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    internal static void ResetStatics() => Instance = null;
}
