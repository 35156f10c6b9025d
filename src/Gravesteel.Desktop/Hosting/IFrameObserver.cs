using Gravesteel.Desktop.Rendering;
using Gravesteel.Engine;

namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// Watches the window host's loop from outside the game, for benchmarks and diagnostics: the start scene once it
/// is built, a frame to record, each presented frame. Play never sets one.
/// </summary>
public interface IFrameObserver
{
    /// <summary>The start scene is built; none of its objects has run its first frame yet.</summary>
    void SceneStarted(GameEngine engine);

    /// <summary>A recorder to take down what the frame (counted from 1) is about to draw, or null.</summary>
    DrawRecorder? RecorderFor(int frame);

    /// <summary>The frame has been presented: its buffer swap has returned.</summary>
    void FramePresented(int frame);
}
