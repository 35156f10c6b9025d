/*
 * Checks LocalReviewClient, both behind the rate-us panel and alone. A launch shows a sheet whose
 * submit records the rating, a failed request or launch opens the store page instead, and a
 * request runs on real time. The panel tests let RequestSeconds pass after opening, then press
 * Rate and look at the sheet and the opened addresses.
 */
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform.Review;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Tests.MenuPanels;

public sealed class LocalReviewTests
{
    [Fact]
    public void TheLaunchedReviewIsASheetWithFiveStarsWhoseSubmitEndsTheLaunch()
    {
        LocalReviewClient? local = null;
        using var rig = new MenuPanelsRig(reviewClients: e => local = new LocalReviewClient(e));
        rig.Open(rig.Rateus);
        rig.Host.Advance(LocalReviewClient.RequestSeconds + 0.1f);

        rig.Click(rig.Rateus, "Rate");
        var sheet = local!.Sheet!;
        Assert.Equal(5, sheet.starButtons.Count);
        Assert.False(sheet.submitButton!.Interactable);
        Assert.True(sheet.SceneObject.GetComponent<Canvas>()!.SortOrder > 1000);

        // The sheet covers the game: the panel's buttons under it take no press.
        rig.Host.Click(MenuPanelsRig.Find(rig.Rateus.SceneObject, "Later"));
        Assert.True(rig.Rateus.SceneObject.ActiveSelf);

        rig.Click(sheet, "Star 4");
        Assert.Equal(4, sheet.Rating);
        Assert.True(sheet.submitButton.Interactable);
        rig.Click(sheet, "Submit");
        rig.Host.Step();

        Assert.Null(local.Sheet);
        Assert.Null(rig.Host.FindComponent<LocalReviewSheet>());
        Assert.Equal([4], local.SubmittedRatings);
        // The sheet was there right after the press, so Rate launched the request made earlier and
        // did not ask for a second one.
        Assert.Equal((1, 1), (local.RequestCount, local.LaunchCount));
        Assert.Empty(rig.Opened);
        Assert.True(rig.Rateus.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Either failure alone is enough: the first row fails the request, the second lets it through
    /// and fails the launch.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheSettingsSwitchesMakeTheStorePageOpenInsteadOfTheSheet(bool failRequests, bool failLaunches)
    {
        var settings = new MenuPanelsSettings { FailReviewRequests = failRequests, FailReviewLaunches = failLaunches };
        using var rig = new MenuPanelsRig(settings: settings);
        rig.Open(rig.Rateus);
        rig.Host.Advance(LocalReviewClient.RequestSeconds + 0.1f);
        // A failed request stays silent until the player presses Rate.
        Assert.Empty(rig.Opened);

        rig.Click(rig.Rateus, "Rate");
        rig.Host.Advance(1f);

        Assert.Equal([new Uri(MenuPanelsRig.Address)], rig.Opened);
        Assert.Null(rig.Host.FindComponent<LocalReviewSheet>());
    }

    [Fact]
    public void AClientOperationEndsOnItsRealTimeEvenInAFrozenGame()
    {
        using var rig = new MenuPanelsRig();
        var local = new LocalReviewClient(rig.Host.Engine, failRequests: true);
        // Scaled time stands still at 0, so the request can end below only if it counts real time.
        rig.Host.Time.TimeScale = 0f;

        var request = local.RequestReviewFlow();
        Assert.False(request.IsDone);
        rig.Host.Advance(LocalReviewClient.RequestSeconds + 0.05f);

        Assert.True(request.IsDone);
        Assert.True(request.IsError);
        Assert.Equal(ReviewErrorCode.FlowUnavailable, request.Error);
        Assert.Null(request.Result);
    }
}
