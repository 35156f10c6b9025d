using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>Every button press from now on, with the layer the button stands in.</summary>
internal sealed class ClickLog
{
    private readonly List<(string Button, UiLayer? Layer)> clicks = [];

    public IReadOnlyList<(string Button, UiLayer? Layer)> Clicks => clicks;

    /// <summary>Listens to every button of every canvas now in the game, shown or hidden.</summary>
    public static ClickLog Watch(LayersRig rig)
    {
        var log = new ClickLog();
        var buttons = new List<Button>();
        var seen = new HashSet<Button>();
        foreach (var canvas in rig.Host.Engine.Ui.Canvases)
        {
            buttons.Clear();
            canvas.SceneObject.GetComponentsInChildren(buttons, includeHidden: true);
            foreach (var button in buttons)
            {
                if (seen.Add(button))
                {
                    var name = button.SceneObject.Name;
                    var layer = UiLayerStack.LayerOf(button.SceneObject);
                    button.OnClick.AddListener(() => log.clicks.Add((name, layer)));
                }
            }
        }

        return log;
    }

    public string Describe() => string.Join(", ", clicks.Select(c => $"{c.Button} on {Name(c.Layer?.SceneObject)}"));

    private static string Name(SceneObject? o) => o?.Name ?? "no layer";
}
