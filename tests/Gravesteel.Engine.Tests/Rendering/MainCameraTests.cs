/*
 * Checks which camera the renderer picks as the main one and how its lists of cameras and visuals
 * follow the life of their objects. Being hidden or destroyed takes a camera out of the choice,
 * and showing it again brings it back.
 */
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.Tests.Rendering;

public sealed class MainCameraTests
{
    [Fact]
    public void FirstShownMainCameraInCreationOrderWins()
    {
        var engine = RenderTestEngine.Create();
        var first = engine.CreateObject("first");
        var second = engine.CreateObject("second");
        var third = engine.CreateObject("third");

        // Added out of order: the object's creation order decides, not the order of adding.
        var thirdCamera = third.AddComponent<Camera>();
        var secondCamera = second.AddComponent<Camera>();
        // This camera is not main, so the second object's camera wins, although the third's was
        // added before it.
        var firstCamera = first.AddComponent(new Camera { IsMain = false });

        Assert.Same(secondCamera, engine.Render.MainCamera);
        // The list holds cameras that are not main too, in the creation order of their objects.
        Assert.Equal([firstCamera, secondCamera, thirdCamera], engine.Render.Cameras);

        firstCamera.IsMain = true;
        Assert.Same(firstCamera, engine.Render.MainCamera);
    }

    [Fact]
    public void HiddenAndDestroyedCamerasAreSkipped()
    {
        var engine = RenderTestEngine.Create();
        var hidden = engine.CreateObject("hidden").AddComponent<Camera>();
        var doomed = engine.CreateObject("doomed").AddComponent<Camera>();
        var last = engine.CreateObject("last").AddComponent<Camera>();

        hidden.SceneObject.SetActive(false);
        Assert.Same(doomed, engine.Render.MainCamera);

        // The object is destroyed between Update and EndFrame, so the choice must skip its camera
        // at once, while the list is checked after EndFrame.
        engine.Update(0.016f);
        engine.Destroy(doomed.SceneObject);
        Assert.Same(last, engine.Render.MainCamera);
        engine.EndFrame();
        Assert.DoesNotContain(doomed, engine.Render.Cameras);

        engine.Destroy(last.SceneObject);
        Assert.Null(engine.Render.MainCamera);

        // The first camera was passed over while hidden, not forgotten, so it can be chosen again.
        hidden.SceneObject.SetActive(true);
        Assert.Same(hidden, engine.Render.MainCamera);
    }

    [Fact]
    public void VisualsRegisterAndLeaveWithTheirObject()
    {
        var engine = RenderTestEngine.Create();
        var zombie = engine.CreateObject("zombie").AddComponent(new ModelVisual { Kind = "zombie" });
        var sword = engine.CreateObject("sword").AddComponent(new ModelVisual { Kind = "sword", Visible = false });

        // A visual with Visible off stays registered and is just not drawn.
        Assert.Equal([zombie, sword], engine.Render.Visuals);
        Assert.True(zombie.IsDrawn);
        Assert.False(sword.IsDrawn);

        engine.Destroy(zombie.SceneObject);
        Assert.Equal([sword], engine.Render.Visuals);
    }
}
