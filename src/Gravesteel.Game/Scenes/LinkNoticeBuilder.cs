/*
 * Builds the dialog that tells the player a web page did not open, and returns its LinkNotice
 * component. The component sits on a root object that stays active, while the visible part is a
 * child panel that starts hidden. Build makes the labels and the OK button, hands the component
 * references to the panel and the two texts, and leaves both texts unset for later code to fill.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.UI;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Scenes;

/// <summary>The notice that a web page could not be opened. Built with the ad service in every scene that may start a run; later copies leave.</summary>
public static class LinkNoticeBuilder
{
    public const string Name = "Link Notice";

    public static LinkNotice Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject(Name);
        // The component goes on the root and not on the panel, so hiding the panel does not
        // deactivate the object that has to show it again.
        var notice = root.AddComponent(new LinkNotice());
        var panel = engine.CreateObject("Page Not Opened", root);
        panel.AddComponent(new Canvas { Space = CanvasSpace.ScreenSpace, SortOrder = LayerOrder.LinkNotice });
        UiBuilder.Image(UiBuilder.Fill(engine, "Backdrop", panel), Palette.Night.WithAlpha(200));
        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, new Vector2(760f, 350f), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        UiBuilder.Image(UiBuilder.Place(engine, "Accent", box, UiBuilder.TopCenter, Vector2.Zero, new Vector2(760f, 6f)), Palette.Ember);
        var title = UiBuilder.Place(engine, "Title", box, UiBuilder.TopCenter, new Vector2(0f, 22f), new Vector2(700f, 50f));
        title.AddComponent(new TextLabel { Text = "PAGE NOT OPENED", FontSize = 40f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        var reason = UiBuilder.Place(engine, "Reason", box, UiBuilder.TopCenter, new Vector2(0f, 80f), new Vector2(700f, 56f));
        // No text is given here; the label is kept on the notice so that the reason can be written
        // when there is one.
        notice.reasonText = reason.AddComponent(new TextLabel { FontSize = 22f, Colour = Palette.Text, Alignment = TextAlignment.MiddleCenter });

        // The address in a well of its own, so it reads as the thing itself and not as part of the sentence.
        var well = UiBuilder.Place(engine, "Address Well", box, UiBuilder.TopCenter, new Vector2(0f, 146f), new Vector2(700f, 92f));
        UiBuilder.Image(well, Palette.Night.WithAlpha(220));
        var address = UiBuilder.Place(engine, "Address", well, UiBuilder.Center, Vector2.Zero, new Vector2(680f, 76f), UiBuilder.Center);
        notice.addressText = address.AddComponent(new TextLabel { FontSize = 20f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleCenter });

        var ok = UiBuilder.Button(engine, "OK", box, UiBuilder.BottomCenter, new Vector2(0f, -24f), new Vector2(220f, 64f), Palette.ButtonBlue, notice.OnOkButtonPressed, "OK");
        // OK is both the default and the back button, so confirming and going back end in the same
        // handler.
        panel.AddComponent(new UiLayer { DefaultButton = ok, BackButton = ok });
        notice.panel = panel;
        // Hidden last, once the panel is complete and the notice holds its reference to it.
        panel.SetActive(false);
        return notice;
    }
}
