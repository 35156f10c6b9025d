using System.Globalization;
using System.Text.RegularExpressions;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Menu;

/// <summary>
/// The player's name and picture. The picture is stored the moment it is picked (by the main menu); the
/// name only through SAVE, which also reports it, compacted and lower-cased, to analytics.
/// </summary>
public sealed partial class ProfilePanel : Script
{
    public const float SelectorSeconds = 0.25f;
    public const string NameEventPrefix = "player_name_";
    public const string NameEvent = "player_name";
    public const string NameParameter = "name";

    public InputField? inputField;

    /// <summary>The highlight on the chosen picture; it slides along x.</summary>
    public SceneObject? imageSelector;

    /// <summary>Per picture, in index order: the selector's x when that picture is chosen.</summary>
    public List<float> selectorXValues = [];

    private UiRect? selectorRect;
    private Action<float>? setSelectorX;
    private int? warnedStoredImage;

    public void UpdateSelector(int index) => MoveSelectorTo(index);

    public void OnCloseButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        SceneObject.SetActive(false);
    }

    public void OnSaveButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        var text = inputField?.Text ?? string.Empty;

        // A name of nothing but blanks would leave the menu showing no name at all; the old one stays.
        // Only the empty text is refused: a name of spaces is kept as typed.
        if (text.Length != 0)
        {
            Store.SetString(SaveKeys.PlayerName, text);
            if (MainMenuManager.Instance?.playerNameText is { } label)
            {
                label.Text = text;
            }
        }

        Log.Info(text);
        var compact = CompactName(text);
        SceneObject.SetActive(false);
        SendNameEvents(compact);
    }

    /// <summary>The analytics copies of a saved name: all whitespace removed, lower case.</summary>
    public static string CompactName(string text) => Whitespace().Replace(text ?? string.Empty, string.Empty).ToLowerInvariant();

    protected override void OnCreated()
    {
        selectorRect = imageSelector?.GetComponent<UiRect>();
        setSelectorX = SetSelectorX;
    }

    protected override void OnShown()
    {
        if (!Store.HasKey(SaveKeys.CurrentDisplayImage))
        {
            Store.SetInt(SaveKeys.CurrentDisplayImage, 0);
        }

        var stored = Store.GetInt(SaveKeys.CurrentDisplayImage);
        if ((stored < 0 || stored >= selectorXValues.Count) && selectorXValues.Count > 0)
        {
            // The menu shows image 0 for a stored index it does not have; the selector goes to the same one.
            if (stored != warnedStoredImage)
            {
                warnedStoredImage = stored;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "ProfilePanel: stored display image {0} does not exist (it has {1}); the selector goes to image 0.", stored, selectorXValues.Count));
            }

            stored = 0;
        }

        MoveSelectorTo(stored);
    }

    private static void SendNameEvents(string compact)
    {
        if (AnalyticsInit.Instance is { } analytics)
        {
            analytics.LogEvent(NameEventPrefix + compact);
            analytics.LogEventWithParam(NameEvent, NameParameter, compact);
        }
    }

    private void MoveSelectorTo(int index)
    {
        if (index < 0 || index >= selectorXValues.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "ProfilePanel: there is no selector position for display image {0} (it has {1}); the selector stays.", index, selectorXValues.Count));
            return;
        }

        if (selectorRect is null || imageSelector is null || !imageSelector.IsAlive())
        {
            Log.Warning("ProfilePanel: the image selector has no UiRect to move.");
            return;
        }

        Engine.Tweens.Float(imageSelector, selectorRect.Position.X, selectorXValues[index], SelectorSeconds, setSelectorX!);
    }

    private void SetSelectorX(float x)
    {
        var position = selectorRect!.Position;
        position.X = x;
        selectorRect.Position = position;
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
}
