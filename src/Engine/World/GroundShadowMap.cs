using System.Numerics;
using Fernhollow.Engine.Graphics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Fernhollow.Engine.World;

/// <summary>
/// The shadows of the still models on the ground, drawn into a texture seen from straight above and drawn again
/// only when those models change (window host only). The world's shader darkens whatever lies at ground level by
/// it as it draws that, so a frame shades no pixel of its own for these shadows. Overlapping shadows darken as
/// the blended layers on screen did: the texture holds what every layer at a spot adds up to, its colour
/// premultiplied by its combined opacity, to be laid over the ground as one.
/// </summary>
internal sealed class GroundShadowMap : IDisposable
{
    /// <summary>Largest side of the texture in texels.</summary>
    private const int MaxSize = 2048;

    /// <summary>Texels per screen pixel of ground, so the shadows' edges stay as sharp as drawn on screen.</summary>
    private const float Detail = 1.5f;

    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;

    private RenderTexture2D target;
    private int size;
    private float density;
    private long drawnSignature = long.MinValue;

    /// <summary>Where the texture lies on the ground: lowest x and z, and one over its width and depth in world units.</summary>
    public Vector4 Area { get; private set; }

    public Texture2D Texture => target.Texture;

    /// <summary>How often the texture was drawn (a change of the still models, the light or the zoom).</summary>
    public int Draws { get; private set; }

    /// <summary>
    /// Makes sure the texture holds the shadows of the first <paramref name="count"/> still chunks as
    /// <paramref name="flatten"/> lays them on the ground, drawing it again when they, the light or the detail
    /// needed changed; false when there is nothing to shade. <paramref name="meshes"/> are the chunks' uploaded
    /// meshes, drawn with <paramref name="material"/> as it is set (the shadow's colour, unlit; a change of it
    /// changes <paramref name="look"/>).
    /// </summary>
    public bool Update(List<BatchChunk> chunks, List<GpuMesh> meshes, int count, RlMaterial material, in Matrix4x4 flatten, Vector3 light, float ground, int look, float pixelsPerUnit, in Matrix4x4 viewProjection)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        long signature = HashCode.Combine(light, ground, look);
        for (int i = 0; i < count; i++)
        {
            var chunk = chunks[i];
            if (chunk.ShadowIndexCount == 0 || !chunk.HasBounds)
            {
                continue;
            }

            var lo = chunk.Min;
            var hi = chunk.Max;
            ViewVolume.AddShadow(ref lo, ref hi, light, ground);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            signature = (signature * 31) + chunk.Version;
        }

        if (min.X > max.X)
        {
            return false;
        }

        // A texel's margin round the shadows, so smoothing at the border never reads past their edge.
        var extent = new Vector2(max.X - min.X, max.Z - min.Z);
        float want = Math.Clamp(pixelsPerUnit * Detail, 1f, MaxSize / MathF.Max(1f, MathF.Max(extent.X, extent.Y)));
        if (density <= 0f || MathF.Abs((want / density) - 1f) > 0.25f)
        {
            density = want;
        }

        int needed = Math.Clamp((int)MathF.Ceiling((MathF.Max(extent.X, extent.Y) * density) + 4f), 16, MaxSize);
        if (target.Id == 0 || size != needed)
        {
            Release();
            size = needed;
            target = Raylib.LoadRenderTexture(size, size);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            drawnSignature = long.MinValue;
        }

        signature = HashCode.Combine(signature, size, density);
        if (signature == drawnSignature)
        {
            return true;
        }

        drawnSignature = signature;
        float side = size / density;
        var origin = new Vector2(min.X, min.Z) - (new Vector2(2f) / density);
        Area = new Vector4(origin.X, origin.Y, 1f / side, 1f / side);
        Draw(chunks, meshes, count, material, flatten, origin, side, Orientation(viewProjection, ground));
        Draws++;
        return true;
    }

    public void Dispose() => Release();

    /// <summary>
    /// Whether the camera shows the ground the right way round (x to the right of z, as seen from above): then the
    /// faces it culls as front are the ones the texture culls as front too.
    /// </summary>
    private static bool Orientation(in Matrix4x4 viewProjection, float ground)
    {
        var o = Project(new Vector3(0f, ground, 0f), viewProjection);
        var x = Project(new Vector3(1f, ground, 0f), viewProjection) - o;
        var z = Project(new Vector3(0f, ground, 1f), viewProjection) - o;
        return (x.X * z.Y) - (x.Y * z.X) > 0f;
    }

    private static Vector2 Project(Vector3 p, in Matrix4x4 m)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector2(c.X, c.Y) / (MathF.Abs(c.W) > 1e-6f ? c.W : 1f);
    }

    private void Draw(List<BatchChunk> chunks, List<GpuMesh> meshes, int count, RlMaterial material, in Matrix4x4 flatten, Vector2 origin, float side, bool sameWay)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));

        // Ground x and z onto the texture's x and y; height plays no part.
        var projection = new Matrix4x4(
            2f / side, 0f, 0f, 0f,
            0f, 0f, 0f, 0f,
            0f, 2f / side, 0f, 0f,
            (-2f * origin.X / side) - 1f, (-2f * origin.Y / side) - 1f, 0f, 1f);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        // Every layer counts where it falls (no depth test) and adds up as layers blended on screen do, kept
        // premultiplied: colour c a + C (1 - a), opacity a + A (1 - a).
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(sameWay ? CullFront : CullBack);
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < count; i++)
        {
            int indices = chunks[i].ShadowIndexCount;
            if (indices > 0)
            {
                meshes[i].Draw(material, flatten, indices);
            }
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableDepthTest();
        Raylib.EndTextureMode();
    }

    private void Release()
    {
        if (target.Id != 0 && GpuResources.IsOpen)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = default;
    }
}
