/*
 * Holds the attached controllers and moves each shown one on by the frame's game seconds.
 * Controllers add and remove themselves as they attach and detach, which can happen in the middle
 * of the loop because animation events call component methods. A removal during the loop therefore
 * only clears the controller's flag, and the list is compacted after the loop.
 */
namespace Gravesteel.Engine.Animation;

/// <summary>Advances every shown animation controller once per frame on game time; frozen while no game time passes.</summary>
public sealed class AnimationSystem
{
    private readonly GameEngine engine;
    private readonly List<AnimationController> controllers = new(64);
    private bool advancing;
    private bool removedAny;

    internal AnimationSystem(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Controllers attached to live objects.</summary>
    public int Count => controllers.Count;

    internal GameEngine Engine => engine;

    internal void Add(AnimationController controller)
    {
        controller.IsRegistered = true;
        controllers.Add(controller);
    }

    internal void Remove(AnimationController controller)
    {
        controller.IsRegistered = false;
        if (advancing)
        {
            // Taking the entry out now would shift later controllers down one index, so the loop
            // would skip one and overrun the shortened list.
            removedAny = true;
        }
        else
        {
            controllers.Remove(controller);
        }
    }

    internal void Advance()
    {
        var deltaTime = engine.Time.DeltaTime;
        // Written as a negation so that NaN is turned away too.
        if (!(deltaTime > 0f))
        {
            return;
        }

        advancing = true;
        try
        {
            // Controllers added by events start on the next frame.
            var count = controllers.Count;
            for (var i = 0; i < count; i++)
            {
                var controller = controllers[i];
                // An event fired by an earlier controller may have detached, hidden or destroyed
                // this one.
                if (!controller.IsRegistered || !controller.IsShown || controller.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    controller.Advance(deltaTime);
                }
                catch (Exception e)
                {
                    engine.Log.Error($"Animation on \"{controller.SceneObject.Name}\" failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            advancing = false;
        }

        if (removedAny)
        {
            removedAny = false;
            controllers.RemoveAll(static c => !c.IsRegistered);
        }
    }
}
