using System.Numerics;

namespace Fernhollow.Engine.World;

/// <summary>
/// A camera looking along its object's forward (+z) axis, with the object's right (+x) to the right of the screen.
/// Orthographic (<see cref="OrthographicSize"/> is half the visible height in world units) or perspective
/// (<see cref="FieldOfView"/> is the vertical angle in degrees). Screen points are pixels from the bottom-left
/// corner, y up, as <see cref="Input"/> reports them; the projections are plain math and work headless.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float orthographicSize = 5f;
    private float fieldOfView = 60f;

    public bool Orthographic { get; set; } = true;

    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 2000f;

    /// <summary>The background colour the world pass clears to; null leaves what the host cleared.</summary>
    public Graphics.Rgba? Background { get; set; }

    /// <summary>The main camera of the running engine, or null.</summary>
    public static Camera? Main => Runtime.Current is { } r ? WorldSystem.Of(r).MainCamera : null;

    public float PixelWidth => Math.Max(1, Runtime.Screen.Width);

    public float PixelHeight => Math.Max(1, Runtime.Screen.Height);

    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>
    /// The screen point of a world position: x and y in pixels (y up from the bottom), z the distance in front
    /// of the camera along its forward axis (negative: behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        GetBasis(out var pos, out var right, out var up, out var forward);
        var d = world - pos;
        float cx = Vector3.Dot(d, right), cy = Vector3.Dot(d, up), cz = Vector3.Dot(d, forward);
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = orthographicSize;
            halfW = halfH * Aspect;
        }
        else
        {
            float depth = MathF.Abs(cz) < 1e-6f ? 1e-6f : cz;
            halfH = depth * MathF.Tan(fieldOfView * MathF.PI / 360f);
            halfW = halfH * Aspect;
        }

        float nx = cx / halfW, ny = cy / halfH;
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, cz);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        GetBasis(out var pos, out var right, out var up, out var forward);
        float nx = (screen.X / PixelWidth * 2f) - 1f;
        float ny = (screen.Y / PixelHeight * 2f) - 1f;
        if (Orthographic)
        {
            float halfH = orthographicSize, halfW = halfH * Aspect;
            var origin = pos + (right * (nx * halfW)) + (up * (ny * halfH)) + (forward * NearClip);
            return new Ray(origin, forward);
        }

        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = forward + (right * (nx * t * Aspect)) + (up * (ny * t));
        dir = Vector3.Normalize(dir);
        return new Ray(pos + (dir * (NearClip / Vector3.Dot(dir, forward))), dir);
    }

    /// <summary>The world point at a screen point (pixels, y up) and a distance <c>z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        GetBasis(out var pos, out var right, out var up, out var forward);
        float nx = (screen.X / PixelWidth * 2f) - 1f;
        float ny = (screen.Y / PixelHeight * 2f) - 1f;
        float halfH = Orthographic ? orthographicSize : screen.Z * MathF.Tan(fieldOfView * MathF.PI / 360f);
        float halfW = halfH * Aspect;
        return pos + (right * (nx * halfW)) + (up * (ny * halfH)) + (forward * screen.Z);
    }

    /// <summary>Converts a screen point (y up) to window pixels (y down) for drawing: the only place the two meet.</summary>
    public static System.Numerics.Vector2 ToWindowPixels(Vector2 screen, float windowHeight) => new(screen.X, windowHeight - screen.Y);

    /// <summary>The view matrix of the drawing API (row vectors): world to eye space looking down eye -z.</summary>
    internal Matrix4x4 ViewMatrix()
    {
        GetBasis(out var pos, out var right, out var up, out var forward);

        // Rows of the inverse basis (right, up, -forward): the eye looks down -z with +x to the right.
        return new Matrix4x4(
            right.X, up.X, -forward.X, 0,
            right.Y, up.Y, -forward.Y, 0,
            right.Z, up.Z, -forward.Z, 0,
            -Vector3.Dot(right, pos), -Vector3.Dot(up, pos), Vector3.Dot(forward, pos), 1);
    }

    /// <summary>The projection matrix (row vectors, clip z from -w to w) matching <see cref="WorldToScreenPoint"/>.</summary>
    internal Matrix4x4 ProjectionMatrix()
    {
        float n = NearClip, f = FarClip;
        if (Orthographic)
        {
            float t = orthographicSize, r = t * Aspect;
            return new Matrix4x4(
                1f / r, 0, 0, 0,
                0, 1f / t, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }

        float ty = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            ty / Aspect, 0, 0, 0,
            0, ty, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    protected internal override void OnEnabled()
    {
        var world = WorldSystem.Of(Runtime);
        if (!world.Cameras.Contains(this))
        {
            world.Cameras.Add(this);
        }
    }

    protected internal override void OnDisabled() => WorldSystem.Of(Runtime).Cameras.Remove(this);

    private void GetBasis(out Vector3 pos, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        var t = Transform;
        var rot = t.Rotation;
        pos = t.Position;
        right = Vector3.Transform(Vector3.UnitX, rot);
        up = Vector3.Transform(Vector3.UnitY, rot);
        forward = Vector3.Transform(Vector3.UnitZ, rot);
    }
}
