using System.Numerics;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Desktop.Rendering.DrawLists;
using Gravesteel.Engine;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.UI;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// Draws the engine's UI over the 3D world each frame: world-space canvases first (billboards projected through
/// the camera and scaled by distance, the farthest first), then screen-space canvases bottom to top, every item
/// scaled from UI units to window pixels and clipped to its clip rectangle. Call <see cref="Load"/> once the
/// window is open and <see cref="Draw"/> between BeginDrawing and EndDrawing, after the world.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly ILog log;
    private readonly List<UiDrawItem> screenItems = new(256);
    private readonly List<UiDrawItem> worldItems = new(64);
    private readonly List<WorldRun> runs = new(16);
    private readonly UiText text;
    private readonly UiAtlas atlas;
    private readonly ScissorState scissor = new();
    private readonly WidgetPainter painter;
    private bool loaded;
    private bool reportedFailure;

    public UiRenderer(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        text = new UiText(log);
        var icons = new IconPainter();
        atlas = new UiAtlas(icons);
        painter = new WidgetPainter(log, text, icons, new UiBrush(atlas, icons), scissor);
    }

    /// <summary>Loads the UI font; needs the window. Falls back to raylib's built-in font with a warning.</summary>
    public void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        text.Load(FontLocator.Find(), atlas);
    }

    public void Draw(GameEngine engine, UiScaling scaling, Camera3D camera)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!loaded)
        {
            Load();
        }

        var shapesTexture = Raylib.GetShapesTexture();
        var shapesRectangle = Raylib.GetShapesTextureRectangle();
        var recorder = DrawRecorder.Current;
        if (recorder is not null)
        {
            text.Describe(recorder);
            if (atlas.IsValid)
            {
                recorder.NameTexture(atlas.Texture.Id, DrawTexture.Atlas);
            }
        }

        try
        {
            // Stamps asked for last frame are drawn into the atlas now, not at the end of the frame that asked:
            // that frame was shown without waiting for them, and this one has them either way. Drawing into the
            // atlas is no part of the picture on screen, so a recorded frame leaves it out.
            recorder?.Suspend();
            atlas.RenderPending();
            recorder?.Resume();
            text.ShareTextureWithShapes();
            painter.BeginFrame(engine.Time.FrameCount, engine.Time.RealTime);
            engine.Ui.CollectWorldDrawList(worldItems);
            DrawWorld(camera);
            engine.Ui.CollectDrawList(screenItems);
            DrawScreen(scaling);
            scissor.Reset();
            text.Sweep(engine.Time.FrameCount);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(e);
        }
        finally
        {
            scissor.Reset();
            Raylib.SetShapesTexture(shapesTexture, shapesRectangle);
            recorder?.Resume();
            recorder?.ShapesTexture(shapesTexture.Id, shapesRectangle);

            // The UI is on screen when this returns, so a screenshot taken before EndDrawing holds it.
            Rlgl.DrawRenderBatchActive();
            recorder?.Flush();
        }
    }

    public void Dispose()
    {
        text.Dispose();
        atlas.Dispose();
    }

    /// <summary>One report: a broken widget must not flood the log every frame.</summary>
    private void Report(Exception e)
    {
        if (!reportedFailure)
        {
            reportedFailure = true;
            log.Error($"UI drawing failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static bool ClipCoversCanvas(in UiDrawItem item)
    {
        var size = item.Canvas.LayoutSize;
        var clip = item.Clip;
        return clip.X <= 0.01f && clip.Y <= 0.01f && clip.Right >= size.X - 0.01f && clip.Bottom >= size.Y - 0.01f;
    }

    private void DrawScreen(UiScaling scaling)
    {
        var view = new UiFrame(Vector2.Zero, scaling.Scale);
        for (var i = 0; i < screenItems.Count; i++)
        {
            DrawItem(screenItems[i], view);
        }
    }

    private void DrawItem(in UiDrawItem item, UiFrame view)
    {
        var covers = ClipCoversCanvas(item);
        scissor.SetItemClip(!covers, covers ? default : view.ToPixels(item.Clip));
        if (scissor.IsEmpty)
        {
            return;
        }

        try
        {
            painter.Draw(item, view);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(e);
        }
    }

    private void DrawWorld(Camera3D camera)
    {
        runs.Clear();
        if (worldItems.Count == 0)
        {
            return;
        }

        var screenWidth = Raylib.GetScreenWidth();
        var screenHeight = Raylib.GetScreenHeight();
        var orthographic = camera.Projection == CameraProjection.Orthographic;
        var start = 0;
        while (start < worldItems.Count)
        {
            var canvas = worldItems[start].Canvas;
            var end = start + 1;
            while (end < worldItems.Count && ReferenceEquals(worldItems[end].Canvas, canvas))
            {
                end++;
            }

            var position = canvas.SceneObject.Transform.Position;
            var depth = BillboardMath.Depth(position, camera.Position, camera.Target);
            if (orthographic || depth > BillboardMath.NearestDepth)
            {
                var pixelsPerUnit = BillboardMath.PixelsPerWorldUnit(depth, camera.FovY, orthographic, screenHeight) * canvas.Scale;
                var size = canvas.LayoutSize * pixelsPerUnit;
                var origin = Raylib.GetWorldToScreen(position, camera) - (size / 2f);
                var onScreen = origin.X < screenWidth && origin.Y < screenHeight && origin.X + size.X > 0f && origin.Y + size.Y > 0f;
                if (size.X >= 2f && onScreen)
                {
                    Insert(new WorldRun(start, end, depth, new UiFrame(origin, pixelsPerUnit)));
                }
            }

            start = end;
        }

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            for (var i = run.Start; i < run.End; i++)
            {
                DrawItem(worldItems[i], run.View);
            }
        }
    }

    /// <summary>Keeps the runs farthest first, so nearer billboards draw over farther ones.</summary>
    private void Insert(WorldRun run)
    {
        var at = runs.Count;
        while (at > 0 && runs[at - 1].Depth < run.Depth)
        {
            at--;
        }

        runs.Insert(at, run);
    }

    /// <summary>The draw items of one world-space canvas and where it lands on screen.</summary>
    private readonly record struct WorldRun(int Start, int End, float Depth, UiFrame View);
}
