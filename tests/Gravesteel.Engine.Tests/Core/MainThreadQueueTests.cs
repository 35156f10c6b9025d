/*
 * Checks the queue that carries actions from other threads to the thread that steps the engine.
 * Posting only stores an action; the next host step runs it, keeping the order in which one thread
 * posted. The second test covers posting from inside an action and an action that throws.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Engine.Tests.Core;

public sealed class MainThreadQueueTests
{
    [Fact]
    public async Task ActionsPostedFromOtherThreadsRunOnTheMainThreadAtTheNextFrameInOrder()
    {
        using var host = new HeadlessHost();
        var ran = new List<(int Value, int Thread)>();
        var posters = Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                // Packs poster and position into one number: poster 2 at step 7 gives 207, and
                // dividing by 100 gives 2 back, since i stays below 100.
                var value = (t * 100) + i;
                host.Engine.MainThread.Post(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        await Task.WhenAll(posters);

        Assert.Empty(ran);
        // Read after the await, which may resume on another thread; Step then runs on this one.
        var mainThread = Environment.CurrentManagedThreadId;
        host.Step();

        Assert.Equal(100, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        for (var t = 0; t < 4; t++)
        {
            // Order is checked per poster, because how the four threads interleave is not fixed.
            var fromOne = ran.Where(r => r.Value / 100 == t).Select(r => r.Value).ToList();
            Assert.Equal(fromOne.Order().ToList(), fromOne);
        }
    }

    [Fact]
    public void AnActionPostedWhileDrainingWaitsAndAFailingOneIsLogged()
    {
        using var host = new HeadlessHost();
        var marks = new List<string>();
        host.Engine.MainThread.Post(() =>
        {
            marks.Add("first");
            host.Engine.MainThread.Post(() => marks.Add("later"));
        });
        host.Engine.MainThread.Post(() => throw new InvalidOperationException("bad callback"));
        host.Engine.MainThread.Post(() => marks.Add("after failure"));

        host.Step();
        Assert.Equal(["first", "after failure"], marks);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "A posted action failed: InvalidOperationException: bad callback"));
        host.Step();
        Assert.Equal(["first", "after failure", "later"], marks);
    }
}
