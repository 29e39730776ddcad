/*
 * Checks that the text of the house's ads fits the banner and the medium rectangle. The test shows
 * both views in a real game run, resizes the screen, then writes each creative's title and tagline
 * straight into the views' labels and audits the layout at four text sizes. Writing the texts
 * directly covers all the creatives without waiting for the network to pick them.
 */
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Services.HouseAds;
using HouseEscape.Services.Settings;
using HouseEscape.TestDoubles;

namespace HouseEscape.Services.Tests;

/// <summary>The banner and the medium rectangle with each of the house's ads, at every text size and window shape.</summary>
public sealed class HouseAdLayoutTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(480, 700)]
    public void EveryAdsTextStaysInItsBox(int width, int height)
    {
        using var run = new GameRun(temp.File("data"), new DeploymentSettings { HouseAds = new HouseAdSettings { Seed = 5 } });
        Assert.True(run.RunUntil(() => run.Log.Contains("Banner ad loaded", StringComparison.Ordinal) && run.Log.Contains("MRec ad loaded", StringComparison.Ordinal)), run.Log);
        run.Ads.showBanner();
        run.Ads.ShowRectBanner();
        // The boot scene's own screens are checked with the game's; only the ads are looked at here.
        run.Host.World.Scenes.ActiveScene!.Find("Splash")?.SetActive(false);
        run.Host.RunFrames(2);
        // The size changes after the views are on screen, so the layout has to follow a resize and
        // not just start out right.
        run.Host.World.Screen.Width = width;
        run.Host.World.Screen.Height = height;

        var views = run.Services.AdNetwork.Layer.SceneObject.FindChild("Views")!;
        // The labels are collected once and reused for each creative. Those not named Title or
        // Tagline keep their own text.
        var titles = new List<TextLabel>();
        views.GetComponentsInChildren(titles);
        var problems = new List<string>();
        foreach (var creative in new HouseCreatives().All)
        {
            foreach (var label in titles)
            {
                label.Text = label.SceneObject.Name switch
                {
                    "Title" => creative.Title,
                    "Tagline" => creative.Tagline,
                    _ => label.Text,
                };
            }

            foreach (var textSize in new[] { 0.75f, 1f, 1.25f, 1.5f })
            {
                run.Host.World.Ui.TextScale = textSize;
                // The audit reads laid-out boxes, so a frame has to run after each change of text
                // or scale.
                run.Host.RunFrame();
                // Problems are gathered, not asserted at once, so one failure lists each ad and
                // size that breaks. A scale of 1.25 is shown as 125 percent.
                problems.AddRange(UiLayoutAudit.Problems(run.Host.World).Select(p => $"[{creative.Title} {textSize:P0}] {p}"));
            }
        }

        Assert.True(problems.Count == 0, UiLayoutAudit.Describe(problems));
    }
}
