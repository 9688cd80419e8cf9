using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own size), a size delta and an anchored position (the pivot's offset from the
/// anchor reference point, y up). Scale and rotation (about z) come from the object's <see cref="Transform"/>,
/// so scale and rotation tweens work on UI objects as on world objects.
///
/// Layout is computed on demand and cached: reading any derived value after a change in this object, an
/// ancestor or the screen gives the up-to-date answer, and nothing is computed for frames where nothing moved.
/// World space of the UI is the screen in pixels (y up from the bottom-left corner).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;

    private bool dirty = true;
    private int version;
    private RectTransform? computedParent;
    private int computedParentVersion = -1;
    private int computedTransformVersion = -1;
    private UiRect rect;
    private Matrix3x2 localToScreen = Matrix3x2.Identity;
    private Matrix3x2 screenToLocal = Matrix3x2.Identity;
    private Vector2 localPositionInParent;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Size beyond the anchors' span: the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units, y up.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>Bumped each time the layout of this rectangle is recomputed.</summary>
    public int LayoutVersion
    {
        get
        {
            EnsureLayout();
            return version;
        }
    }

    /// <summary>The rectangle in its own local space (relative to the pivot), in canvas units.</summary>
    public UiRect Rect
    {
        get
        {
            EnsureLayout();
            return rect;
        }
    }

    /// <summary>The laid-out width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Maps a point of <see cref="Rect"/> to screen pixels (y up).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            EnsureLayout();
            return localToScreen;
        }
    }

    public Matrix3x2 ScreenToLocal
    {
        get
        {
            EnsureLayout();
            return screenToLocal;
        }
    }

    /// <summary>The parent rectangle, or null for a canvas root (or an object outside any canvas).</summary>
    public RectTransform? ParentRect => SceneObject.Parent?.GetComponent<RectTransform>();

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The pivot's position in the parent's local space (relative to the parent's pivot), in canvas units.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            EnsureLayout();
            return localPositionInParent;
        }
        set => AnchoredPosition += value - LocalPosition;
    }

    /// <summary>The pivot's position on the screen in pixels (y up); setting it moves the anchored position.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToScreen);
        set
        {
            var parent = ParentRect;
            if (parent == null)
            {
                return;
            }

            LocalPosition = Vector2.Transform(value, parent.ScreenToLocal);
        }
    }

    /// <summary>The four corners on the screen in pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = localToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The four corners in the space of the root canvas (canvas units, origin at the canvas pivot).</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        GetScreenCorners(corners);
        var canvas = Canvas?.RootCanvas;
        if (canvas == null)
        {
            return;
        }

        var toCanvas = canvas.RectTransform.ScreenToLocal;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector2.Transform(corners[i], toCanvas);
        }
    }

    /// <summary>The bounding box of the rectangle on the screen.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new UiRect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    public Vector2 ScreenCenter => Vector2.Transform(Rect.Center, LocalToScreen);

    /// <summary>A screen point (pixels, y up) in this rectangle's local space (relative to the pivot).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen) => Vector2.Transform(screen, ScreenToLocal);

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>Whether a screen point lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocalPoint(screen));

    /// <summary>Sets both anchors and the size delta so the rectangle fills its parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        dirty = true;
    }

    /// <summary>Sets the laid-out size along one axis whatever the anchors (0 width, 1 height).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == 0)
        {
            d.X = size - ((anchorMax.X - anchorMin.X) * parentSize.X);
        }
        else
        {
            d.Y = size - ((anchorMax.Y - anchorMin.Y) * parentSize.Y);
        }

        SizeDelta = d;
    }

    /// <summary>Recomputes this rectangle and its whole subtree now, whatever is cached.</summary>
    public void ForceRebuildLayout()
    {
        dirty = true;
        EnsureLayout();
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponent<RectTransform>()?.ForceRebuildLayout();
        }
    }

    internal void MarkDirty() => dirty = true;

    /// <summary>Where the rectangle is on the screen: its pivot, turn, scale and size (before a reparent).</summary>
    internal ScreenPlace CaptureScreenPlace()
    {
        var m = LocalToScreen;
        return new ScreenPlace(Position, MathF.Atan2(m.M12, m.M11), new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length()), Rect.Size);
    }

    /// <summary>Puts the rectangle back where <paramref name="place"/> says, under its new parent.</summary>
    internal void RestoreScreenPlace(ScreenPlace place)
    {
        var parent = ParentRect;
        float parentAngle = 0f;
        var parentScale = Vector2.One;
        if (parent != null)
        {
            var p = parent.LocalToScreen;
            parentAngle = MathF.Atan2(p.M12, p.M11);
            parentScale = new Vector2(new Vector2(p.M11, p.M12).Length(), new Vector2(p.M21, p.M22).Length());
        }

        var t = Transform;
        float z = t.LocalScale.Z;
        t.LocalScale = new Vector3(
            parentScale.X > 1e-6f ? place.Scale.X / parentScale.X : 1f,
            parentScale.Y > 1e-6f ? place.Scale.Y / parentScale.Y : 1f,
            z);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, place.Angle - parentAngle);
        dirty = true;
        SetSizeWithCurrentAnchors(0, place.Size.X);
        SetSizeWithCurrentAnchors(1, place.Size.Y);
        Position = place.Pivot;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        dirty = true;
    }

    internal void EnsureLayout()
    {
        var parent = SceneObject.Parent?.GetComponent<RectTransform>();
        int parentVersion = -1;
        if (parent != null)
        {
            parent.EnsureLayout();
            parentVersion = parent.version;
        }

        var canvas = parent == null ? SceneObject.GetComponent<Canvas>() : null;
        if (canvas != null && canvas.RefreshScreen())
        {
            dirty = true;
        }

        int transformVersion = Transform.Version;
        if (!dirty && parent == computedParent && parentVersion == computedParentVersion && transformVersion == computedTransformVersion)
        {
            return;
        }

        Compute(parent, canvas);
        dirty = false;
        computedParent = parent;
        computedParentVersion = parentVersion;
        computedTransformVersion = transformVersion;
        version++;
    }

    private void Compute(RectTransform? parent, Canvas? canvas)
    {
        if (parent == null)
        {
            if (canvas != null)
            {
                // A canvas root: its size in canvas units (see the canvas's scale mode), centred on the screen.
                var size = canvas.CanvasSize;
                rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
                float s = canvas.ScaleFactor;
                localToScreen = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(canvas.ScreenCenter);
            }
            else
            {
                var size = sizeDelta;
                rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
                localToScreen = LocalMatrix(anchoredPosition);
            }

            localPositionInParent = anchoredPosition;
        }
        else
        {
            var pr = parent.rect;
            var aMin = new Vector2(pr.X + (anchorMin.X * pr.Width), pr.Y + (anchorMin.Y * pr.Height));
            var aMax = new Vector2(pr.X + (anchorMax.X * pr.Width), pr.Y + (anchorMax.Y * pr.Height));
            var size = (aMax - aMin) + sizeDelta;
            rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            var reference = aMin + ((aMax - aMin) * pivot);
            localPositionInParent = reference + anchoredPosition;
            localToScreen = LocalMatrix(localPositionInParent) * parent.localToScreen;
        }

        if (!Matrix3x2.Invert(localToScreen, out screenToLocal))
        {
            // A zero scale collapses the rectangle: nothing maps back into it.
            screenToLocal = new Matrix3x2(0, 0, 0, 0, float.NaN, float.NaN);
        }
    }

    private Matrix3x2 LocalMatrix(Vector2 position)
    {
        var t = Transform;
        var scale = t.LocalScale;
        var q = t.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (angle != 0f)
        {
            m *= Matrix3x2.CreateRotation(angle);
        }

        return m * Matrix3x2.CreateTranslation(position);
    }
}
