/*
 * Checks a particle effect from Play to the end of its bursts. Each Play adds a burst that keeps
 * its own origin and seed, and the burst computes where a particle is from its index and age. The
 * tests step game time, fill the effect past its burst limit, measure particle paths, and hide the
 * effect's object.
 */
using System.Numerics;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    private static (GameEngine Engine, ParticleEffect Effect) NewEffect(CaptureLogSink? capture = null)
    {
        var engine = RenderTestEngine.Create(capture);
        var effect = engine.CreateObject("sparks").AddComponent(new ParticleEffect { Lifetime = 0.5f, Count = 8 });
        return (engine, effect);
    }

    [Theory]
    [InlineData(0.4f, 1f, true)]
    [InlineData(0.6f, 1f, false)]
    [InlineData(5f, 0f, true)]
    public void PlaysForItsLifetimeOfGameTime(float realSeconds, float timeScale, bool playing)
    {
        var (engine, effect) = NewEffect();
        engine.Time.TimeScale = timeScale;
        Assert.False(effect.IsPlaying);

        effect.Play();
        // Steps of at most 0.1 seconds; the small bound keeps a rounding remainder from adding
        // another frame. With a time scale of zero, 5 real seconds use up none of the 0.5 second
        // lifetime.
        for (var left = realSeconds; left > 1e-4f; left -= 0.1f)
        {
            engine.RunFrame(MathF.Min(0.1f, left));
        }

        Assert.Equal(playing, effect.IsPlaying);
    }

    [Fact]
    public void BurstStartsAtTheWorldPositionAndOldestBurstsMakeRoom()
    {
        var (engine, effect) = NewEffect();
        var parent = engine.CreateObject("arm");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // The local position is kept, so the effect sits at the arm's 10 on x plus its own offset.
        effect.SceneObject.SetParent(parent, keepWorldPosition: false);

        for (var i = 1; i <= ParticleEffect.MaxBursts + 2; i++)
        {
            effect.Transform.LocalPosition = new Vector3(0f, i, 0f);
            effect.Play();
        }

        Assert.Equal(ParticleEffect.MaxBursts, effect.BurstCount);
        // Two bursts more than the limit were played, so those from y 1 and 2 are gone and the
        // oldest left began at y 3.
        Assert.Equal(new Vector3(10f, 3f, 0f), effect.GetBurst(0).Origin);
        Assert.Equal(new Vector3(10f, ParticleEffect.MaxBursts + 2, 0f), effect.GetBurst(ParticleEffect.MaxBursts - 1).Origin);
        Assert.NotEqual(effect.GetBurst(0).Seed, effect.GetBurst(1).Seed);

        effect.Stop();
        Assert.Equal(0, effect.BurstCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void ParticlesLeaveInsideTheConeAndFall()
    {
        var (engine, effect) = NewEffect();
        effect.Spread = 30f;
        effect.StartSpeed = 4f;
        effect.Gravity = 0f;
        effect.Play();
        var burst = effect.GetBurst(0);

        for (var i = 0; i < burst.Count; i++)
        {
            Assert.Equal(burst.Origin, burst.ParticlePosition(i, 0f));
            var offset = burst.ParticlePosition(i, 1f) - burst.Origin;
            // After one second without gravity the distance equals the speed, which lies between
            // 0.6 and 1 times StartSpeed.
            Assert.InRange(offset.Length(), 2.4f - 1e-4f, 4f + 1e-4f);
            // The dot product of unit vectors is the cosine of their angle, and a larger cosine
            // means a smaller angle from straight up.
            Assert.True(Vector3.Dot(Vector3.Normalize(offset), Vector3.UnitY) >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
            // Asking again gives the same place, so a path does not depend on earlier calls.
            Assert.Equal(offset, burst.ParticlePosition(i, 1f) - burst.Origin);
        }

        var falling = burst with { Gravity = 10f };
        // Gravity of 10 for one second lowers the particle by half of 10 times 1 squared, which is
        // 5.
        Assert.Equal(burst.ParticlePosition(0, 1f).Y - 5f, falling.ParticlePosition(0, 1f).Y, 4);
        Assert.Contains(effect, engine.Render.ParticleEffects);
    }

    [Fact]
    public void PlayingWhileHiddenWarnsAndHidingClearsBursts()
    {
        var capture = new CaptureLogSink();
        var (_, effect) = NewEffect(capture);
        effect.Play();

        effect.SceneObject.SetActive(false);
        Assert.Equal(0, effect.BurstCount);
        effect.Play();

        Assert.Equal(0, effect.BurstCount);
        Assert.True(capture.Contains(LogLevel.Warning, "ParticleEffect on \"sparks\": cannot play while hidden."));
    }
}
