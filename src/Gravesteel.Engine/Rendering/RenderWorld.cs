using System.Numerics;

namespace Gravesteel.Engine.Rendering;

/// <summary>
/// What the renderer draws: cameras, model visuals, particle effects, trails and the light. Components register
/// themselves here when added and leave when destroyed, so the renderer walks these lists without searching.
/// </summary>
public sealed class RenderWorld
{
    private readonly GameEngine engine;
    private readonly List<Camera> cameras = new(4);
    private readonly List<ModelVisual> visuals = new(256);
    private readonly List<ParticleEffect> particleEffects = new(32);
    private readonly List<Trail> trails = new(16);
    private Vector3 lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    internal RenderWorld(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>The first shown camera marked main, in creation order; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.IsMain && camera.IsShown && !camera.IsDestroyed)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>Every camera not destroyed, in creation order of their objects.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Every model visual, shown or not; draw those whose <see cref="ModelVisual.IsDrawn"/> is true.</summary>
    public IReadOnlyList<ModelVisual> Visuals => visuals;

    public IReadOnlyList<ParticleEffect> ParticleEffects => particleEffects;

    public IReadOnlyList<Trail> Trails => trails;

    /// <summary>The direction the sunlight travels in the world, unit length; a zero vector is ignored.</summary>
    public Vector3 LightDirection
    {
        get => lightDirection;
        set
        {
            if (value.LengthSquared() > 1e-12f && float.IsFinite(value.LengthSquared()))
            {
                lightDirection = Vector3.Normalize(value);
            }
        }
    }

    public Colour LightColour { get; set; } = new(255, 244, 226);

    /// <summary>The light that reaches surfaces facing away from the sun.</summary>
    public Colour AmbientColour { get; set; } = new(70, 74, 90);

    internal GameEngine Engine => engine;

    /// <summary>How hard the view shakes at its start, in world units; 0 when still.</summary>
    public float ShakeStrength { get; private set; }

    /// <summary>Real seconds the shake lasts.</summary>
    public float ShakeSeconds { get; private set; }

    /// <summary>When the shake began, on real time.</summary>
    public double ShakeStartedAt { get; private set; }

    /// <summary>
    /// Asks the renderer to shake its view of the main camera briefly: feel only, the camera's transform is not
    /// touched. A stronger shake replaces a weaker one still running.
    /// </summary>
    public void Shake(float strength, float seconds)
    {
        if (!float.IsFinite(strength) || !float.IsFinite(seconds) || strength <= 0f || seconds <= 0f)
        {
            return;
        }

        var now = engine.Time.RealTime;
        if (ShakeRemaining(now) > strength)
        {
            return;
        }

        ShakeStrength = strength;
        ShakeSeconds = seconds;
        ShakeStartedAt = now;
    }

    /// <summary>The shake's strength left at the given real time, fading linearly to 0.</summary>
    public float ShakeRemaining(double realTime)
    {
        var age = realTime - ShakeStartedAt;
        return ShakeSeconds <= 0f || age < 0 || age >= ShakeSeconds ? 0f : ShakeStrength * (float)(1 - (age / ShakeSeconds));
    }

    internal void Add(Camera camera)
    {
        // Cameras stay sorted by their object's creation order, whenever each was added.
        var index = cameras.Count;
        while (index > 0 && cameras[index - 1].SceneObject.CreationIndex > camera.SceneObject.CreationIndex)
        {
            index--;
        }

        cameras.Insert(index, camera);
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(ModelVisual visual) => visuals.Add(visual);

    internal void Remove(ModelVisual visual) => visuals.Remove(visual);

    internal void Add(ParticleEffect effect) => particleEffects.Add(effect);

    internal void Remove(ParticleEffect effect) => particleEffects.Remove(effect);

    internal void Add(Trail trail) => trails.Add(trail);

    internal void Remove(Trail trail) => trails.Remove(trail);

    /// <summary>Once a frame after the after-frame steps: trails sample their objects.</summary>
    internal void AfterFrame()
    {
        var now = engine.Time.Time;
        for (var i = 0; i < trails.Count; i++)
        {
            trails[i].Step(now);
        }
    }
}
