using System.Numerics;

namespace Fernhollow.Engine.UI;

/// <summary>
/// A scrolling list: dragging (or the wheel) moves <see cref="Content"/> inside <see cref="Viewport"/>;
/// after a drag the content glides on with decaying speed (inertia) and always stays clamped, so its top never
/// drops below the viewport's top and its bottom never rises above the viewport's bottom. Content shorter than
/// the viewport sits at the top. Buttons inside keep their taps; a drag past the threshold scrolls instead.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private Vector2 lastContent;
    private bool dragging;

    /// <summary>The moving child (usually with a <see cref="VerticalList"/>), a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; by default this object's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Current glide speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => dragging;

    /// <summary>Called when the content moved, with the new normalized position.</summary>
    public Action<Vector2>? OnValueChanged { get; set; }

    /// <summary>Vertical scroll position: 1 at the top, 0 at the bottom (1 when everything fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (range, offset) = VerticalRange();
            return range <= 0f ? 1f : 1f - Math.Clamp(offset / range, 0f, 1f);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var (range, offset) = VerticalRange();
            float wanted = (1f - Math.Clamp(value, 0f, 1f)) * MathF.Max(0f, range);
            Content.AnchoredPosition += new Vector2(0f, wanted - offset);
            Velocity = Vector2.Zero;
            Clamp();
        }
    }

    private RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>()!;

    public void OnPointerDown(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null)
        {
            return;
        }

        dragging = true;
        Velocity = Vector2.Zero;
        dragStartPointer = ViewRect.ScreenToLocalPoint(e.Position);
        dragStartContent = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null)
        {
            return;
        }

        var delta = ViewRect.ScreenToLocalPoint(e.Position) - dragStartPointer;
        var pos = dragStartContent;
        if (Horizontal)
        {
            pos.X += delta.X;
        }

        if (Vertical)
        {
            pos.Y += delta.Y;
        }

        SetContent(pos);
        Clamp();
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null)
        {
            return;
        }

        Velocity = Vector2.Zero;
        var move = Vertical ? new Vector2(0f, -e.ScrollDelta * ScrollSensitivity) : new Vector2(e.ScrollDelta * ScrollSensitivity, 0f);
        SetContent(Content.AnchoredPosition + move);
        Clamp();
    }

    /// <summary>Moves the content back inside the viewport; true when it had to move.</summary>
    public bool Clamp()
    {
        if (Content == null)
        {
            return false;
        }

        var offset = ClampOffset();
        if (offset == Vector2.Zero)
        {
            return false;
        }

        SetContent(Content.AnchoredPosition + offset);
        if (offset.X != 0f)
        {
            Velocity = Velocity with { X = 0f };
        }

        if (offset.Y != 0f)
        {
            Velocity = Velocity with { Y = 0f };
        }

        return true;
    }

    protected internal override void LateTick(float scaledDt)
    {
        // The list glides on real time: it keeps working while the game's time is slowed or stopped.
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (Content == null || dt <= 0f)
        {
            return;
        }

        var pos = Content.AnchoredPosition;
        if (dragging)
        {
            // Speed follows the finger, smoothed, so a flick keeps going after release.
            var now = (pos - lastContent) / dt;
            Velocity = Vector2.Lerp(Velocity, now, MathF.Min(1f, dt * 10f));
        }
        else if (Velocity != Vector2.Zero)
        {
            if (!Inertia)
            {
                Velocity = Vector2.Zero;
            }
            else
            {
                Velocity *= MathF.Pow(DecelerationRate, dt);
                if (Velocity.LengthSquared() < 1f)
                {
                    Velocity = Vector2.Zero;
                }

                SetContent(pos + (Velocity * dt));
                Clamp();
            }
        }
        else
        {
            Clamp();
        }

        lastContent = Content.AnchoredPosition;
    }

    private void SetContent(Vector2 pos)
    {
        if (Content == null || Content.AnchoredPosition == pos)
        {
            return;
        }

        if (!Horizontal)
        {
            pos.X = Content.AnchoredPosition.X;
        }

        if (!Vertical)
        {
            pos.Y = Content.AnchoredPosition.Y;
        }

        Content.AnchoredPosition = pos;
        OnValueChanged?.Invoke(new Vector2(0f, VerticalNormalizedPosition));
    }

    /// <summary>The content's bounds in the viewport's space (canvas units).</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var view = ViewRect;
        Span<Vector2> c = stackalloc Vector2[4];
        Content!.GetScreenCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = view.ScreenToLocalPoint(c[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return (min, max);
    }

    private Vector2 ClampOffset()
    {
        var view = ViewRect.Rect;
        var (min, max) = ContentBounds();
        var offset = Vector2.Zero;
        if (Vertical)
        {
            float height = max.Y - min.Y;
            if (height <= view.Height || max.Y < view.YMax)
            {
                offset.Y = view.YMax - max.Y;
            }
            else if (min.Y > view.Y)
            {
                offset.Y = view.Y - min.Y;
            }
        }

        if (Horizontal)
        {
            float width = max.X - min.X;
            if (width <= view.Width || min.X > view.X)
            {
                offset.X = view.X - min.X;
            }
            else if (max.X < view.XMax)
            {
                offset.X = view.XMax - max.X;
            }
        }

        return offset;
    }

    /// <summary>How far the content can scroll vertically, and how far it has (0 at the top).</summary>
    private (float Range, float Offset) VerticalRange()
    {
        if (Content == null)
        {
            return (0f, 0f);
        }

        var view = ViewRect.Rect;
        var (min, max) = ContentBounds();
        return ((max.Y - min.Y) - view.Height, max.Y - view.YMax);
    }
}
