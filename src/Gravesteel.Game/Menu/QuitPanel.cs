using Gravesteel.Engine.Objects;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Menu;

/// <summary>
/// "Quit Gravesteel?" over the main menu, opened by the menu's QUIT or by Esc on the menu's page. QUIT ends the
/// run (the host closes the window once the frame is over); STAY, or Esc again, closes the panel.
/// </summary>
public sealed class QuitPanel : Script
{
    public const string QuitLogLine = "Quit from the main menu.";

    public void OnQuitButtonPressed()
    {
        if (Engine.QuitRequested)
        {
            return;
        }

        // No click sound: the window is gone before it would be heard.
        Log.Info(QuitLogLine);
        Engine.RequestQuit();
    }

    public void OnStayButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        SceneObject.SetActive(false);
    }
}
