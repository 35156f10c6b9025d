/*
 * Makes a headless engine for the rendering tests and, if given a capture sink, adds it to the
 * host's log.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;

namespace Gravesteel.Engine.Tests.Rendering;

internal static class RenderTestEngine
{
    public static GameEngine Create(CaptureLogSink? capture = null)
    {
        var host = new HeadlessHost();
        if (capture is not null)
        {
            host.Log.AddSink(capture);
        }

        return host.Engine;
    }
}
