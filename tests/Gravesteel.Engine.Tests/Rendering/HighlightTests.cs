/*
 * Checks which visuals count as highlighted when one of them is marked. The mark reaches visuals
 * on objects below the marked one, does not climb to the parent, and follows the object tree as it
 * stands when asked.
 */
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Engine.Tests.Rendering;

public sealed class HighlightTests
{
    [Fact]
    public void AHighlightReachesTheVisualsBelowItsObjectAndNothingElse()
    {
        var engine = RenderTestEngine.Create();
        var figure = engine.CreateObject("figure");
        var body = figure.AddComponent(new ModelVisual { Kind = "fighter" });
        var hand = engine.CreateObject("hand", figure);
        var sword = engine.CreateObject("sword", hand).AddComponent(new ModelVisual { Kind = "sword" });
        var other = engine.CreateObject("other");
        var otherBody = other.AddComponent(new ModelVisual { Kind = "zombie" });
        var otherClub = engine.CreateObject("club", other).AddComponent(new ModelVisual { Kind = "box" });
        // The expected lists below follow this order: body, sword, otherBody, otherClub.
        var visuals = new[] { body, sword, otherBody, otherClub };

        Assert.All(visuals, v => Assert.False(v.IsHighlighted));

        body.Highlighted = true;
        Assert.Equal([true, true, false, false], visuals.Select(v => v.IsHighlighted));

        // Marking a part does not mark the figure that holds it.
        body.Highlighted = false;
        otherClub.Highlighted = true;
        Assert.Equal([false, false, false, true], visuals.Select(v => v.IsHighlighted));

        // A sword handed to another figure takes that figure's highlight, as its own parts do.
        otherClub.Highlighted = false;
        otherBody.Highlighted = true;
        // The sword hangs below the hand, so it moves along and turns highlighted with no mark of
        // its own. The body stays on the first figure and remains unmarked.
        hand.SetParent(other);
        Assert.Equal([false, true, true, true], visuals.Select(v => v.IsHighlighted));
    }
}
