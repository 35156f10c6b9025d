using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Game.Gameplay;

/// <summary>
/// One selectable fighter's look. The fighter is drawn by the visual on the player's object; showing this
/// look dresses that visual in its colours and build.
/// </summary>
public sealed class FighterLook : Script
{
    public ModelVisual? body;
    public Colour cloth = Colour.White;
    public Colour trim = Colour.Grey;
    public System.Numerics.Vector3 build = System.Numerics.Vector3.One;

    protected override void OnShown()
    {
        if (body is null)
        {
            return;
        }

        body.Primary = cloth;
        body.Secondary = trim;
        body.Size = build;
        body.Visible = true;
    }
}
