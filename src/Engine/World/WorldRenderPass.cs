using System.Numerics;
using Fernhollow.Engine.Graphics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Fernhollow.Engine.World;

/// <summary>
/// Draws the world through the main camera (window host only, order 0): every visible renderer lit by one
/// sun-like light, planar shadows of the renderers that cast them, particles, then the world labels flat on
/// the screen. GPU resources are made on the first frame and kept; nothing here runs headless.
/// </summary>
public sealed class WorldRenderPass : IRenderPass, IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = unlit > 0.5 ? 1.0 : 0.30 + 0.22 * sky + 0.58 * sun;
            finalColor = vec4(texel.rgb * light, texel.a);
        }
        """;

    private readonly List<(Vector3 Center, float Size, Color Color, float Depth)> particleScratch = [];
    private Mesh[] meshes = [];
    private RlMaterial material;
    private Shader shader;
    private Texture2D white;
    private int lightLoc = -1;
    private int unlitLoc = -1;
    private bool ready;

    public int Order => 0;

    /// <summary>Direction the light travels (down and slightly across the map).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    /// <summary>Height of the ground that shadows fall on.</summary>
    public float GroundHeight { get; set; }

    public Rgba ShadowColor { get; set; } = Rgba.FromBytes(20, 24, 40, 42);

    public void Render(Runtime runtime)
    {
        var world = WorldSystem.Of(runtime);
        var camera = world.MainCamera;
        if (camera == null)
        {
            return;
        }

        EnsureResources();
        if (camera.Background is { } bg)
        {
            Raylib.ClearBackground(bg.ToColor());
        }

        var view = camera.ViewMatrix();
        var projection = camera.ProjectionMatrix();
        var rc = new Camera3D(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, camera.Transform.Up, 45f, CameraProjection.Perspective);
        Raylib.BeginMode3D(rc);

        // Our own matrices replace raylib's, so drawing matches the camera's projection math exactly.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));

        // The world's handedness mirrors the view, so faces are drawn on both sides.
        Rlgl.DisableBackfaceCulling();
        var light = LightDirection;
        Raylib.SetShaderValue(shader, lightLoc, light, ShaderUniformDataType.Vec3);

        // Opaque shapes first, then see-through ones (a blinking mask) over them.
        var renderers = world.Renderers;
        DrawRenderers(renderers, transparent: false);
        DrawShadows(renderers, light);
        DrawRenderers(renderers, transparent: true);
        DrawParticles(world, camera);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        DrawLabels(world, camera);
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }

        Raylib.UnloadShader(shader);
        ready = false;
    }

    private void EnsureResources()
    {
        if (ready)
        {
            return;
        }

        ready = true;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        lightLoc = Raylib.GetShaderLocation(shader, "lightDir");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        unsafe
        {
            white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }

        meshes = new Mesh[8];
        meshes[(int)PrimitiveShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        meshes[(int)PrimitiveShape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 20);
        meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 12, 16);
        meshes[(int)PrimitiveShape.Capsule] = Raylib.GenMeshCylinder(0.5f, 1f, 16);
        meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)PrimitiveShape.Pyramid] = Raylib.GenMeshCone(MathF.Sqrt(0.5f), 1f, 4);
        meshes[7] = Raylib.GenMeshSphere(0.5f, 8, 12);
    }

    private void DrawRenderers(List<MeshRenderer> renderers, bool transparent)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.Material;
            if (r.Visible && r.IsActiveAndEnabled && (m.Color.A < 1f) == transparent && m.Color.A > 0f)
            {
                DrawShape(r.Shape, r.Transform.LocalToWorld, m.Color.ToColor(), m.ResolveTexture(), m.Unlit);
            }
        }
    }

    private void DrawShape(PrimitiveShape shape, in Matrix4x4 model, Color color, TextureAsset? texture, bool unlit)
    {
        SetLook(color, texture, unlit);
        switch (shape)
        {
            case PrimitiveShape.Cylinder:
            case PrimitiveShape.Cone:
                // The generated meshes stand on y = 0; centre them.
                Draw(meshes[(int)shape], Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * model);
                break;
            case PrimitiveShape.Pyramid:
                Draw(meshes[(int)shape], Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * model);
                break;
            case PrimitiveShape.Capsule:
                // A unit-diameter capsule two high: a body of height 1 and two half-spheres.
                Draw(meshes[(int)PrimitiveShape.Capsule], Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * model);
                Draw(meshes[7], Matrix4x4.CreateTranslation(0f, 0.5f, 0f) * model);
                Draw(meshes[7], Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * model);
                break;
            default:
                Draw(meshes[(int)shape], model);
                break;
        }
    }

    private void Draw(Mesh mesh, in Matrix4x4 model) => Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));

    private unsafe void SetLook(Color color, TextureAsset? texture, bool unlit)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture != null ? texture.EnsureUploaded() : white;
        Raylib.SetShaderValue(shader, unlitLoc, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void DrawShadows(List<MeshRenderer> renderers, Vector3 light)
    {
        if (light.Y > -0.05f)
        {
            return;
        }

        // Flattens any point onto the ground along the light: p' = p - L (p.y - g) / L.y, lifted a hair.
        float g = GroundHeight + 0.03f;
        var flatten = new Matrix4x4(
            1, 0, 0, 0,
            -light.X / light.Y, 0, -light.Z / light.Y, 0,
            0, 0, 1, 0,
            g * light.X / light.Y, g, g * light.Z / light.Y, 1);
        // The flattened faces of one shape overlap at one depth: blend them all rather than let them fight.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.CastsShadow && r.Visible && r.IsActiveAndEnabled)
            {
                DrawShape(r.Shape, r.Transform.LocalToWorld * flatten, ShadowColor.ToColor(), null, unlit: true);
            }
        }

        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(WorldSystem world, Camera camera)
    {
        var systems = world.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (ref readonly var p in ps.Live)
            {
                float size = ps.SizeAt(p);
                Raylib.DrawCubeV(p.Position, new Vector3(size), ps.ColorAt(p).ToColor());
            }
        }

        _ = camera;
    }

    private void DrawLabels(WorldSystem world, Camera camera)
    {
        var labels = world.Labels;
        float height = camera.PixelHeight;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || !label.TryGetScreenPoint(camera, out var screen))
            {
                continue;
            }

            var centre = Camera.ToWindowPixels(screen, height);
            var size = LabelText.Measure(label.Text, label.FontSize);
            var topLeft = centre - (size * 0.5f);
            if (label.Outline is { } outline)
            {
                for (int k = 0; k < 4; k++)
                {
                    var o = new Vector2(k < 2 ? (k == 0 ? -2 : 2) : 0, k >= 2 ? (k == 2 ? -2 : 2) : 0);
                    LabelText.Draw(label.Text, topLeft + o, label.FontSize, outline.ToColor());
                }
            }

            LabelText.Draw(label.Text, topLeft, label.FontSize, label.Color.ToColor());
        }
    }
}
