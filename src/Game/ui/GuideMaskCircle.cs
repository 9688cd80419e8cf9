using System.Collections;
using System.Numerics;
using Fernhollow.Engine;
using Fernhollow.Engine.Tweens;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// The tutorial spotlight on "GuideMask": the screen dimmed except a circle around a UI target, drawn by the UI
/// pass's circle cut-out from the material's "_Center" and "_Slider" (canvas units). It opens as wide as the
/// screen and shrinks onto the target: by a routine on real time (so it runs while the game's time stands still)
/// or by a damped spring each frame.
/// </summary>
public sealed class GuideMaskCircle : Component
{
    public const string CenterParameter = "_Center";
    public const string RadiusParameter = "_Slider";

    public RectTransform? Target;
    private readonly Vector2[] _corners = new Vector2[4];
    private float _radius;
    private UiMaterial? _material;
    private float _currentRadius;
    private float _shrinkTime = 0.5f;
    private float _shrinkVelocity;
    public bool isPauseGame;
    private RoutineHandle? mShink;
    private GuidanceEventPenetrate? _eventPenetrate;

    /// <summary>The final radius (half the target's diagonal), in canvas units.</summary>
    public float Radius => _radius;

    /// <summary>The radius drawn now.</summary>
    public float DrawnRadius => _material?.GetFloat(RadiusParameter) ?? 0f;

    /// <summary>The circle's centre in canvas units.</summary>
    public Vector2 Center => _material is { } m ? new Vector2(m.GetVector(CenterParameter).X, m.GetVector(CenterParameter).Y) : Vector2.Zero;

    private Image? OwnImage => GetComponent<Image>();

    /// <summary>Shows the spotlight around <paramref name="target"/>, shrinking onto it in <paramref name="timer"/> seconds.</summary>
    public void ShowGuideTarget(RectTransform target, bool isPauseGame, float timer)
    {
        ArgumentNullException.ThrowIfNull(target);
        SceneObject.SetActive(true);
        this.isPauseGame = isPauseGame;
        Target = target;
        _shrinkTime = timer;
        _eventPenetrate = GetComponent<GuidanceEventPenetrate>();
        _eventPenetrate?.SetTarget(Target);

        var canvas = GetComponent<RectTransform>()?.Canvas?.RootCanvas;
        target.GetScreenCorners(_corners);
        var bottomLeft = WorldToCanvasPos(canvas, _corners[0]);
        var topLeft = WorldToCanvasPos(canvas, _corners[1]);
        var topRight = WorldToCanvasPos(canvas, _corners[2]);
        var bottomRight = WorldToCanvasPos(canvas, _corners[3]);
        _radius = Vector2.Distance(bottomLeft, topRight) * 0.5f;
        var center = new Vector2(bottomLeft.X + ((bottomRight.X - bottomLeft.X) * 0.5f), bottomLeft.Y + ((topLeft.Y - bottomLeft.Y) * 0.5f));

        if (OwnImage is { } image)
        {
            image.Enabled = true;
            image.RaycastTarget = true;
            _material = image.Material ??= new UiMaterial(UiEffect.CircleCutout);
        }

        _material?.SetVector(CenterParameter, new Vector4(center.X, center.Y, 0f, 0f));
        if (canvas != null)
        {
            // The start radius reaches the farthest screen corner, so the spotlight opens on the whole screen.
            canvas.RectTransform.GetScreenCorners(_corners);
            for (int i = 0; i < 4; i++)
            {
                _currentRadius = MathF.Max(_currentRadius, Vector2.Distance(WorldToCanvasPos(canvas, _corners[i]), center));
            }
        }

        _material?.SetFloat(RadiusParameter, _currentRadius);
        Stop(mShink);
        mShink = isPauseGame ? Run(StartShink()) : null;
    }

    /// <summary>Hides the spotlight's image: it neither draws nor takes taps.</summary>
    public void HideGuideMask()
    {
        if (OwnImage is { } image)
        {
            image.Enabled = false;
            image.RaycastTarget = false;
        }

        _eventPenetrate?.SetTarget(null);
        Stop(mShink);
        mShink = null;
        _currentRadius = 0f;
        _shrinkVelocity = 0f;
    }

    /// <summary>Forgets the target: the per-frame shrink stops, the spotlight stays as drawn.</summary>
    public void ClearTaget() => Target = null;

    /// <summary>A screen point (pixels, y up) in the canvas's local space (canvas units); the point itself without a canvas.</summary>
    public static Vector2 WorldToCanvasPos(Canvas? canvas, Vector2 world) => canvas == null ? world : canvas.ScreenToCanvas(world);

    protected override void Tick(float dt)
    {
        if (Target == null || isPauseGame || _material == null)
        {
            return;
        }

        float next = Smoothing.SmoothDamp(_currentRadius, _radius, ref _shrinkVelocity, _shrinkTime, dt);
        if (MathF.Abs(next - _currentRadius) > 1e-4f)
        {
            _currentRadius = next;
            _material.SetFloat(RadiusParameter, next);
        }
    }

    private IEnumerator StartShink()
    {
        float length = _currentRadius - _radius;
        float i = 0f;
        while (i < _shrinkTime)
        {
            _material?.SetFloat(RadiusParameter, _currentRadius - (MathF.Min(i / _shrinkTime, 1f) * length));
            yield return null;
            i += Runtime.Time.UnscaledDeltaTime;
        }

        _material?.SetFloat(RadiusParameter, _radius);
    }
}
