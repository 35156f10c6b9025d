using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Platform.Review;

/// <summary>
/// The local store's review sheet: the player picks one to five stars and submits, or leaves with "not now",
/// the close button or Esc. Either way the sheet goes and the launch that opened it ends.
/// </summary>
public sealed class LocalReviewSheet : Script
{
    public static readonly Colour LitStar = Colour.White;
    public static readonly Colour UnlitStar = Colour.FromHex("#6B7080");

    /// <summary>The five star buttons, one star first.</summary>
    public List<Button> starButtons = [];
    public Button? submitButton;

    internal LocalReviewClient? client;

    private bool closed;

    /// <summary>The stars chosen so far; 0 before the first choice.</summary>
    public int Rating { get; private set; }

    public void OnStarPressed(int stars)
    {
        if (stars < 1 || stars > starButtons.Count)
        {
            Log.Warning($"Local review sheet: {stars} is not a rating of 1 to {starButtons.Count} stars.");
            return;
        }

        Rating = stars;
        for (var i = 0; i < starButtons.Count; i++)
        {
            var colour = i < stars ? LitStar : UnlitStar;
            starButtons[i].NormalColour = colour;
            starButtons[i].HoverColour = colour.Lerp(Colour.White, 0.35f);
        }

        if (submitButton is not null)
        {
            submitButton.Interactable = true;
        }
    }

    public void OnSubmitPressed()
    {
        if (Rating > 0)
        {
            Close(submitted: true);
        }
    }

    public void OnNotNowPressed() => Close(submitted: false);

    protected override void OnCreated()
    {
        if (submitButton is not null)
        {
            submitButton.Interactable = false;
        }
    }

    // Whatever takes the sheet away, the launch waiting on it must end.
    protected override void OnDestroyed() => Close(submitted: false);

    private void Close(bool submitted)
    {
        if (closed)
        {
            return;
        }

        closed = true;
        client?.OnSheetClosed(this, Rating, submitted);
        Destroy(SceneObject);
    }
}
