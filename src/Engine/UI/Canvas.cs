using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// A screen-space root of UI: its rectangle is the reference resolution (portrait 1080x1920 by default) scaled
/// to fit the screen and centred, so the whole layout is visible on any window shape (bars fill the rest).
/// Canvases draw and take pointer input in <see cref="SortOrder"/> (higher on top); with equal orders the one
/// created later is on top. A canvas below another canvas is only a marker; the root canvas decides.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 referenceResolution = DefaultReferenceResolution;
    private int sortOrder;
    private Vector2 screenSize;
    private RectTransform? rectTransform;
    private float scaleFactor = 1f;
    private Vector2 screenCenter;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
            screenSize = default;
        }
    }

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder != value)
            {
                sortOrder = value;
                UiSystem.Get(Runtime).CanvasOrderChanged();
            }
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            RefreshScreen();
            return scaleFactor;
        }
    }

    /// <summary>The screen centre in pixels (y up), where the canvas's pivot sits.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            RefreshScreen();
            return screenCenter;
        }
    }

    public RectTransform RectTransform => rectTransform ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when this canvas has no canvas above it.</summary>
    public bool IsRoot => SceneObject.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>The top-most canvas of this hierarchy.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>Creation order, used to break ties between equal sort orders.</summary>
    internal long Serial { get; private set; }

    /// <summary>The canvas rectangle on the screen (pixels, y up): the letterboxed area.</summary>
    public UiRect ScreenRect
    {
        get
        {
            RefreshScreen();
            var size = referenceResolution * ScaleFactor;
            return new UiRect(ScreenCenter.X - (size.X * 0.5f), ScreenCenter.Y - (size.Y * 0.5f), size.X, size.Y);
        }
    }

    /// <summary>Converts a screen point (pixels, y up) to the canvas's own space (canvas units, origin at its centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => RectTransform.ScreenToLocalPoint(screen);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => RectTransform.LocalToScreenPoint(canvasPoint);

    /// <summary>Re-reads the screen size; true when it changed (the layout then recomputes).</summary>
    internal bool RefreshScreen()
    {
        var size = Runtime.Screen.Size;
        if (size == screenSize)
        {
            return false;
        }

        screenSize = size;
        float w = MathF.Max(1f, size.X);
        float h = MathF.Max(1f, size.Y);
        scaleFactor = MathF.Min(w / referenceResolution.X, h / referenceResolution.Y);
        screenCenter = new Vector2(w * 0.5f, h * 0.5f);
        return true;
    }

    protected internal override void OnCreate()
    {
        _ = RectTransform;
        Serial = UiSystem.NextSerial();
    }

    protected internal override void OnEnabled()
    {
        if (IsRoot)
        {
            UiSystem.Get(Runtime).AddCanvas(this);
        }
    }

    protected internal override void OnDisabled() => UiSystem.Get(Runtime).RemoveCanvas(this);
}
