using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Tweening;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;

namespace Gravesteel.Game.Menu;

/// <summary>
/// The splash: asks for consent to the privacy policy until it is given, counts the launch, and counts the
/// loading label from 0 to 100% in 3.2 seconds before the main menu replaces the scene.
/// </summary>
public sealed class SplashSceneManager : Script
{
    private const int MainMenuScene = 1;
    private const int LoadingEnd = 100;
    private const float LoadingSeconds = 3.2f;

    // "0%" to "100%", made once so the counter writes its label without building strings.
    private static readonly string[] PercentTexts = MakePercentTexts();

    public SceneObject? privacyPanel;
    public SceneObject? loadingPanel;
    public TextLabel? loadingText;

    /// <summary>The privacy-policy page, from the game's settings.</summary>
    public string privacyPolicyAddress = SplashSettings.DefaultPrivacyPolicyAddress;

    /// <summary>Optional bar under the counter that fills with it.</summary>
    public Image? loadingBar;

    private TweenHandle loadingTween;

    public void AcceptPrivacyPanel()
    {
        Store.SetInt(SaveKeys.PrivacyPolicy, 1);
        privacyPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        AnimateLoadingText();
    }

    public void PrivacyPolicy() => Engine.OpenUrl(privacyPolicyAddress);

    protected override void OnFirstFrame()
    {
        var consent = Store.GetInt(SaveKeys.PrivacyPolicy);
        if (!Store.HasKey(SaveKeys.PrivacyPolicy) || consent == 0)
        {
            Store.SetInt(SaveKeys.PrivacyPolicy, 0);
            privacyPanel?.SetActive(true);
            loadingPanel?.SetActive(false);
        }
        else if (consent != 1)
        {
            // Never written by the game; asking again beats a splash that never moves on.
            Log.Warning($"SplashSceneManager: the stored consent {consent} is neither 0 nor 1; asking for consent again.");
            privacyPanel?.SetActive(true);
            loadingPanel?.SetActive(false);
        }

        if (Store.GetInt(SaveKeys.PrivacyPolicy) == 1)
        {
            loadingPanel?.SetActive(true);
            AnimateLoadingText();
        }

        // One step of the store: two games starting together each count their launch.
        StoredBalance.Credit(Store, SaveKeys.AppOpened, 1);
    }

    private static int LoadingStart() => 0;

    private static string[] MakePercentTexts()
    {
        var texts = new string[LoadingEnd + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return texts;
    }

    private void AnimateLoadingText()
    {
        // One counter at a time, so the menu is asked for once.
        if (loadingTween.IsActive)
        {
            return;
        }

        loadingTween = Engine.Tweens.Int(SceneObject, LoadingStart(), LoadingEnd, LoadingSeconds, WriteLoadingValue)
            .SetEase(Ease.Linear)
            .OnComplete(LoadMainMenu);
    }

    private void WriteLoadingValue(int value)
    {
        if (loadingText is not null)
        {
            loadingText.Text = (uint)value < (uint)PercentTexts.Length ? PercentTexts[value] : value.ToString(CultureInfo.InvariantCulture) + "%";
            loadingText.Rebuild();
        }

        if (loadingBar is not null)
        {
            loadingBar.FillAmount = value / (float)LoadingEnd;
        }
    }

    private void LoadMainMenu() => Engine.LoadScene(MainMenuScene);
}
