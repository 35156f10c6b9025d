using System.Text;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.UI;

namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// Writes the shown UI layers to the log each time they change, bottom to top, so a player's log tells which
/// panel was up when something went wrong. Checking costs a comparison per layer; only a change builds a line.
/// </summary>
internal sealed class LayerLog
{
    private readonly ILog log;
    private readonly StringBuilder line = new(128);
    private UiLayer[] last = new UiLayer[16];
    private int lastCount;
    private UiLayer? lastTop;

    public LayerLog(ILog log)
    {
        this.log = log;
    }

    public void Check(UiLayerStack layers)
    {
        var shown = layers.Shown;
        var top = layers.Top;
        if (Unchanged(shown, top))
        {
            return;
        }

        Remember(shown, top);
        line.Clear().Append("UI layers, bottom to top:");
        for (var i = 0; i < shown.Count; i++)
        {
            line.Append(i == 0 ? " \"" : ", \"").Append(shown[i].SceneObject.Name).Append('"');
            if (ReferenceEquals(shown[i], top))
            {
                line.Append(" (on top)");
            }
        }

        if (shown.Count == 0)
        {
            line.Append(" none");
        }

        log.Info(line.Append('.').ToString());
    }

    private bool Unchanged(IReadOnlyList<UiLayer> shown, UiLayer? top)
    {
        if (shown.Count != lastCount || !ReferenceEquals(top, lastTop))
        {
            return false;
        }

        for (var i = 0; i < shown.Count; i++)
        {
            if (!ReferenceEquals(shown[i], last[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Remember(IReadOnlyList<UiLayer> shown, UiLayer? top)
    {
        if (last.Length < shown.Count)
        {
            last = new UiLayer[shown.Count * 2];
        }

        // Only what is shown now is held, so an unloaded scene's layers are let go at the next change.
        Array.Clear(last);
        for (var i = 0; i < shown.Count; i++)
        {
            last[i] = shown[i];
        }

        lastCount = shown.Count;
        lastTop = top;
    }
}
