/*
 * Draws one frame of the 3D world by walking the engine's visuals, turning each one in view into
 * mesh parts for the shared PartBatcher, and flushing those parts in a fixed order: solid,
 * shadows, rings, then glows, trails and particles. Draw picks the target and sets the camera
 * fields, which culling, sky, lights and ribbons all read afterwards. Scratch arrays for bones,
 * lights and trails are reused from call to call, so their contents hold only for the figure,
 * frame or trail in hand. Load needs an open window, and Draw calls it if nothing has loaded yet.
 */
using System.Numerics;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Desktop.Rendering.DrawLists;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Raylib_cs;
using EngineCamera = Gravesteel.Engine.Rendering.Camera;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// Draws the engine's 3D world through its main camera: the sky, every drawn model visual built of cached
/// low-poly part meshes under one lighting shader, soft shadows under figures, a warm rim and a gold ground ring
/// on the highlighted figure (the player), lantern glows, particle bursts and sword trails. Parts are grouped by
/// mesh into instanced draws, each instance carrying its own colour, and nothing is allocated per frame.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private const int MaxLights = 16;
    private const int StarCount = 140;
    /// <summary>
    /// Passed to the shader's SetFrame as the fog strength; DrawWorld sends 0 instead when the
    /// quality level has fog switched off.
    /// </summary>
    private const float FogDensity = 0.026f;
    private const int GroundTextureSize = 1024;

    // A figure shorter than this share of the screen's height is drawn with the coarser meshes.
    private const float DistantScreenShare = 0.14f;
    private static readonly Colour NoCameraBackground = new(20, 24, 38);

    // Gold, at the strength the ring adds to the ground's light.
    private static readonly Color RingColour = new(232, 179, 60, 135);

    private readonly ILog log;
    private readonly LitShader shader = new();
    private readonly EdgeSmoothing smoothing = new();
    private readonly MeshLibrary meshes = new();
    private readonly PartBatcher batcher = new();
    private readonly Material[] materials = new Material[PartBatcher.MaterialCount];
    /// <summary>
    /// Holds one figure's pose at a time: AddFigure refills it for each figure, and the batcher
    /// stores finished matrices, so overwriting it for the next figure does no harm.
    /// </summary>
    private readonly Matrix4x4[] bones = new Matrix4x4[FigureSkeleton.BoneCount];
    /// <summary>
    /// Scene objects whose right hand already carries a drawn sword visual, rebuilt each frame by
    /// FindArmedFigures before any figure is added.
    /// </summary>
    private readonly HashSet<SceneObject> armedFigures = [];
    private readonly HashSet<string> warnedKinds = new(StringComparer.Ordinal);
    /// <summary>
    /// The lantern arrays run in parallel: one index names the same lantern in positions, colours
    /// and scores, and only the first lightCount entries belong to this frame. W of a position
    /// holds the light's reach.
    /// </summary>
    private readonly Vector4[] lightPositions = new Vector4[MaxLights];
    private readonly Vector3[] lightColours = new Vector3[MaxLights];
    private readonly float[] lightScores = new float[MaxLights];
    private readonly Vector4[] chosenPositions = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] chosenColours = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] stars = new Vector3[StarCount];
    /// <summary>
    /// Both trail buffers grow when a longer trail or a finer quality level needs it and never
    /// shrink, so entries past the current count are left over from earlier trails.
    /// </summary>
    private TrailPoint[] trailPoints = new TrailPoint[64];
    private Vector3[] ribbon = new Vector3[32];
    private QualitySettings quality = QualitySettings.For(QualitySettings.DefaultLevel);
    private Task<MipmappedPicture>? groundPainting;
    private Texture2D groundTexture;
    private Texture2D softDot;
    private RenderTexture2D target;
    private bool hasTarget;
    private bool loaded;
    private bool disposed;
    private int lightCount;
    /// <summary>
    /// The view fields from here to farPlane are written together by SetUpCamera; InView, DrawSky
    /// and the ribbon code give results for the wrong view if they run before it.
    /// </summary>
    private Vector3 eye;
    private Vector3 forward;
    private Vector3 right;
    private Vector3 up;
    private float tanHalfY;
    private float tanHalfX;
    private float nearPlane;
    private float farPlane;
    private double now;

    public WorldRenderer(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        PlaceStars();
    }

    /// <summary>The raylib camera of the last frame, built from the engine's main camera.</summary>
    public Camera3D Camera { get; private set; } = new(new Vector3(0f, 2f, -8f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);

    /// <summary>Whether the last frame had a main camera to draw the world through.</summary>
    public bool HasCamera { get; private set; }

    /// <summary>Instanced draw calls of the last frame's models.</summary>
    public int LastDrawCalls => batcher.DrawCalls;

    /// <summary>Model parts drawn in the last frame.</summary>
    public int LastParts => batcher.Instances;

    /// <summary>
    /// Starts painting the ground's texture on other threads. Optional: called before the window opens, the
    /// painting and the opening overlap and <see cref="Load"/> only uploads the picture.
    /// </summary>
    public void StartPainting()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!loaded)
        {
            // The null check keeps a second call from starting another painting while one is
            // pending. Once loaded, the texture is already uploaded and there is nothing to paint.
            groundPainting ??= Task.Run(() => GeneratedTextures.PaintGround(GroundTextureSize));
        }
    }

    /// <summary>Builds the shader, meshes, textures and materials; call once after the window opens.</summary>
    public void Load(QualitySettings quality)
    {
        ArgumentNullException.ThrowIfNull(quality);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (loaded)
        {
            // A repeated Load acts only as a quality change, so the textures and materials are not
            // created twice.
            SetQuality(quality);
            return;
        }

        this.quality = quality;
        shader.Load(log);
        meshes.Build(quality.MeshSegments);
        // Waits for a painting begun by StartPainting, or paints here on the calling thread if
        // there is none. The using block frees the picture's pixels once the texture is made, and
        // clearing the task keeps Dispose from freeing them again.
        using (var ground = groundPainting?.GetAwaiter().GetResult() ?? GeneratedTextures.PaintGround(GroundTextureSize))
        {
            groundPainting = null;
            groundTexture = GeneratedTextures.Ground(ground);
        }

        softDot = GeneratedTextures.SoftDot(64);
        for (var i = 0; i < materials.Length; i++)
        {
            // Each material gets its own maps, but all share one shader, which is why shader.Load
            // has to come first. The plain and ring materials keep raylib's default texture; only
            // ground and shadow are given their own below.
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Shader = shader.Shader;
        }

        materials[PartBatcher.GroundMaterial].Maps[(int)MaterialMapIndex.Albedo].Texture = groundTexture;
        materials[PartBatcher.ShadowMaterial].Maps[(int)MaterialMapIndex.Albedo].Texture = softDot;
        loaded = true;
    }

    /// <summary>Changes render scale, mesh smoothness, fog, shadows, particle counts and trail smoothness.</summary>
    public void SetQuality(QualitySettings quality)
    {
        ArgumentNullException.ThrowIfNull(quality);
        // Compared before the field is replaced, since rebuilding the meshes is needed only when
        // their segment count differs. The other settings are read afresh in each frame, and a
        // change made before loading is picked up by Load from Draw.
        var segmentsChanged = quality.MeshSegments != this.quality.MeshSegments;
        this.quality = quality;
        if (loaded && segmentsChanged)
        {
            meshes.Build(quality.MeshSegments);
        }
    }

    /// <summary>Clears and draws the whole 3D world; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameEngine engine, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!loaded)
        {
            Load(quality);
        }

        // A window can report a size of zero, for instance when minimised; at least one pixel
        // keeps the aspect division and the render target's size valid.
        screenWidth = Math.Max(screenWidth, 1);
        screenHeight = Math.Max(screenHeight, 1);
        var scaled = quality.RenderScale < 0.999f;
        // Compiled when first needed: only the top quality level on a window without multisampling uses it.
        var smooth = SmoothEdges && quality.Level >= QualitySettings.LevelCount - 1 && smoothing.Load(log);
        // Either reason sends the world to a texture first. With a render scale of 0.75, a 1920 by
        // 1080 window is drawn at 1440 by 810 and stretched back; with smoothing alone the texture
        // has the window's own size.
        var offScreen = scaled || smooth;
        var width = scaled ? Math.Max(1, (int)(screenWidth * quality.RenderScale)) : screenWidth;
        var height = scaled ? Math.Max(1, (int)(screenHeight * quality.RenderScale)) : screenHeight;
        if (DrawRecorder.Current is { } recorder)
        {
            recorder.Quality(quality.Level);
            recorder.NameTexture(groundTexture.Id, DrawTexture.Ground);
            recorder.NameTexture(softDot.Id, DrawTexture.SoftDot);
        }

        if (offScreen)
        {
            EnsureTarget(width, height);
            Raylib.BeginTextureMode(target);
            DrawRecorder.Current?.BeginTarget(width, height);
        }

        var camera = engine.Render.MainCamera;
        // Without a main camera the frame is just the clear colour, and Camera keeps the values of
        // the last frame that had one.
        HasCamera = camera is not null;
        var background = camera?.Background ?? NoCameraBackground;
        Raylib.ClearBackground(background.ToRaylib());
        DrawRecorder.Current?.Clear(background.ToRaylib());
        if (camera is not null)
        {
            now = engine.Time.Time;
            SetUpCamera(camera, width, height);
            DrawSky(background, width, height);
            DrawWorld(engine.Render, background);
        }

        if (offScreen)
        {
            Raylib.EndTextureMode();
            // Render textures are stored bottom row first, so the negative height flips the
            // picture upright when it is copied to the window.
            var source = new Rectangle(0f, 0f, width, -height);
            var destination = new Rectangle(0f, 0f, screenWidth, screenHeight);
            if (smooth)
            {
                smoothing.Draw(target.Texture, source, destination);
            }
            else
            {
                Raylib.DrawTexturePro(target.Texture, source, destination, Vector2.Zero, 0f, Color.White);
            }

            DrawRecorder.Current?.EndTarget(smooth);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (groundPainting is { } painting)
        {
            // Painted for a window that never drew: its pixels go now, once the painting is done.
            groundPainting = null;
            // Continues only after a successful painting, so reading Result neither blocks nor
            // throws; a failed one left no picture to free.
            painting.ContinueWith(static t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }

        if (!loaded)
        {
            return;
        }

        // Everything from here on was created by Load or Draw and needs the window's graphics
        // context, so Dispose must run before the window closes.
        ReleaseTarget();
        smoothing.Dispose();
        for (var i = 0; i < materials.Length; i++)
        {
            // The maps belong to each material; the shader and textures are shared and unloaded once below.
            Raylib.MemFree(materials[i].Maps);
            materials[i] = default;
        }

        meshes.Dispose();
        shader.Dispose();
        Raylib.UnloadTexture(groundTexture);
        Raylib.UnloadTexture(softDot);
        loaded = false;
    }

    /// <summary>
    /// Whether the top quality level smooths the world's edges in a pass of its own: set when the window is not
    /// multisampled because multisampling costs more on this renderer.
    /// </summary>
    public bool SmoothEdges { get; set; }

    /// <summary>Leaves the view still when a hit asks it to shake (the player's "reduce motion" setting).</summary>
    public bool ReduceMotion { get; set; }

    // A quick, decaying wobble in the camera's own plane.
    private Vector3 ShakeOffset(RenderWorld render, double now, Gravesteel.Engine.Objects.Transform transform)
    {
        var strength = ReduceMotion ? 0f : render.ShakeRemaining(now);
        if (strength <= 0f)
        {
            return Vector3.Zero;
        }

        var t = (float)(now - render.ShakeStartedAt);
        // The weights 0.6 and 0.4 add up to 1, so each axis stays within plus or minus strength.
        // The two unrelated frequencies per axis keep the path from looking like a plain swing.
        var x = MathF.Sin(t * 71f) * 0.6f + MathF.Sin(t * 43f) * 0.4f;
        var y = MathF.Sin(t * 59f + 1.3f) * 0.6f + MathF.Sin(t * 37f) * 0.4f;
        return ((transform.Right * x) + (transform.Up * y)) * strength;
    }

    /// <summary>
    /// Derives every view field from the engine's camera. The shake moves only the eye and leaves
    /// the direction alone; it runs on RealTime, whereas flicker, stars and particles follow now,
    /// taken from Time.
    /// </summary>
    private void SetUpCamera(EngineCamera camera, int width, int height)
    {
        var transform = camera.Transform;
        eye = transform.Position + ShakeOffset(camera.Engine.Render, camera.Engine.Time.RealTime, transform);
        forward = transform.Forward;
        up = transform.Up;
        right = Vector3.Cross(forward, up);
        // The angle widens on narrow windows, so the tangents must come from this value and not
        // from camera.FieldOfView. A 60 degree view at 4:3 becomes about 75 degrees; culling with
        // the unwidened angle would drop objects at the edges.
        var fov = ViewAngle.VerticalDegrees(camera.FieldOfView, width, height);
        Camera = new Camera3D(eye, eye + forward, up, fov, CameraProjection.Perspective);
        tanHalfY = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        tanHalfX = tanHalfY * width / height;
        // Near stays above zero and far at least one unit beyond it, as the projection divides by
        // their difference. The planes are set before DrawWorld calls BeginMode3D, which builds
        // its projection from them.
        nearPlane = Math.Max(camera.NearPlane, 0.01f);
        farPlane = Math.Max(camera.FarPlane, nearPlane + 1f);
        Rlgl.SetClipPlanes(nearPlane, farPlane);
    }

    /// <summary>A gradient from deep night above to the fog colour at the horizon, where distant ground melts into it.</summary>
    private void DrawSky(Colour background, int width, int height)
    {
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        // Projects the level direction to a screen row counted from the top. With height 720, a 60
        // degree view and the camera pitched 10 degrees up, it is 360 + 0.176 / 0.577 * 360, about
        // row 470. Looking far enough down makes it zero or less, and the clear colour then fills
        // the whole screen.
        var horizon = (int)((height * 0.5f) + (MathF.Tan(pitch) / tanHalfY * height * 0.5f));
        var top = background.Lerp(Colour.Black, 0.55f).ToRaylib();
        var low = background.ToRaylib();
        if (horizon > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(horizon, height), top, low);
            DrawRecorder.Current?.Gradient(0, 0, width, Math.Min(horizon, height), top, low);
        }
    }

    /// <summary>
    /// Runs in three stages: gather parts and lights from the visuals, choose the lights, then
    /// draw. Nothing gathered reaches the screen until a Flush, so a new kind of part must be added
    /// before the Flush of its material.
    /// </summary>
    private void DrawWorld(RenderWorld world, Colour background)
    {
        Raylib.BeginMode3D(Camera);
        DrawRecorder.Current?.Begin3D(Camera, nearPlane, farPlane);
        DrawStars(background);

        var fog = quality.Fog ? FogDensity : 0f;
        shader.SetFrame(world.LightDirection, ToVector(world.LightColour), ToVector(world.AmbientColour), eye, ToVector(background), fog);
        batcher.BeginFrame();
        lightCount = 0;
        // Needs a pass of its own because a fighter may stand before its sword in the list, and
        // AddFigure must already know whether to draw the built-in one.
        FindArmedFigures(world.Visuals);

        var visuals = world.Visuals;
        for (var i = 0; i < visuals.Count; i++)
        {
            var visual = visuals[i];
            if (visual.IsDrawn)
            {
                AddVisual(visual);
            }
        }

        // Comes after the loop, when all lanterns in view are known, and before the first Flush,
        // because the shader must hold the lights when the solid parts are drawn.
        ChooseLights();
        batcher.Flush(meshes, materials, shader, PartBatcher.PlainMaterial, PartBatcher.GroundMaterial);

        // See-through things: they test depth but write none, so they never hide each other.
        FlushBatch();
        DepthMask(false);
        batcher.Flush(meshes, materials, shader, PartBatcher.ShadowMaterial, PartBatcher.ShadowMaterial);
        BeginBlend(BlendMode.Additive);
        batcher.Flush(meshes, materials, shader, PartBatcher.RingMaterial, PartBatcher.RingMaterial);
        DrawGlows();
        DrawTrails(world.Trails);
        EndBlend();
        DrawParticles(world.ParticleEffects);
        FlushBatch();
        DepthMask(true);
        Raylib.EndMode3D();
        DrawRecorder.Current?.End3D();
    }

    /// <summary>
    /// Sends raylib's pending billboards and triangles to the graphics card. They are drawn with
    /// whatever state holds at that moment, so this must come before a change of depth mask or
    /// culling, or earlier shapes would take on the new state.
    /// </summary>
    private static void FlushBatch()
    {
        Rlgl.DrawRenderBatchActive();
        DrawRecorder.Current?.Flush();
    }

    /// <summary>
    /// Like the helpers around it, this changes the state and reports it to the active
    /// DrawRecorder, if there is one. Calling Rlgl directly elsewhere would leave the recording out
    /// of step with the screen.
    /// </summary>
    private static void DepthMask(bool on)
    {
        if (on)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }

        DrawRecorder.Current?.DepthMask(on);
    }

    private static void Culling(bool on)
    {
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }

        DrawRecorder.Current?.Culling(on);
    }

    /// <summary>
    /// Needs no FlushBatch first: raylib draws its pending batch itself when the blend mode
    /// changes. EndBlend returns to ordinary alpha blending.
    /// </summary>
    private static void BeginBlend(BlendMode mode)
    {
        Raylib.BeginBlendMode(mode);
        DrawRecorder.Current?.Blend((int)mode);
    }

    private static void EndBlend()
    {
        Raylib.EndBlendMode();
        DrawRecorder.Current?.Blend(-1);
    }

    private void Billboard(Vector3 centre, float size, Color tint)
    {
        Raylib.DrawBillboard(Camera, softDot, centre, size, tint);
        DrawRecorder.Current?.Billboard(softDot.Id, centre, size, tint);
    }

    /// <summary>
    /// Sorts a visual by kind: figures are posed on a skeleton, swords and ground have their own
    /// sizing, and everything else is a prop scaled by its Size. Parts outside the view are dropped
    /// here, except for the ground, which is added without a test.
    /// </summary>
    private void AddVisual(ModelVisual visual)
    {
        var kind = visual.Kind;
        var world = visual.Transform.LocalToWorld;
        switch (kind)
        {
            case ModelKinds.Fighter:
            case ModelKinds.Zombie:
                AddFigure(visual, world);
                return;
            case ModelKinds.Sword:
                {
                    var model = Matrix4x4.CreateScale(visual.Size.Y > 0f ? visual.Size.Y : 1f) * world;
                    if (InView(Vector3.Transform(new Vector3(0f, 0.45f, 0f), model), 0.7f * visual.Size.Y * MaxScale(visual)))
                    {
                        AddParts(ModelCatalogue.Sword, model, visual.Primary, visual.Secondary, visual.IsHighlighted);
                    }

                    return;
                }

            case ModelKinds.Ground:
                {
                    var size = visual.Size;
                    var model = Matrix4x4.CreateScale(size.X, 1f, size.Z) * world;
                    batcher.Add(PartShape.Quad, visual.Primary.ToRaylib(), 0f, PartBatcher.GroundMaterial, model);

                    // A plain skirt of the same grass runs on under the fog, so the field has no visible edge.
                    var skirt = Matrix4x4.CreateScale(size.X * 8f, 1f, size.Z * 8f) * Matrix4x4.CreateTranslation(0f, -0.03f, 0f) * world;
                    // Uses the plain material, so the ground picture is not stretched over eight
                    // times its width, and sits 0.03 lower so the two surfaces do not flicker
                    // through each other. The colour is the fixed ground average; the visual's
                    // Primary has no effect on it.
                    batcher.Add(PartShape.Quad, Tint.Fixed(GeneratedTextures.GroundAverage).Resolve(visual.Primary, visual.Primary).ToRaylib(), 0f, PartBatcher.PlainMaterial, skirt);
                    return;
                }
        }

        var parts = ModelCatalogue.Prop(kind);
        if (parts is null)
        {
            // Add returns true only for a kind not seen before, so an unknown kind is logged once
            // and not for each visual in each frame.
            if (warnedKinds.Add(kind))
            {
                log.Warning($"No model of kind \"{kind}\" (on \"{visual.SceneObject.Name}\"); drawing a box.");
            }

            parts = ModelCatalogue.Box;
        }

        var centred = ModelCatalogue.IsCentred(kind);
        var propModel = Matrix4x4.CreateScale(visual.Size) * world;
        // Prop meshes fill a unit box, either around the origin or standing on it, so the middle
        // is at height 0 or 0.5 before scaling. The culling radius is half the box's diagonal: a
        // Size of (2, 1, 2) has length 3 and gives 1.5, times the largest world scale.
        var centre = Vector3.Transform(centred ? Vector3.Zero : new Vector3(0f, 0.5f, 0f), propModel);
        if (!InView(centre, 0.5f * visual.Size.Length() * MaxScale(visual)))
        {
            return;
        }

        AddParts(parts, propModel, visual.Primary, visual.Secondary, visual.IsHighlighted);
        if (kind == ModelKinds.Lantern)
        {
            AddLantern(visual, propModel);
        }
    }

    /// <summary>
    /// Culls, poses and batches one figure, then lays its shadow and ring. The scale is the
    /// visual's height relative to the skeleton's natural height, times the largest world scale,
    /// and sizes the culling sphere, shadow and ring alike.
    /// </summary>
    private void AddFigure(ModelVisual visual, in Matrix4x4 world)
    {
        var figureToWorld = FigureSkeleton.FigureScale(visual.Size) * world;
        var scale = (visual.Size.Y > 0f ? visual.Size.Y / FigureSkeleton.NaturalHeight : 1f) * MaxScale(visual);
        var feet = Vector3.Transform(Vector3.Zero, world);
        if (!InView(Vector3.Transform(new Vector3(0f, 0.9f, 0f), figureToWorld), 1.5f * scale))
        {
            return;
        }

        // Figures that stand small on screen take the coarser meshes: a crowd costs geometry, not pixels.
        var distance = Vector3.Distance(feet, eye);
        // Compares the figure's height with 14 percent of the height visible at its distance. In a
        // 60 degree view a figure 1.8 tall switches to the coarser meshes beyond about 11 units.
        var distant = FigureSkeleton.NaturalHeight * scale < distance * tanHalfY * 2f * DistantScreenShare;

        // Fills bones, which AddBoneParts and the pelvis lookup below read, so it must run before
        // them.
        FigurePoser.PoseVisual(visual, visual.SceneObject.GetComponent<AnimationController>(), bones);
        var highlighted = visual.IsHighlighted;
        var parts = visual.Kind == ModelKinds.Zombie ? ModelCatalogue.Zombie : ModelCatalogue.Fighter;
        AddBoneParts(parts, figureToWorld, visual.Primary, visual.Secondary, distant, highlighted);
        // The fighter's own sword is left out when a separate sword visual follows its right hand;
        // otherwise it would hold two.
        if (visual.Kind == ModelKinds.Fighter && !armedFigures.Contains(visual.SceneObject))
        {
            AddBoneParts(ModelCatalogue.FighterSword, figureToWorld, visual.Primary, visual.Secondary, distant, highlighted);
        }

        // Both follow the pelvis, so they slide under a falling or rolling body.
        var pelvis = Vector3.Transform(bones[(int)FigureBone.Pelvis].Translation, figureToWorld);
        if (quality.BlobShadows)
        {
            var height = MathF.Max(0f, pelvis.Y - feet.Y);
            // The shadow widens as the body sinks. At scale 1 it is 1.65 across with the pelvis at
            // foot height, 1.4 at 0.45 above and 1.15 from 0.9 upwards.
            var spread = (1.15f + (0.5f * MathF.Max(0f, 1f - (height / (0.9f * scale))))) * scale;
            // Built in world space from the pelvis's X and Z and the feet's Y, so it lies flat
            // however the body turns. The 0.02 lift keeps it clear of the ground, and the ring
            // sits 0.01 higher again.
            var shadow = Matrix4x4.CreateScale(spread, 1f, spread) * Matrix4x4.CreateTranslation(pelvis.X, feet.Y + 0.02f, pelvis.Z);
            batcher.Add(PartShape.Quad, new Color(0, 0, 0, 175), 1f, PartBatcher.ShadowMaterial, shadow);
        }

        // The ring is shaped by the lighting shader; raylib's default one would draw a plain square.
        if (highlighted && shader.IsLit)
        {
            var spread = 1.7f * scale;
            var ring = Matrix4x4.CreateScale(spread, 1f, spread) * Matrix4x4.CreateTranslation(pelvis.X, feet.Y + 0.03f, pelvis.Z);
            batcher.Add(PartShape.Quad, RingColour, 1f, PartBatcher.RingMaterial, ring);
        }
    }

    private void AddBoneParts(ModelPiece[] parts, in Matrix4x4 figureToWorld, Colour primary, Colour secondary, bool distant, bool highlighted)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            // Row-vector order, read left to right: the part's place on its bone, the bone's place
            // in the figure, then the figure's place in the world. Swapping factors would turn
            // parts about the wrong origin.
            var toWorld = part.Local * bones[(int)part.Bone] * figureToWorld;
            batcher.Add(part.Shape, part.Tint.Resolve(primary, secondary).ToRaylib(), part.Glow, PartBatcher.PlainMaterial, toWorld, distant, highlighted);
        }
    }

    private void AddParts(ModelPiece[] parts, in Matrix4x4 model, Colour primary, Colour secondary, bool highlighted)
    {
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            batcher.Add(part.Shape, part.Tint.Resolve(primary, secondary).ToRaylib(), part.Glow, PartBatcher.PlainMaterial, part.Local * model, highlighted: highlighted);
        }
    }

    /// <summary>
    /// Records a lantern's light for ChooseLights and DrawGlows. Once MaxLights are held, further
    /// lanterns add neither light nor glow, though their models are still drawn.
    /// </summary>
    private void AddLantern(ModelVisual visual, in Matrix4x4 model)
    {
        if (lightCount == MaxLights)
        {
            return;
        }

        var flame = Vector3.Transform(ModelCatalogue.LanternFlame, model);
        var seed = (visual.SceneObject.CreationIndex % 97) * 0.37;
        // Swings between 0.8 and 1.0 of full strength. The seed, taken from the object's creation
        // index, shifts the phase so that lanterns do not pulse together.
        var flicker = 0.9f + (0.06f * MathF.Sin((float)((now * 11.0) + seed))) + (0.04f * MathF.Sin((float)((now * 23.0) + (seed * 3.0))));
        // A lantern 1.6 tall reaches 7.5 units and one 0.8 tall reaches 3.75; the floor of 0.3
        // keeps tiny ones at 2.25 before world scale.
        var reach = 7.5f * MathF.Max(visual.Size.Y / 1.6f, 0.3f) * MaxScale(visual);
        lightPositions[lightCount] = new Vector4(flame, reach);
        lightColours[lightCount] = ToVector(visual.Secondary) * (1.15f * flicker);
        lightCount++;
    }

    /// <summary>The four lanterns nearest where the camera looks light the world; every lantern still glows.</summary>
    private void ChooseLights()
    {
        // The lowest level sends the shader no point lights; the lanterns' glows are still drawn
        // from the gathered list.
        if (quality.Level == 0)
        {
            shader.SetPointLights(default, default);
            return;
        }

        var focus = eye + (forward * 10f);
        for (var i = 0; i < lightCount; i++)
        {
            var p = lightPositions[i];
            lightScores[i] = Vector3.DistanceSquared(new Vector3(p.X, p.Y, p.Z), focus);
        }

        var chosen = 0;
        for (; chosen < LitShader.MaxPointLights && chosen < lightCount; chosen++)
        {
            // Picks the nearest light not yet taken; a score of -1 marks a taken one, which works
            // because squared distances are never negative. As chosen is below lightCount, an
            // untaken light remains for best.
            var best = -1;
            for (var i = 0; i < lightCount; i++)
            {
                if (lightScores[i] >= 0f && (best < 0 || lightScores[i] < lightScores[best]))
                {
                    best = i;
                }
            }

            chosenPositions[chosen] = lightPositions[best];
            chosenColours[chosen] = lightColours[best];
            lightScores[best] = -1f;
        }

        shader.SetPointLights(chosenPositions.AsSpan(0, chosen), chosenColours.AsSpan(0, chosen));
    }

    private void DrawGlows()
    {
        for (var i = 0; i < lightCount; i++)
        {
            var p = lightPositions[i];
            var colour = lightColours[i];
            var tint = new Color((byte)Math.Clamp(colour.X * 150f, 0f, 255f), (byte)Math.Clamp(colour.Y * 150f, 0f, 255f), (byte)Math.Clamp(colour.Z * 150f, 0f, 255f), (byte)255);
            var position = new Vector3(p.X, p.Y, p.Z);
            // Two additive discs make a wide halo and a small bright core. For a reach of 7.5 they
            // are 1.5 and about 0.5 units in size.
            Billboard(position, p.W * 0.2f, tint);
            Billboard(position, p.W * 0.07f, new Color(tint.R, tint.G, tint.B, (byte)200));
        }
    }

    private void DrawTrails(IReadOnlyList<Trail> trails)
    {
        FlushBatch();
        // The ribbon can show either face to the camera depending on the swing's direction, so
        // culling is off while it is drawn. The flushes on both sides keep that from affecting
        // other shapes.
        Culling(false);
        for (var i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (trail.IsShown && !trail.IsDestroyed && trail.Count >= 2)
            {
                DrawTrail(trail);
            }
        }

        FlushBatch();
        Culling(true);
    }

    /// <summary>A camera-facing ribbon through the trail's points, smoothed to the quality's segment count, widest and brightest at the newest point.</summary>
    private void DrawTrail(Trail trail)
    {
        if (trailPoints.Length < trail.Count)
        {
            trailPoints = new TrailPoint[Math.Max(trail.Count, trailPoints.Length * 2)];
        }

        var count = trail.CopyTo(trailPoints);
        var length = 0f;
        for (var i = 1; i < count; i++)
        {
            length += Vector3.Distance(trailPoints[i - 1].Position, trailPoints[i].Position);
        }

        // A slow blade leaves a short, thin trail rather than a flat flag.
        var reach = Math.Clamp(length / 0.6f, 0f, 1f);
        if (reach < 0.05f)
        {
            return;
        }

        var segments = Math.Max(quality.TrailSegments, 2);
        if (ribbon.Length < segments + 1)
        {
            ribbon = new Vector3[segments + 1];
        }

        for (var s = 0; s <= segments; s++)
        {
            // Spreads the samples evenly over the point indices. With 5 points and 16 segments,
            // sample 6 falls at 1.5, halfway between points 1 and 2.
            ribbon[s] = CatmullRom(trailPoints, count, s * (count - 1) / (float)segments);
        }

        var colour = trail.Colour;
        var halfWidth = MathF.Max(trail.Width, 0.005f) * 0.5f * reach;
        // Makes room for the ribbon's two triangles per segment before the first corner is sent.
        Rlgl.CheckRenderBatchLimit(segments * 6);
        Rlgl.Begin(DrawMode.Triangles);
        var previousLeft = Vector3.Zero;
        var previousRight = Vector3.Zero;
        var previousAlpha = (byte)0;
        for (var s = 0; s <= segments; s++)
        {
            var u = s / (float)segments;
            var p = ribbon[s];
            var tangent = ribbon[Math.Min(s + 1, segments)] - ribbon[Math.Max(s - 1, 0)];
            // Perpendicular to both the ribbon and the line of sight, which turns its flat side to
            // the eye. Where the two are nearly parallel, the cross product vanishes; a zero side
            // then pinches the ribbon there instead of normalising a zero vector.
            var side = Vector3.Cross(tangent, p - eye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (halfWidth * (0.15f + (0.85f * u))) : Vector3.Zero;
            var left = p - side;
            var rightEdge = p + side;
            // Newer points have a larger u, and squaring it makes the tail fade quickly: halfway
            // along, a trail with alpha 200 at full reach has 50.
            var alpha = (byte)Math.Clamp(colour.A * u * u * reach, 0f, 255f);
            if (s > 0)
            {
                Corner(previousLeft, previousAlpha);
                Corner(previousRight, previousAlpha);
                Corner(rightEdge, alpha);
                Corner(previousLeft, previousAlpha);
                Corner(rightEdge, alpha);
                Corner(left, alpha);
            }

            previousLeft = left;
            previousRight = rightEdge;
            previousAlpha = alpha;
        }

        Rlgl.End();
        DrawRecorder.Current?.EndTriangles();

        void Corner(Vector3 at, byte alpha)
        {
            // The colour is dimmed by alpha here, and additive blending multiplies by alpha again,
            // so faint parts fade out faster. Red 200 at alpha 51 is sent as 40.
            var r = (byte)(colour.R * alpha / 255);
            var g = (byte)(colour.G * alpha / 255);
            var b = (byte)(colour.B * alpha / 255);
            Rlgl.Color4ub(r, g, b, alpha);
            Rlgl.Vertex3f(at.X, at.Y, at.Z);
            DrawRecorder.Current?.Corner(at, r, g, b, alpha);
        }
    }

    /// <summary>Bright bursts (sparks, glints) add light; dark ones (blood, dust) are drawn over the world.</summary>
    private void DrawParticles(IReadOnlyList<ParticleEffect> effects)
    {
        BeginBlend(BlendMode.Additive);
        DrawParticles(effects, bright: true);
        EndBlend();
        DrawParticles(effects, bright: false);
    }

    private void DrawParticles(IReadOnlyList<ParticleEffect> effects, bool bright)
    {
        var fraction = Math.Clamp(quality.ParticleFraction, 0f, 1f);
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect.IsDestroyed)
            {
                continue;
            }

            for (var b = 0; b < effect.BurstCount; b++)
            {
                var burst = effect.GetBurst(b);
                var colour = burst.Colour;
                // Brightness is a weighted mean of the channels in whole numbers, and above 150
                // counts as bright. Red 232, green 179, blue 60 gives 183, so it is drawn in the
                // additive pass only; each live burst belongs to exactly one pass.
                if (!burst.IsAliveAt(now) || (((colour.R * 3) + (colour.G * 6) + colour.B) / 10 > 150) != bright)
                {
                    continue;
                }

                var age = burst.AgeAt(now);
                // No particle's path is followed here: the sphere grows by the starting speed
                // times age, plus one unit for the particles' own size.
                if (!InView(burst.Origin, (burst.StartSpeed * age) + 1f))
                {
                    continue;
                }

                var life = age / burst.Lifetime;
                var fade = 1f - life;
                var size = burst.Size * (bright ? 1.2f - life : 1.3f - (0.5f * life));
                // Rounds up, so a burst that has particles keeps at least one at any quality: 10
                // particles at a fraction of 0.25 become 3.
                var count = burst.Count == 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(burst.Count * fraction));
                var tint = colour.ToRaylib(fade * fade);
                for (var i = 0; i < count; i++)
                {
                    Billboard(burst.ParticlePosition(i, age), size, tint);
                }
            }
        }
    }

    /// <summary>Faint stars fixed to the sky's directions, drawn behind everything.</summary>
    private void DrawStars(Colour background)
    {
        // Keeps the stars inside the far plane, or they would be clipped. Their size grows with
        // the distance, so they look equally large for any far plane.
        var distance = MathF.Min(farPlane * 0.8f, 150f);
        var size = distance * 0.004f;
        var brightness = (byte)Math.Clamp(140 + (background.B / 2), 0, 255);
        // Without depth writes the world drawn later covers the stars, however near they are
        // placed. The flush below must come before writes are switched on again, since the
        // billboards wait in the batch until then.
        DepthMask(false);
        for (var i = 0; i < stars.Length; i++)
        {
            var direction = stars[i];
            if (Vector3.Dot(direction, forward) < 0.2f)
            {
                continue;
            }

            // Swings from a tenth of the brightness to all of it; the star's index sets one of
            // five speeds and shifts the phase.
            var twinkle = (byte)(brightness * (0.55f + (0.45f * MathF.Sin((float)(now * (0.7 + (i % 5 * 0.3))) + i))));
            Billboard(eye + (direction * distance), size * (1f + (i % 3)), new Color(twinkle, twinkle, (byte)Math.Min(twinkle + 30, 255), twinkle));
        }

        FlushBatch();
        DepthMask(true);
    }

    /// <summary>
    /// Places the stars as unit directions; DrawStars adds the eye position, so they do not shift
    /// as the camera moves. The fixed seed gives the same sky on each run.
    /// </summary>
    private void PlaceStars()
    {
        var random = new Random(1907);
        for (var i = 0; i < stars.Length; i++)
        {
            var azimuth = random.NextSingle() * MathF.PI * 2f;
            // An even spread of heights, not of angles, covers the dome evenly and avoids crowding
            // overhead. The least height of 0.03 keeps stars about 1.7 degrees above the horizon.
            var elevation = MathF.Asin(0.03f + (0.97f * random.NextSingle()));
            stars[i] = new Vector3(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));
        }
    }

    private void FindArmedFigures(IReadOnlyList<ModelVisual> visuals)
    {
        armedFigures.Clear();
        for (var i = 0; i < visuals.Count; i++)
        {
            var visual = visuals[i];
            // A hidden sword, one on another bone, or one whose holder is destroyed does not
            // count, and the fighter then shows its built-in sword.
            if (visual.Kind == ModelKinds.Sword && visual.IsDrawn
                && visual.SceneObject.GetComponent<BoneFollower>() is { Bone: FigureBone.HandR, Target: { IsDestroyed: false } holder })
            {
                armedFigures.Add(holder);
            }
        }
    }

    /// <summary>
    /// Tests a sphere against the view and may accept one just outside a corner, but keeps any that
    /// touches the view. The sides open with depth, so the radius is widened by the slant of the
    /// edge: with tanHalfX at 1, a radius of 1 allows 1.41 sideways.
    /// </summary>
    private bool InView(Vector3 centre, float radius)
    {
        var offset = centre - eye;
        var depth = Vector3.Dot(offset, forward);
        if (depth < -radius || depth - radius > farPlane)
        {
            return false;
        }

        var x = MathF.Abs(Vector3.Dot(offset, right));
        var y = MathF.Abs(Vector3.Dot(offset, up));
        return x <= (depth * tanHalfX) + (radius * MathF.Sqrt(1f + (tanHalfX * tanHalfX)))
            && y <= (depth * tanHalfY) + (radius * MathF.Sqrt(1f + (tanHalfY * tanHalfY)));
    }

    /// <summary>
    /// Keeps the texture until the wanted size changes, then frees the old one before making the
    /// new one. Bilinear filtering smooths the stretch to the window's size.
    /// </summary>
    private void EnsureTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height)
        {
            return;
        }

        ReleaseTarget();
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    private void ReleaseTarget()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
    }

    /// <summary>
    /// Interpolates through the points themselves, so the ribbon passes through each recorded
    /// position. It needs at least two points, which DrawTrails checks, and repeats the end points
    /// where a neighbour is missing.
    /// </summary>
    private static Vector3 CatmullRom(TrailPoint[] points, int count, float at)
    {
        // Stops at the last segment's start, so the far end is reached with t at 1: for 5 points,
        // 4.0 gives i = 3 and t = 1, which is point 4.
        var i = Math.Clamp((int)at, 0, count - 2);
        var t = at - i;
        var p0 = points[Math.Max(i - 1, 0)].Position;
        var p1 = points[i].Position;
        var p2 = points[i + 1].Position;
        var p3 = points[Math.Min(i + 2, count - 1)].Position;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    /// <summary>
    /// Uses absolute values, so a mirrored object still gets a positive radius, and the largest
    /// axis, so unevenly scaled objects are not culled too early.
    /// </summary>
    private static float MaxScale(ModelVisual visual)
    {
        var s = visual.Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    /// <summary>
    /// Maps channels from 0 to 255 onto 0 to 1 for the shader and drops alpha.
    /// </summary>
    private static Vector3 ToVector(Colour colour) => new(colour.R / 255f, colour.G / 255f, colour.B / 255f);
}
