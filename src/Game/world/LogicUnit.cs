using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;
using Fernhollow.Engine.World;

namespace Fernhollow.World;

/// <summary>
/// Base of the widgets that hang over world objects (tips, yield bars and bubbles, plot bubbles, pointers). A bound
/// widget is re-placed on the screen point of <see cref="follow"/> whenever the camera moves, not every frame:
/// the objects it follows stand still.
/// </summary>
public abstract class LogicUnit : Component
{
    private readonly Action keepPos;
    private RectTransform? rect;

    protected LogicUnit() => keepPos = KeepPos;

    /// <summary>The world object followed; none while parked.</summary>
    public Transform? follow;

    /// <summary>The spinner of the widget's button, when it has one.</summary>
    public SceneObject? netLoadingTip;

    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>Follows the camera from now on.</summary>
    public virtual void InitLogicUnit() => UnitGroupManager.Instance?.Input.AddOnDragUI(keepPos);

    public virtual void UnInitLogicUnit() => UnitGroupManager.Instance?.Input.RemoveOnDragUI(keepPos);

    /// <summary>Places the widget on the screen point of <see cref="follow"/>'s position.</summary>
    public virtual void KeepPos()
    {
        if (follow == null || follow.Owner.IsDestroyed)
        {
            return;
        }

        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        var p = cam.WorldToScreenPoint(follow.Position);
        Rect.Position = new Vector2(p.X, p.Y);
    }

    /// <summary>After <paramref name="sec"/> seconds hides the button's other children and shows the spinner.</summary>
    public virtual IEnumerator ShowNetLoadingTip(float sec, Transform btn)
    {
        yield return Wait.Seconds(sec);
        var spinner = netLoadingTip;
        for (int i = 0; i < btn.Owner.ChildCount; i++)
        {
            var child = btn.Owner.GetChild(i);
            if (child != spinner)
            {
                child.Active = false;
            }
        }

        if (spinner != null)
        {
            spinner.Transform.LocalRotation = Quaternion.Identity;
            spinner.Active = true;
        }
    }

    /// <summary>Hides the spinner and shows the button's other children again.</summary>
    public virtual void CloseNetLoadingTip(Transform btn)
    {
        var spinner = netLoadingTip;
        if (spinner != null)
        {
            spinner.Active = false;
        }

        for (int i = 0; i < btn.Owner.ChildCount; i++)
        {
            var child = btn.Owner.GetChild(i);
            if (child != spinner)
            {
                child.Active = true;
            }
        }
    }
}
