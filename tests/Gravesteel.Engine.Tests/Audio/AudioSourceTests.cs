/*
 * Checks the life of the voices an AudioSource starts: one main voice, which Play replaces, and
 * any number of one-shots that overlap it. Tests start sounds, move the clock of an AudioWorld and
 * look at the back-end's count of playing voices and at Played, its list of every sound started.
 * Stopping, hiding or destroying the source has to end both kinds of voice.
 */
using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private static readonly AudioClip Swing = new("swing", 1f);
    private static readonly AudioClip Hit = new("hit", 0.5f);

    /// <summary>
    /// The second play comes at 0.5 s. After 0.8 more the first would have ended, at 1.3 in all,
    /// but the second has 0.2 left; another 0.3 ends it.
    /// </summary>
    [Fact]
    public void PlayRestartsTheMainVoiceInsteadOfStackingIt()
    {
        var world = new AudioWorld();
        var source = world.NewSource(Swing);

        source.Play();
        world.Advance(0.5);
        source.Play();

        Assert.Equal(1, world.Audio.PlayingCount);
        Assert.Equal(2, world.Audio.Played.Count);
        Assert.All(world.Audio.Played, p => Assert.False(p.Overlapping));

        // The restart runs a whole clip length from the second play, not from the first.
        world.Advance(0.8);
        Assert.True(source.IsPlaying);
        world.Advance(0.3);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Four sounds start, but the second Play replaces the first, which leaves one main voice and
    /// two one-shots.
    /// </summary>
    [Fact]
    public void OneShotOverlapsAndOutlivesALaterPlay()
    {
        var world = new AudioWorld();
        var source = world.NewSource(Swing);
        source.Volume = 0.8f;

        source.Play();
        source.PlayOneShot(Hit, 0.5f);
        source.PlayOneShot(Hit);
        source.Play();

        Assert.Equal(3, world.Audio.PlayingCount);
        Assert.Equal(2, world.Audio.PlayingOverlappingCount);
        // A one-shot's own volume multiplies the source's: 0.8 x 0.5 = 0.4.
        Assert.Equal(new PlayedSound("hit", 0.4f, 1f, false, true, 0), world.Audio.Played[1]);

        source.Stop();
        // Shorter than the 0.5 s hit, so the silence comes from Stop and not from clips running
        // out.
        world.Advance(0.2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.PlayingCount);
    }

    /// <summary>
    /// On game time a scale of 0 would never end the clip, and 0.25 would stretch it to 4 s. It
    /// ends between 0.9 and 1.1 s in every row.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void ClipRunsOutOnRealTimeWhateverTheTimeScale(float timeScale)
    {
        var world = new AudioWorld();
        world.Engine.Time.TimeScale = timeScale;
        var source = world.NewSource(Swing);
        // Time that passes before Play must not count towards the clip.
        world.Advance(0.5);

        source.Play();
        world.Advance(0.9);
        Assert.True(source.IsPlaying);
        world.Advance(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopPlaysOnUntilStopped()
    {
        var world = new AudioWorld();
        var source = world.NewSource(Hit);
        source.Loop = true;

        source.Play();
        // Ten times the length of the clip.
        world.Advance(5);
        Assert.True(source.IsPlaying);
        Assert.True(world.Audio.Played[0].Loop);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void VolumeAndMuteReachThePlayingMainVoice()
    {
        var world = new AudioWorld();
        var source = world.NewSource(Swing);
        source.Loop = true;
        source.Play();
        // The same voice is asked throughout, so the changes must reach it without a restart.
        var voice = source.MainVoice;

        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = 0.3f;
        Assert.True(world.Audio.TryGetVolume(voice, out var volume));
        Assert.Equal(0.3f, volume);

        source.Mute = true;
        Assert.True(world.Audio.TryGetVolume(voice, out volume));
        Assert.Equal(0f, volume);
        // Mute only brings the volume to 0; the voice plays on.
        Assert.True(source.IsPlaying);
    }

    public static TheoryData<string> WaysToLeave => new() { "hide", "hide parent", "destroy" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void LeavingTheSceneStopsEverything(string how)
    {
        var world = new AudioWorld();
        var parent = world.Engine.CreateObject("parent");
        var source = world.NewSource(Swing);
        source.SceneObject.SetParent(parent);
        // A looping voice cannot run out, so only leaving the scene can end it.
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Hit);

        switch (how)
        {
            case "hide":
                source.SceneObject.SetActive(false);
                break;
            case "hide parent":
                parent.SetActive(false);
                break;
            default:
                world.Engine.Destroy(source.SceneObject);
                break;
        }

        // A frame of 0.01 s is far too short for the 0.5 s one-shot to end by itself.
        world.Engine.RunFrame(0.01f);
        Assert.Equal(0, world.Audio.PlayingCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayWhenShownStartsAgainEachTimeItIsShown()
    {
        var world = new AudioWorld();
        // Clip and flags are set before the component joins the object, and it plays at once,
        // without a frame in between.
        var source = world.Engine.CreateObject("music").AddComponent(new AudioSource { Clip = Swing, Loop = true, PlayWhenShown = true });

        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        source.SceneObject.SetActive(true);

        Assert.Equal(2, world.Audio.Played.Count);
        // Hiding ended the first voice, so the two starts do not add up to two playing.
        Assert.Equal(1, world.Audio.PlayingCount);
    }

    [Fact]
    public void PlayingWithoutAClipWarnsOnceAndPlaysNothing()
    {
        var world = new AudioWorld();
        var source = world.NewSource(name: "door");

        source.Play();
        source.PlayOneShot(null);

        Assert.Empty(world.Audio.Played);
        Assert.False(source.IsPlaying);
        // Play and PlayOneShot each log a warning of their own, so the two calls make two.
        Assert.Equal(2, world.Capture.Count(LogLevel.Warning));
        Assert.True(world.Capture.Contains(LogLevel.Warning, "AudioSource on \"door\": no clip to play."));
    }

    [Fact]
    public void PlayingWhileHiddenWarnsAndPlaysNothing()
    {
        var world = new AudioWorld();
        // The source has a clip, so being hidden is the only reason left to refuse.
        var source = world.NewSource(Swing, "door");
        source.SceneObject.SetActive(false);

        source.Play();

        Assert.Empty(world.Audio.Played);
        Assert.True(world.Capture.Contains(LogLevel.Warning, "AudioSource on \"door\": cannot play \"swing\" while hidden."));
    }
}
