using System.Numerics;
using Fernhollow.Engine.Graphics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Fernhollow.Engine.World;

/// <summary>
/// Draws the world through the main camera (window host only, order 0), lit by one sun-like light: the merged
/// meshes of still models, the merged meshes of moving ones, shapes that cannot be merged (see-through or with a
/// picture) one by one, planar shadows from the same merged meshes, particles, then the world labels flat on the
/// screen. While the view and the still models stay as they are, the still models and their shadows are drawn once
/// into an off-screen layer, and each frame copies it (colour and depth) and draws only what moves over the copy.
/// Each world registers one pass (<see cref="WorldSystem.RenderPass"/>); the window host disposes it, with
/// its GPU meshes and shader, before it closes the window. Nothing here runs headless.
/// </summary>
public sealed class WorldRenderPass : IRenderPass, IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // mode 0: merged shapes (vertex colour; its alpha says lit 1 or unlit 0). 1: particles (vertex colour with
    // alpha, unlit). 2: flat colour (shadows, unlit single shapes). 3: a single lit shape (colour and picture).
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float mode;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            vec4 base = texel;
            float lit = 1.0;
            if (mode < 0.5) { base = vec4(texel.rgb * fragColor.rgb, texel.a); lit = fragColor.a; }
            else if (mode < 1.5) { base = texel * fragColor; lit = 0.0; }
            else if (mode < 2.5) { lit = 0.0; }
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = mix(1.0, 0.30 + 0.22 * sky + 0.58 * sun, lit);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly WorldSystem world;
    private readonly List<GpuMesh> staticMeshes = [];
    private readonly List<GpuMesh> dynamicMeshes = [];
    private readonly List<GpuMesh> effectMeshes = [];
    private readonly GpuMesh[] shapes = new GpuMesh[7];
    private RlMaterial material;
    private Shader shader;
    private Texture2D white;
    private int lightLoc = -1;
    private int modeLoc = -1;
    private bool ready;
    private int drawCalls;
    private int culledChunks;
    private int stillCulled;
    private Matrix4x4 viewProjection;
    private Matrix4x4 lastView;
    private readonly FrameLayer stillLayer = new();
    private readonly FrameLayer frameLayer = new();
    private StillKey lastStillKey;
    private bool stillLayerFresh;
    private bool inLayer;
    private bool layerFailed;
    private bool in3D;
    private bool clipped;

    internal WorldRenderPass(WorldSystem world) => this.world = world;

    public int Order => 0;

    /// <summary>Direction the light travels (down and slightly across the map).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

    /// <summary>Height of the ground that shadows fall on.</summary>
    public float GroundHeight { get; set; }

    public Rgba ShadowColor { get; set; } = Rgba.FromBytes(20, 24, 40, 77);

    /// <summary>Merge shapes into a few meshes (true) or draw every shape on its own (false: for comparing).</summary>
    public bool Merging { get; set; } = true;

    /// <summary>Milliseconds the last frame spent merging shapes (plain CPU work).</summary>
    public double MergeMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent handing merged meshes to the driver.</summary>
    public double UploadMilliseconds { get; private set; }

    /// <summary>
    /// Skip merged meshes (and their shadows) whose box is out of the camera's view, and leave moving models out of
    /// view out of the frame's merging (true); draw everything (false: for comparing).
    /// </summary>
    public bool Culling { get; set; } = true;

    /// <summary>
    /// Side of the squares of the map still models are merged by (world units); each square is one mesh (more when
    /// large) that is drawn only while in view.
    /// </summary>
    public float CellSize
    {
        get => world.Batcher.CellSize;
        set => world.Batcher.CellSize = value;
    }

    /// <summary>
    /// Rows at the bottom of the window that opaque UI drawn over the world hides this frame (a bar); the world is not
    /// drawn there. Asked once a frame; null draws the whole window.
    /// </summary>
    public Func<float>? HiddenBottomRows { get; set; }

    /// <summary>Merged meshes and shadows left out of the last frame because they were out of view.</summary>
    public int CulledChunks { get; private set; }

    /// <summary>
    /// Draws the last frame issued: each mesh one call to the GPU, and the labels' text one more (the drawing library
    /// batches all of it while the font's texture stays bound).
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Draw the still models and their shadows once into a layer of their own while the view and they stay as they
    /// are, and each frame only copy it and draw what moves over it (true); draw everything every frame (false: for
    /// comparing). Never where the window's picture has several samples a pixel.
    /// </summary>
    public bool StillLayer { get; set; } = true;

    /// <summary>Whether the last frame was drawn over the still layer.</summary>
    public bool StillLayerUsed { get; private set; }

    /// <summary>Times the still layer was drawn again.</summary>
    public int StillLayerBuilds { get; private set; }

    /// <summary>Whether the camera's view (position, turn, zoom, window shape) changed since the frame before.</summary>
    public bool ViewMoved { get; private set; }

    public void Render(Runtime runtime)
    {
        var camera = world.MainCamera;
        drawCalls = 0;
        if (camera == null)
        {
            DrawCalls = 0;
            return;
        }

        EnsureResources();
        var view = camera.ViewMatrix();
        var projection = camera.ProjectionMatrix();
        var both = view * projection;
        ViewMoved = both != lastView;
        lastView = both;
        var rc = new Camera3D(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, camera.Transform.Up, 45f, CameraProjection.Perspective);
        int width = (int)camera.PixelWidth;
        int height = (int)camera.PixelHeight;
        int hidden = (int)Math.Clamp(HiddenBottomRows?.Invoke() ?? 0f, 0f, camera.PixelHeight);
        var light = LightDirection;
        var batcher = world.Batcher;
        culledChunks = 0;
        viewProjection = both;
        if (Merging)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (Culling)
            {
                batcher.Update(world.ParticleSystems, viewProjection, light, GroundHeight + 0.03f);
            }
            else
            {
                batcher.Update(world.ParticleSystems);
            }

            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            Fill(staticMeshes, batcher.StaticChunks, batcher.StaticChunkCount);
            Fill(dynamicMeshes, batcher.DynamicChunks, batcher.DynamicChunkCount);
            Fill(effectMeshes, batcher.EffectChunks, batcher.EffectChunkCount);
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            MergeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            UploadMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        }

        var key = new StillKey(both, batcher.StaticVersion, light, GroundHeight, ShadowColor, camera.Background ?? runtime.Screen.ClearColor, width, height, hidden, Culling);
        bool settled = key == lastStillKey;
        if (!settled)
        {
            lastStillKey = key;
            stillLayerFresh = false;
        }

        // The still part of a view that has not changed since the frame before is drawn once into its own layer and
        // copied from there; only what moves is drawn again. A frame whose view or still models just changed is drawn
        // as a whole, so a drag or a glide costs no copies.
        var frame = new FrameView(camera, rc, projection, view, light, width, height, hidden);
        StillLayerUsed = settled && StillLayer && Merging && !layerFailed && !GpuResources.WindowMultisampled
            && stillLayer.EnsureSize(width, height) && frameLayer.EnsureSize(width, height);
        try
        {
            if (StillLayerUsed)
            {
                // The copy covers every row the bar leaves: the window needs no clearing first.
                DrawOverStillLayer(frame);
            }
            else
            {
                if (camera.Background is { } bg)
                {
                    Raylib.ClearBackground(bg.ToColor());
                }

                BeginWorld(frame);
                DrawScene(light, still: true, moving: true);
                End3D();
                DrawLabels(camera);
                EndClip();
            }
        }
        catch (Exception e)
        {
            // A drawing library without the copy would fail every frame and leave the world undrawn: the frames
            // after it are drawn whole. Anything else is the frame's own fault, and the layer stays.
            layerFailed |= StillLayerUsed && e is EntryPointNotFoundException or DllNotFoundException;
            Unwind();
            throw;
        }

        DrawCalls = drawCalls;
        CulledChunks = culledChunks;
    }

    private void DrawOverStillLayer(in FrameView frame)
    {
        if (!stillLayerFresh)
        {
            EnterLayer(stillLayer);
            Raylib.ClearBackground(lastStillKey.Background.ToColor());
            BeginWorld(frame);
            DrawScene(frame.Light, still: true, moving: false);
            End3D();
            EndClip();
            LeaveLayer();
            stillCulled = culledChunks;
            culledChunks = 0;
            stillLayerFresh = true;
            StillLayerBuilds++;
        }

        // The still meshes out of view stay out of the copy as they were out of its drawing.
        culledChunks += stillCulled;

        // Only the rows the bar leaves are copied (the GL counts rows from the bottom).
        stillLayer.CopyTo(frameLayer, frame.Hidden);
        EnterLayer(frameLayer);
        BeginWorld(frame);
        DrawScene(frame.Light, still: false, moving: true);
        End3D();
        EndClip();
        LeaveLayer();
        frameLayer.CopyToWindow(frame.Hidden);

        // Text blends onto the window's own picture, as when the world is drawn there.
        BeginClip(frame.Width, frame.Height, frame.Hidden);
        DrawLabels(frame.Camera);
        EndClip();
    }

    private void BeginClip(int width, int height, int hidden)
    {
        if (hidden > 0)
        {
            // Every pixel the GL covers costs its time, passing the depth test or not: leave out what the bar hides.
            Raylib.BeginScissorMode(0, 0, width, height - hidden);
            clipped = true;
        }
    }

    private void EnterLayer(FrameLayer layer)
    {
        layer.Begin();
        inLayer = true;
    }

    private void LeaveLayer()
    {
        FrameLayer.End();
        inLayer = false;
    }

    /// <summary>
    /// After a draw that threw: ends what it had begun (the 3D view, the clip, the off-screen layer, the shadows'
    /// depth mask), so the passes after this one draw onto the window as usual.
    /// </summary>
    private void Unwind()
    {
        if (in3D)
        {
            End3D();
        }

        Rlgl.EnableDepthMask();
        EndClip();
        if (inLayer)
        {
            LeaveLayer();
        }
    }

    private void BeginWorld(in FrameView frame)
    {
        BeginClip(frame.Width, frame.Height, frame.Hidden);
        Raylib.BeginMode3D(frame.Rc);
        in3D = true;

        // Our own matrices replace raylib's, so drawing matches the camera's projection math exactly.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(frame.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(frame.View));

        // Faces turned away from the camera are not drawn (half of every closed shape's pixels). The world's
        // handedness mirrors the view, so the faces the GL calls front are the ones turned away.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Raylib.SetShaderValue(shader, lightLoc, frame.Light, ShaderUniformDataType.Vec3);
    }

    private void End3D()
    {
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        in3D = false;
    }

    /// <summary>Ends the scissor begun by <see cref="BeginWorld"/> or <see cref="BeginClip"/>.</summary>
    private void EndClip()
    {
        if (clipped)
        {
            Raylib.EndScissorMode();
            clipped = false;
        }
    }

    /// <summary>
    /// The still models (and their shadows), the moving ones (the merged walkers, single shapes, particles and their
    /// shadows), or both. Drawn in two goes, still then moving, the picture is the one drawn in one: the shadows
    /// lie on the ground under everything that moves, and blend over each other in the same order.
    /// </summary>
    private void DrawScene(Vector3 light, bool still, bool moving)
    {
        var batcher = world.Batcher;
        var renderers = world.Renderers;
        if (Merging)
        {
            SetLook(Rgba.White.ToColor(), null, 0f);
            if (still)
            {
                DrawAll(staticMeshes, batcher.StaticChunkCount, Matrix4x4.Identity, shadow: false);
            }

            if (moving)
            {
                DrawAll(dynamicMeshes, batcher.DynamicChunkCount, Matrix4x4.Identity, shadow: false);
            }
        }

        // Opaque single shapes, then shadows, then see-through ones (a blinking mask) over them.
        if (moving)
        {
            DrawSingles(renderers, transparent: false);
        }

        DrawShadows(renderers, light, batcher, still, moving);
        if (!moving)
        {
            return;
        }

        DrawSingles(renderers, transparent: true);
        if (Merging)
        {
            SetLook(Rgba.White.ToColor(), null, 1f);
            DrawAll(effectMeshes, batcher.EffectChunkCount, Matrix4x4.Identity, shadow: false);
        }
        else
        {
            DrawParticlesOneByOne();
        }
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        ready = false;
        stillLayerFresh = false;
        stillLayer.Dispose();
        frameLayer.Dispose();
        if (!GpuResources.IsOpen)
        {
            return;
        }

        foreach (var list in new[] { staticMeshes, dynamicMeshes, effectMeshes })
        {
            foreach (var m in list)
            {
                m.Dispose();
            }

            list.Clear();
        }

        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i]?.Dispose();
            shapes[i] = null!;
        }

        Raylib.UnloadShader(shader);
    }

    private static void Fill(List<GpuMesh> meshes, List<BatchChunk> chunks, int count)
    {
        while (meshes.Count < count)
        {
            meshes.Add(new GpuMesh());
        }

        for (int i = 0; i < count; i++)
        {
            meshes[i].Fill(chunks[i].Geometry, chunks[i].Version);
        }
    }

    private void DrawAll(List<GpuMesh> meshes, int count, in Matrix4x4 model, bool shadow)
    {
        var chunks = meshes == staticMeshes ? world.Batcher.StaticChunks : meshes == dynamicMeshes ? world.Batcher.DynamicChunks : world.Batcher.EffectChunks;
        for (int i = 0; i < count; i++)
        {
            var chunk = chunks[i];
            int indices = shadow ? chunk.ShadowIndexCount : -1;
            if (indices == 0)
            {
                continue;
            }

            if (Culling && chunk.HasBounds)
            {
                var min = chunk.Min;
                var max = chunk.Max;
                if (shadow)
                {
                    ViewVolume.AddShadow(ref min, ref max, LightDirection, GroundHeight + 0.03f);
                }

                if (!ViewVolume.MayShow(viewProjection, min, max))
                {
                    culledChunks++;
                    continue;
                }
            }

            meshes[i].Draw(material, model, indices);
            drawCalls++;
        }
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
        modeLoc = Raylib.GetShaderLocation(shader, "mode");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        unsafe
        {
            white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }

        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i] = new GpuMesh();
            shapes[i].Fill(PrimitiveGeometry.Of((PrimitiveShape)i), 1);
        }
    }

    private void DrawSingles(List<MeshRenderer> renderers, bool transparent)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.Material;
            if (!r.Visible || !r.IsActiveAndEnabled || (Merging && r.Mergeable) || (m.Color.A < 0.999f) != transparent || m.Color.A <= 0f)
            {
                continue;
            }

            SetLook(m.Color.ToColor(), m.ResolveTexture(), m.Unlit ? 2f : 3f);
            var matrix = r.Transform.LocalToWorld;
            bool mirrored = matrix.GetDeterminant() < 0f;
            if (mirrored)
            {
                // A negative scale turns the shape's winding over: its outside is what the GL calls back here.
                Rlgl.SetCullFace(CullBack);
            }

            shapes[(int)r.Shape].Draw(material, matrix);
            if (mirrored)
            {
                Rlgl.SetCullFace(CullFront);
            }

            drawCalls++;
        }
    }

    private unsafe void SetLook(Color color, TextureAsset? texture, float mode)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture != null ? texture.EnsureUploaded() : white;
        Raylib.SetShaderValue(shader, modeLoc, mode, ShaderUniformDataType.Float);
    }

    private void DrawShadows(List<MeshRenderer> renderers, Vector3 light, WorldBatcher batcher, bool still, bool moving)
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

        // The flattened faces of one shape overlap at one depth: blend them rather than let them fight. Of a closed
        // shape only the faces turned to the light are drawn: they cover its shadow once, where all of its faces
        // would cover it twice (the colour's alpha is that of the two layers).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(CullFront);
        SetLook(ShadowColor.ToColor(), null, 2f);
        if (Merging && still)
        {
            DrawAll(staticMeshes, batcher.StaticChunkCount, flatten, shadow: true);
        }

        if (Merging && moving)
        {
            DrawAll(dynamicMeshes, batcher.DynamicChunkCount, flatten, shadow: true);
        }

        for (int i = 0; moving && i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.CastsShadow && r.Visible && r.IsActiveAndEnabled && !(Merging && r.Mergeable))
            {
                var matrix = r.Transform.LocalToWorld;
                bool mirrored = matrix.GetDeterminant() < 0f;
                Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
                shapes[(int)r.Shape].Draw(material, matrix * flatten);
                drawCalls++;
            }
        }

        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableDepthMask();
    }

    private void DrawParticlesOneByOne()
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
                SetLook(ps.ColorAt(p).ToColor(), null, 2f);
                shapes[(int)PrimitiveShape.Box].Draw(material, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position));
                drawCalls++;
            }
        }
    }

    private void DrawLabels(Camera camera)
    {
        var labels = world.Labels;
        float height = camera.PixelHeight;
        bool any = false;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || !label.TryGetScreenPoint(camera, out var screen))
            {
                continue;
            }

            var centre = Camera.ToWindowPixels(screen, height);
            float size = label.ScaledFontSize(camera);
            var extent = LabelText.Measure(label.Text, size);
            var topLeft = centre - (extent * 0.5f);
            if (label.Outline is { } outline)
            {
                var oc = outline.ToColor();
                float w = MathF.Max(1f, size / 14f);
                for (int k = 0; k < 4; k++)
                {
                    var o = new Vector2(k < 2 ? (k == 0 ? -w : w) : 0, k >= 2 ? (k == 2 ? -w : w) : 0);
                    LabelText.Draw(label.Text, topLeft + o, size, oc);
                }
            }

            LabelText.Draw(label.Text, topLeft, size, label.Color.ToColor());
            any = true;
        }

        if (any)
        {
            drawCalls++;
        }
    }

    /// <summary>How this frame sees the world.</summary>
    private readonly record struct FrameView(
        Camera Camera,
        Camera3D Rc,
        Matrix4x4 Projection,
        Matrix4x4 View,
        Vector3 Light,
        int Width,
        int Height,
        int Hidden);

    /// <summary>Everything the still layer's picture depends on besides the still models' meshes.</summary>
    private readonly record struct StillKey(
        Matrix4x4 ViewProjection,
        int StaticVersion,
        Vector3 Light,
        float Ground,
        Rgba Shadow,
        Rgba Background,
        int Width,
        int Height,
        int Hidden,
        bool Culling);
}
