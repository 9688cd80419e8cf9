using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// A screen-space root of UI. How its rectangle meets the screen is its <see cref="ScaleMode"/>: by default the
/// reference resolution (portrait 1080x1920) scaled to fit the screen and centred, so the whole layout is visible
/// on any window shape (bars fill the rest); in the expand and match modes the rectangle covers the whole screen
/// and grows along one axis, so edge-anchored bars stretch along the window's edges.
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
    private Vector2 canvasSize = DefaultReferenceResolution;
    private CanvasScaleMode scaleMode;
    private float matchWidthOrHeight = 0.5f;
    private Vector2 minimumSize;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
            screenSize = default;
        }
    }

    /// <summary>How the reference resolution is scaled to the screen.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            scaleMode = value;
            screenSize = default;
        }
    }

    /// <summary>
    /// For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales by the width alone, 1 by the height alone,
    /// values between blend the two (0.5 keeps a readable size in both portrait and landscape windows).
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
            screenSize = default;
        }
    }

    /// <summary>
    /// For the expanding modes: the smallest canvas, in canvas units, that a layout needs (zero in an axis: no
    /// limit). A window shape that would make the canvas narrower or shorter scales it down a little instead, so
    /// pieces anchored to opposite edges keep the room between them that the layout was made with.
    /// </summary>
    public Vector2 MinimumSize
    {
        get => minimumSize;
        set
        {
            minimumSize = new Vector2(float.IsNaN(value.X) ? 0f : MathF.Max(0f, value.X), float.IsNaN(value.Y) ? 0f : MathF.Max(0f, value.Y));
            screenSize = default;
        }
    }

    /// <summary>The canvas rectangle's size in canvas units: the reference resolution when fitting, else the screen in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            RefreshScreen();
            return canvasSize;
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
                UiSystem.Of(Runtime).CanvasOrderChanged();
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

    /// <summary>The canvas rectangle on the screen (pixels, y up): the letterboxed area, or the whole screen when expanding.</summary>
    public UiRect ScreenRect
    {
        get
        {
            RefreshScreen();
            var size = canvasSize * scaleFactor;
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
        float byWidth = w / referenceResolution.X, byHeight = h / referenceResolution.Y;
        scaleFactor = scaleMode switch
        {
            CanvasScaleMode.Expand => MathF.Min(byWidth, byHeight),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), matchWidthOrHeight)),
            _ => MathF.Min(byWidth, byHeight),
        };
        if (scaleMode != CanvasScaleMode.Fit)
        {
            if (minimumSize.X > 0f)
            {
                scaleFactor = MathF.Min(scaleFactor, w / minimumSize.X);
            }

            if (minimumSize.Y > 0f)
            {
                scaleFactor = MathF.Min(scaleFactor, h / minimumSize.Y);
            }
        }

        canvasSize = scaleMode == CanvasScaleMode.Fit ? referenceResolution : new Vector2(w, h) / scaleFactor;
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
            UiSystem.Of(Runtime).AddCanvas(this);
        }
    }

    protected internal override void OnDisabled() => UiSystem.Of(Runtime).RemoveCanvas(this);
}
