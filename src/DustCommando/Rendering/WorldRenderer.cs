using System.Numerics;
using DustCommando.Engine;
using Raylib_cs;
using EColor = DustCommando.Engine.Color;
using RColor = Raylib_cs.Color;

namespace DustCommando.App.Rendering;

/// <summary>
/// Draws the scene graph from the main camera: the sky, lit meshes, then particles and line ribbons.
/// Works in the engine's left-handed world through <see cref="ViewMath"/>.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>Background when no camera draws (menus with only UI).</summary>
    private static readonly RColor NoCameraBackground = new(18, 20, 24, 255);
    /// <summary>Thinnest a line ribbon gets on screen, in pixels, so distant tracers do not vanish.</summary>
    private const float MinLinePixels = 1.5f;
    /// <summary>Edge of the soft particle sprite in pixels.</summary>
    private const int SpriteSize = 64;

    private readonly LitProgram?[] litPrograms = new LitProgram?[Shaders.LitVariants];
    private readonly Shader sky;
    private Material material;
    private readonly GpuMeshes meshes = new();
    private readonly Texture2D sprite;
    private readonly int skyScreen, skyRight, skyUp, skyForward, skyTanHalf, skyTop, skyHorizon, skyGround, skySunDir, skySunColor,
        skySunCos, skyFogOn, skyFogColor, skyTint;

    // room for a busy view from the start: a list that grows in a fight makes garbage in it
    private readonly List<DrawItem> opaque = new(512);
    private readonly List<DrawItem> transparent = new(128);
    private readonly List<Light> pointLights = new(64);
    private readonly Vector3[] pointPos = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[Shaders.MaxPointLights];
    private readonly float[] pointRange = new float[Shaders.MaxPointLights];

    public WorldRenderer()
    {
        // the plain lit-and-fogged program is the one almost every mesh uses; the others are built when first asked for
        var common = Program(Shaders.LitFeatures.Lit | Shaders.LitFeatures.Fog, 0);
        // the sky needs only a fragment stage: raylib's own vertex stage passes its full-screen quad through
        var skySource = Utf8(Shaders.SkyFragment);
        sky = Raylib.LoadShaderFromMemory((sbyte*)null, skySource);
        System.Runtime.InteropServices.NativeMemory.Free(skySource);
        ShadersReady = Raylib.IsShaderValid(common.Shader) && Raylib.IsShaderValid(sky);
        material = Raylib.LoadMaterialDefault();
        material.Shader = common.Shader;

        skyScreen = Raylib.GetShaderLocation(sky, "screenSize");
        skyRight = Raylib.GetShaderLocation(sky, "camRight");
        skyUp = Raylib.GetShaderLocation(sky, "camUp");
        skyForward = Raylib.GetShaderLocation(sky, "camForward");
        skyTanHalf = Raylib.GetShaderLocation(sky, "tanHalf");
        skyTop = Raylib.GetShaderLocation(sky, "skyTop");
        skyHorizon = Raylib.GetShaderLocation(sky, "skyHorizon");
        skyGround = Raylib.GetShaderLocation(sky, "skyGround");
        skySunDir = Raylib.GetShaderLocation(sky, "sunDir");
        skySunColor = Raylib.GetShaderLocation(sky, "sunColor");
        skySunCos = Raylib.GetShaderLocation(sky, "sunCos");
        skyFogOn = Raylib.GetShaderLocation(sky, "fogOn");
        skyFogColor = Raylib.GetShaderLocation(sky, "fogColor");
        skyTint = Raylib.GetShaderLocation(sky, "tint");

        var img = Raylib.GenImageGradientRadial(SpriteSize, SpriteSize, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        sprite = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(sprite, TextureFilter.Bilinear);
    }

    /// <summary>False when a shader failed to compile (the world is then drawn with raylib's plain shader).</summary>
    public bool ShadersReady { get; }

    /// <summary>Meshes uploaded so far.</summary>
    public int MeshUploads => meshes.Uploads;

    /// <summary>A NUL-terminated UTF-8 copy of <paramref name="s"/> in native memory (the caller frees it).</summary>
    private static sbyte* Utf8(string s)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(s + "\0");
        var p = (sbyte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
        for (int i = 0; i < bytes.Length; i++) p[i] = (sbyte)bytes[i];
        return p;
    }

    public static RColor ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);
    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Draw calls of the last <see cref="Draw"/> (the inspector shows them): each mesh drawn on its own,
    /// each batch of small ones, and the sky pass.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Whether <see cref="Draw"/> can take a flat layer over the whole screen into its own shading
    /// (not when a shader failed: raylib's plain one has no tint).
    /// </summary>
    public bool CanTint => ShadersReady;

    /// <summary>
    /// Draws the world of <paramref name="host"/> into the current frame (between BeginDrawing and the UI),
    /// with <paramref name="tint"/>, a flat layer over the whole screen, already laid over it: every pixel
    /// comes out as if the layer had been blended over the finished world, without a second pass over the screen.
    /// </summary>
    public void Draw(GameHost host, int width, int height, RColor tint = default)
    {
        DrawCalls = 0;
        meshes.BeginFrame();
        this.tint = new Vector4(tint.R, tint.G, tint.B, tint.A) / 255f;
        var camera = Camera.Main(host);
        if (camera == null)
        {
            Raylib.ClearBackground(Tinted(NoCameraBackground));
            return;
        }
        var render = host.ActiveScene.Render;
        quality = host.Display.Render;
        var camObj = camera.Owner;
        float aspect = width / MathF.Max(1f, height);
        var view = ViewMath.View(camObj.Position, camObj.Rotation);
        var projection = ViewMath.Projection(camera.FieldOfView, aspect, camera.Near, camera.Far);

        var sun = FindSun(host);
        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : new Vector3(0, -1, 0);
        var sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;

        Raylib.ClearBackground(Tinted(ToRaylib(camera.Background.WithAlpha(1))));
        bool drawSky = camera.DrawSky && render.Sky != null && ShadersReady;

        Begin3D(view, projection);
        DrawOpaque(host, camera, render, view, sunDir, sunColor, aspect);
        // the sky after the opaque meshes, behind them: its pixels are shaded only where nothing covers them
        if (drawSky) DrawSky(render, camObj, camera, view, aspect, width, height, sunDir);
        DrawTransparent();
        DrawEffects(host, camera, render, width, height);
        End3D();
    }

    /// <summary>This frame's layer over the world, in 0..1 with its alpha (0: none).</summary>
    private Vector4 tint;

    /// <summary>An opaque colour with this frame's layer blended over it.</summary>
    private RColor Tinted(RColor c)
    {
        if (tint.W <= 0) return c;
        var t = Tinted(new EColor(c.R / 255f, c.G / 255f, c.B / 255f), tint, additive: false);
        return new RColor(t.R8, t.G8, t.B8, c.A);
    }

    /// <summary>
    /// An effect's colour such that drawing it over the tinted world gives what drawing it and then the
    /// layer would: blended colours are tinted like the world under them, added light is dimmed by the
    /// layer's opacity (the layer covers it as it covers everything).
    /// </summary>
    public static EColor Tinted(EColor c, Vector4 tint, bool additive)
    {
        if (tint.W <= 0) return c;
        if (additive) return new EColor(c.R * (1 - tint.W), c.G * (1 - tint.W), c.B * (1 - tint.W), c.A);
        return new EColor(c.R + (tint.X - c.R) * tint.W, c.G + (tint.Y - c.G) * tint.W, c.B + (tint.Z - c.B) * tint.W, c.A);
    }

    private static Light? FindSun(GameHost host)
    {
        foreach (var l in host.Drawn.Lights)
            if (l.Kind == LightKind.Directional) return l;
        return null;
    }

    private void DrawSky(RenderSettings render, SceneObject cam, Camera camera, Matrix4x4 view, float aspect, int width, int height, Vector3 sunDir)
    {
        DrawCalls++;
        var s = render.Sky!;
        float tanY = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad / 2);
        Raylib.SetShaderValue(sky, skyScreen, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sky, skyRight, cam.Right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyUp, cam.Up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyForward, cam.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyTanHalf, new Vector2(tanY * aspect, tanY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sky, skyTop, Rgb(s.Top), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyHorizon, Rgb(s.Horizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyGround, Rgb(s.Ground), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skySunDir, sunDir, ShaderUniformDataType.Vec3);
        // no sun: a black sun colour adds nothing, and the disc's edges lie beyond any cosine
        bool sunShown = s.SunSize > 0;
        Raylib.SetShaderValue(sky, skySunColor, sunShown ? Rgb(s.SunColor) : Vector3.Zero, ShaderUniformDataType.Vec3);
        var sunCos = sunShown ? new Vector2(MathF.Cos(s.SunSize), MathF.Cos(s.SunSize * 0.85f)) : new Vector2(2, 3);
        Raylib.SetShaderValue(sky, skySunCos, sunCos, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sky, skyFogOn, render.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(sky, skyFogColor, Rgb(render.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, skyTint, tint, ShaderUniformDataType.Vec4);
        Rlgl.DrawRenderBatchActive();
        // a full-screen quad at the far end of the depth range, in clip space: identity matrices
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // (rlgl's push of the model-view matrix only opens a CPU-side transform, so it is reloaded instead)
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
        const float far = 0.99999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, far);
        Rlgl.Vertex3f(1, -1, far);
        Rlgl.Vertex3f(1, 1, far);
        Rlgl.Vertex3f(-1, 1, far);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        LoadView(view);
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(projection));
        LoadView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // see ViewMath: the Z flip makes the engine's front faces clockwise, GL's "back"
        Rlgl.SetCullFace(0);
    }

    private static void LoadView(Matrix4x4 view)
    {
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view));
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>A mesh that passed the culling this frame, with what drawing it needs.</summary>
    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        /// <summary>Eye-space depth of the bounding sphere's centre (front to back for opaque meshes).</summary>
        public float Depth;
        /// <summary>Distance from the camera (back to front for translucent ones).</summary>
        public float Distance;
        /// <summary>The point lights (bits into this frame's list) whose range reaches the mesh.</summary>
        public int Lights;
    }

    private static readonly Comparison<DrawItem> NearestFirst = static (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private void DrawOpaque(GameHost host, Camera camera, RenderSettings render, Matrix4x4 view, Vector3 sunDir, Vector3 sunColor, float aspect)
    {
        var camPos = camera.Owner.Position;
        SetFrameUniforms(host, render, camPos, sunDir, sunColor);

        float tanY = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad / 2), tanX = tanY * aspect;
        float growX = MathF.Sqrt(1 + tanX * tanX), growY = MathF.Sqrt(1 + tanY * tanY);
        // past the fog's end (as far as the quality preset lets the fog reach) a fogged mesh is all
        // fog colour, and what lies behind it is too: it is not drawn at all
        float fogFar = render.Fog ? frame.FogEnd : float.PositiveInfinity;

        opaque.Clear();
        transparent.Clear();
        foreach (var r in host.Drawn.Meshes)
        {
            if ((camera.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            if (r.Mesh == null && r.Shape == MeshShape.Custom) continue;
            var world = r.DrawMatrix;
            var (centre, radius) = Bounds(r, world);
            var e = Vector3.Transform(centre, view);
            float depth = -e.Z;
            if (!Visible(e, radius, camera, tanX, tanY, growX, growY)) continue;
            float distance = Vector3.Distance(camPos, centre);
            if (!r.NoFog && distance - radius > fogFar) continue;
            var item = new DrawItem { Renderer = r, World = world, Depth = depth, Distance = distance, Lights = r.Unlit ? 0 : LightsReaching(centre, radius) };
            if (r.Color.A < 0.999f) transparent.Add(item);
            else opaque.Add(item);
        }
        // nearest first: the depth test then spares the shading of whatever lies behind
        opaque.Sort(NearestFirst);

        // opaque meshes overwrite what is behind them: blending them would read every pixel back for nothing
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaque))
            if (!Gathered(item)) DrawOne(item);
        for (int i = 0; i < batches.Count; i++) DrawBatch(i);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The small meshes of this frame, one batch per shading: the lit, fogged and tinted switches and the
    /// lamps that reach them (bits into the frame's lamp list above the switch bits). Made as a new
    /// combination first turns up and kept, so a steady frame allocates nothing.
    /// </summary>
    private readonly List<(int Key, MeshBatch Batch)> batches = new(MaxBatches);
    // made with the renderer (their arrays only when first filled): a lamp's new combination mid-fight takes one
    private readonly MeshBatch[] spareBatches = MakeBatches(MaxBatches);

    private static MeshBatch[] MakeBatches(int n)
    {
        var made = new MeshBatch[n];
        for (int i = 0; i < n; i++) made[i] = new MeshBatch();
        return made;
    }
    /// <summary>Bits of a batch's key taken by the shading switches; the lamp bits lie above them.</summary>
    private const int FeatureBits = 3;
    private const int MaxBatches = 16;

    /// <summary>
    /// Adds a small opaque mesh to the batch of its shading instead of drawing it; false when it must be
    /// drawn on its own. The batches are drawn after the other opaque meshes, so what they hide behind
    /// is already in the depth buffer.
    /// </summary>
    private bool Gathered(in DrawItem item)
    {
        var r = item.Renderer;
        Mesh mesh;
        if (r.Mesh != null)
        {
            if (meshes.Of(r.Mesh) is not { } m) return true; // an empty mesh draws nothing either way
            mesh = m;
        }
        else mesh = meshes.Shape(r.Shape);
        if (!MeshBatch.Takes(mesh)) return false;
        int key = (int)FeaturesOf(r) | (r.Unlit ? 0 : item.Lights << FeatureBits);
        int which = BatchFor(key);
        if (which < 0) return false;
        if (!batches[which].Batch.Fits(mesh)) DrawBatch(which);
        batches[which].Batch.Add(mesh, item.World, ToRaylib(r.Color));
        return true;
    }

    private int BatchFor(int key)
    {
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Key == key) return i;
        // lamps come and go (muzzle flashes), so combinations pile up: past a few, meshes are drawn alone
        if (batches.Count >= MaxBatches) return -1;
        batches.Add((key, spareBatches[batches.Count]));
        return batches.Count - 1;
    }

    private void DrawBatch(int which)
    {
        var (key, batch) = batches[which];
        if (batch.Count == 0) return;
        if (ShadersReady) material.Shader = ProgramFor((Shaders.LitFeatures)(key & ((1 << FeatureBits) - 1)), key >> FeatureBits).Shader;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = RColor.White;
        batch.Draw(material);
        DrawCalls++;
    }

    /// <summary>The point lights whose range reaches a sphere, as bits into this frame's list.</summary>
    private int LightsReaching(Vector3 centre, float radius)
    {
        int mask = 0;
        for (int i = 0; i < pointCount; i++)
        {
            float reach = radius + pointRange[i];
            if (Vector3.DistanceSquared(centre, pointPos[i]) < reach * reach) mask |= 1 << i;
        }
        return mask;
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transparent)) DrawOne(item);
        Rlgl.EnableDepthMask();
    }

    private void SetFrameUniforms(GameHost host, RenderSettings render, Vector3 camPos, Vector3 sunDir, Vector3 sunColor)
    {
        pointLights.Clear();
        foreach (var l in host.Drawn.Lights)
            if (l.Kind == LightKind.Point && l.Intensity > 0 && l.Range > 0) pointLights.Add(l);
        // the preset may allow fewer than the shader can take: the nearest ones shade
        int allowed = Math.Clamp(quality.PointLights, 0, Shaders.MaxPointLights);
        if (pointLights.Count > allowed)
        {
            sortOrigin = camPos;
            pointLights.Sort(NearestLightFirst);
        }
        pointCount = Math.Min(pointLights.Count, allowed);
        for (int i = 0; i < pointCount; i++)
        {
            pointPos[i] = pointLights[i].Owner.Position;
            pointColor[i] = Rgb(pointLights[i].Color) * pointLights[i].Intensity;
            pointRange[i] = pointLights[i].Range;
        }
        fogOn = render.Fog;
        frame = new FrameLight(camPos, sunDir, sunColor, Rgb(render.Ambient), Rgb(render.FogColor), render.FogStart * quality.FogDistance, render.FogEnd * quality.FogDistance);
        // the uniforms go to a program when it is first used in the frame
        frameNumber++;
    }

    // made once, so sorting the lights allocates nothing per frame
    private Vector3 sortOrigin;
    private Comparison<Light>? nearestLightFirst;
    private Comparison<Light> NearestLightFirst => nearestLightFirst ??= (a, b) =>
        Vector3.DistanceSquared(a.Owner.Position, sortOrigin).CompareTo(Vector3.DistanceSquared(b.Owner.Position, sortOrigin));

    private readonly record struct FrameLight(Vector3 ViewPos, Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, Vector3 FogColor, float FogStart, float FogEnd);

    private FrameLight frame;
    private bool fogOn;
    private RenderQuality quality = RenderQuality.High;
    private int pointCount, frameNumber;

    /// <summary>One compiled lit-mesh program and where its uniforms live.</summary>
    private sealed class LitProgram
    {
        public Shader Shader;
        public int ViewPos, SunDir, SunColor, Ambient, PointPos, PointColor, PointRange, FogColor, FogStart, FogEnd, Tint;
        /// <summary>The frame whose uniforms this program holds.</summary>
        public int Frame = -1;
        /// <summary>The point lights (bits into the frame's list) whose uniforms it holds.</summary>
        public int Lights;

        public void Load(Shader shader)
        {
            Shader = shader;
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            SunDir = Raylib.GetShaderLocation(shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambient");
            PointPos = Raylib.GetShaderLocation(shader, "pointPos");
            PointColor = Raylib.GetShaderLocation(shader, "pointColor");
            PointRange = Raylib.GetShaderLocation(shader, "pointRange");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogStart = Raylib.GetShaderLocation(shader, "fogStart");
            FogEnd = Raylib.GetShaderLocation(shader, "fogEnd");
            Tint = Raylib.GetShaderLocation(shader, "tint");
        }
    }

    private LitProgram Program(Shaders.LitFeatures features, int slotIndex)
    {
        int i = (int)features * Shaders.PointSlots.Length + slotIndex;
        ref var p = ref litPrograms[i];
        if (p != null) return p;
        // a program first asked for in a fight (a muzzle flash's lamp, a hit's red layer) is built from
        // buffers made with the renderer, so it makes no garbage
        int n = Shaders.LitFragment(features, Shaders.PointSlots[slotIndex], new Span<byte>(fragmentSource, fragmentCapacity - 1));
        fragmentSource[n] = 0;
        litShells[i].Load(Raylib.LoadShaderFromMemory(vertexSource, (sbyte*)fragmentSource));
        return p = litShells[i];
    }

    private readonly LitProgram[] litShells = MakeShells();
    private readonly sbyte* vertexSource = Utf8(Shaders.LitVertex);
    private readonly int fragmentCapacity = Shaders.LitFragmentMaxBytes + 1;
    private readonly byte* fragmentSource = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(Shaders.LitFragmentMaxBytes + 1));

    private static LitProgram[] MakeShells()
    {
        var made = new LitProgram[Shaders.LitVariants];
        for (int i = 0; i < made.Length; i++) made[i] = new LitProgram();
        return made;
    }

    /// <summary>The shading a mesh asks for in this frame.</summary>
    private Shaders.LitFeatures FeaturesOf(MeshRenderer r)
    {
        var f = Shaders.LitFeatures.None;
        if (!r.Unlit) f |= Shaders.LitFeatures.Lit;
        if (fogOn && !r.NoFog) f |= Shaders.LitFeatures.Fog;
        // the layer's mix costs every pixel, so it is compiled in only for the frames that have one
        if (tint.W > 0) f |= Shaders.LitFeatures.Tint;
        return f;
    }

    /// <summary>The program for a mesh in this frame, its frame uniforms and the point lights that reach it set.</summary>
    private LitProgram ProgramFor(MeshRenderer r, int lights) => ProgramFor(FeaturesOf(r), r.Unlit ? 0 : lights);

    private LitProgram ProgramFor(Shaders.LitFeatures f, int lights)
    {
        // a mesh out of every lamp's reach is shaded without the lamp loop, and one in reach of a
        // few with only as many slots as those need
        int lamps = System.Numerics.BitOperations.PopCount((uint)lights);
        int slotIndex = Shaders.SlotsFor(lamps);
        var p = Program(f, slotIndex);
        var s = p.Shader;
        if (p.Frame != frameNumber)
        {
            p.Frame = frameNumber;
            p.Lights = -1;
            Raylib.SetShaderValue(s, p.ViewPos, frame.ViewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.SunDir, frame.SunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.SunColor, frame.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.Ambient, frame.Ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.FogColor, frame.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, p.FogStart, frame.FogStart, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, p.FogEnd, frame.FogEnd, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, p.Tint, tint, ShaderUniformDataType.Vec4);
        }
        if (lamps > 0 && p.Lights != lights)
        {
            p.Lights = lights;
            int n = 0;
            for (int i = 0; i < pointCount; i++)
            {
                if ((lights & (1 << i)) == 0) continue;
                drawPos[n] = pointPos[i];
                drawColor[n] = pointColor[i];
                drawRange[n] = pointRange[i];
                n++;
            }
            // the slots left over are dark lamps: they add nothing
            for (; n < Shaders.PointSlots[slotIndex]; n++)
            {
                drawPos[n] = frame.ViewPos;
                drawColor[n] = Vector3.Zero;
                drawRange[n] = 1;
            }
            Raylib.SetShaderValueV(s, p.PointPos, drawPos, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(s, p.PointColor, drawColor, ShaderUniformDataType.Vec3, n);
            Raylib.SetShaderValueV(s, p.PointRange, drawRange, ShaderUniformDataType.Float, n);
        }
        return p;
    }

    private readonly Vector3[] drawPos = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] drawColor = new Vector3[Shaders.MaxPointLights];
    private readonly float[] drawRange = new float[Shaders.MaxPointLights];

    /// <summary>Sphere-against-frustum test in eye space; a shape that cannot be seen is not drawn.</summary>
    private static bool Visible(Vector3 e, float radius, Camera camera, float tanX, float tanY, float growX, float growY)
    {
        float depth = -e.Z;
        // (the fog's end is tested by the caller, which knows whether the mesh is fogged at all)
        if (depth + radius < camera.Near || depth - radius > camera.Far) return false;
        if (MathF.Abs(e.X) - radius * growX > depth * tanX) return false;
        if (MathF.Abs(e.Y) - radius * growY > depth * tanY) return false;
        return true;
    }

    private (Vector3 centre, float radius) Bounds(MeshRenderer r, Matrix4x4 world)
    {
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        if (r.Mesh == null) return (world.Translation, 0.87f * scale);
        var (c, rad) = MeshBounds(r.Mesh);
        return (Vector3.Transform(c, world), rad * scale);
    }

    private readonly Dictionary<int, (int version, Vector3 centre, float radius)> boundsCache = new();

    private (Vector3, float) MeshBounds(MeshData m)
    {
        if (boundsCache.TryGetValue(m.Id, out var b) && b.version == m.Version) return (b.centre, b.radius);
        var p = m.Positions;
        if (p.Length == 0) { boundsCache[m.Id] = (m.Version, Vector3.Zero, 0); return (Vector3.Zero, 0); }
        var min = p[0];
        var max = p[0];
        foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var centre = (min + max) / 2;
        float radius = (max - min).Length() / 2;
        if (boundsCache.Count > 4096) boundsCache.Clear();
        boundsCache[m.Id] = (m.Version, centre, radius);
        return (centre, radius);
    }

    private void DrawOne(in DrawItem item)
    {
        var r = item.Renderer;
        Mesh mesh;
        if (r.Mesh != null)
        {
            var m = meshes.Of(r.Mesh);
            if (m == null) return;
            mesh = m.Value;
        }
        else mesh = meshes.Shape(r.Shape);

        if (ShadersReady) material.Shader = ProgramFor(r, item.Lights).Shader;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(r.Color);
        Raylib.DrawMesh(mesh, material, ViewMath.ToRaylib(item.World));
        DrawCalls++;
    }

    // ---- particles and lines ----

    private static readonly bool[] BlendPasses = [false, true];

    private void DrawEffects(GameHost host, Camera camera, RenderSettings render, int width, int height)
    {
        var emitters = host.Drawn.Emitters;
        var lines = host.Drawn.Lines;
        if (emitters.Count == 0 && lines.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var cam = camera.Owner;
        var camPos = cam.Position;
        var right = cam.Right;
        var up = cam.Up;
        float pixelAngle = 2 * MathF.Tan(camera.FieldOfView * MathX.Deg2Rad / 2) / MathF.Max(1, height);
        _ = width;

        foreach (bool additive in BlendPasses)
        {
            bool any = false;
            foreach (var e in emitters) if (e.Count > 0 && e.Additive == additive) { any = true; break; }
            foreach (var l in lines) if (l.Points.Count > 1 && l.Additive == additive) { any = true; break; }
            if (!any) continue;
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive);

            Rlgl.SetTexture(sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var e in emitters)
            {
                if (e.Additive != additive) continue;
                foreach (ref readonly var p in e.Particles)
                {
                    var c = Fogged(e.ColorOf(p), render, Vector3.Distance(camPos, p.Position), additive);
                    float half = e.SizeOf(p) / 2;
                    float rot = p.Rotation * MathX.Deg2Rad;
                    var ax = (right * MathF.Cos(rot) + up * MathF.Sin(rot)) * half;
                    var ay = (up * MathF.Cos(rot) - right * MathF.Sin(rot)) * half;
                    Quad(p.Position - ax - ay, p.Position + ax - ay, p.Position + ax + ay, p.Position - ax + ay, c, c);
                }
            }
            Rlgl.End();

            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            foreach (var l in lines)
            {
                if (l.Additive != additive || l.Points.Count < 2) continue;
                float alpha = l.Alpha;
                if (alpha <= 0) continue;
                var pts = l.Points;
                for (int i = 0; i + 1 < pts.Count; i++)
                {
                    var a = pts[i];
                    var b = pts[i + 1];
                    var seg = b - a;
                    if (seg.LengthSquared() < 1e-10f) continue;
                    var mid = (a + b) / 2;
                    float dist = Vector3.Distance(camPos, mid);
                    float w = MathF.Max(l.Width, dist * pixelAngle * MinLinePixels);
                    var side = Vector3.Cross(seg, camPos - mid);
                    if (side.LengthSquared() < 1e-12f) continue;
                    side = Vector3.Normalize(side) * (w / 2);
                    float t0 = (float)i / (pts.Count - 1), t1 = (float)(i + 1) / (pts.Count - 1);
                    var end = l.EndColor ?? l.Color;
                    var c0 = Fogged(EColor.Lerp(l.Color, end, t0), render, Vector3.Distance(camPos, a), additive);
                    var c1 = Fogged(EColor.Lerp(l.Color, end, t1), render, Vector3.Distance(camPos, b), additive);
                    c0 = c0.WithAlpha(c0.A * alpha);
                    c1 = c1.WithAlpha(c1.A * alpha);
                    Quad(a - side, b - side, b + side, a + side, c0, c1);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            if (additive) Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Fog and the frame's layer for effects, done here since they use raylib's plain shader; additive
    /// light fades instead of turning fog-coloured.
    /// </summary>
    private EColor Fogged(EColor c, RenderSettings render, float distance, bool additive)
    {
        if (!render.Fog) return Tinted(c, tint, additive);
        float f = MathX.Clamp01((distance - frame.FogStart) / MathF.Max(frame.FogEnd - frame.FogStart, 0.001f));
        if (additive) return Tinted(c * (1 - f), tint, additive);
        return Tinted(new EColor(c.R + (render.FogColor.R - c.R) * f, c.G + (render.FogColor.G - c.G) * f, c.B + (render.FogColor.B - c.B) * f, c.A), tint, additive);
    }

    /// <summary>A quad a-b-c-d; a and d take <paramref name="first"/>, b and c <paramref name="second"/> (a ribbon runs from a to b).</summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, EColor first, EColor second)
    {
        Vertex(a, first, 0, 0);
        Vertex(b, second, 1, 0);
        Vertex(c, second, 1, 1);
        Vertex(d, first, 0, 1);
    }

    private static void Vertex(Vector3 p, EColor c, float u, float v)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        meshes.Dispose();
        foreach (var b in spareBatches) b.Dispose();
        Raylib.UnloadTexture(sprite);
        foreach (var p in litPrograms) if (p != null) Raylib.UnloadShader(p.Shader);
        System.Runtime.InteropServices.NativeMemory.Free(vertexSource);
        System.Runtime.InteropServices.NativeMemory.Free(fragmentSource);
        Raylib.UnloadShader(sky);
        // the material's maps are raylib's; its shader was unloaded above
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(material);
    }
}
