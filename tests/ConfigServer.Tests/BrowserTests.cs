/*
 * Drives the config server end to end: a headless browser edits values on its page, a config
 * client reads them back, and a real game process reports an ad impression to the page's chart.
 * The steps of the one test build on each other, since the fetched values prove what the page
 * saved and the chart must be empty before the game runs. The browser, the client and the game
 * share one running server, whose folder also holds the browser profile and the game's data.
 */
using System.Diagnostics;
using HouseEscape.Services.RemoteConfig;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace HouseEscape.ConfigServer.Tests;

/// <summary>
/// The page in a real browser: the distribution's Chromium, headless, through its driver. Their
/// paths come from HOUSEESCAPE_TEST_CHROMIUM and HOUSEESCAPE_TEST_CHROMEDRIVER (.ci/run sets them).
/// </summary>
public sealed class BrowserTests
{
    [Fact]
    public async Task APublisherChangesAValueTheGameFetchesItAndAGameRunsImpressionShowsInTheChart()
    {
        var browser = Environment.GetEnvironmentVariable("HOUSEESCAPE_TEST_CHROMIUM");
        var driverPath = Environment.GetEnvironmentVariable("HOUSEESCAPE_TEST_CHROMEDRIVER");
        // Assert.Skip throws, so nothing below runs without a browser path and a driver file that
        // exists.
        if (string.IsNullOrEmpty(browser) || string.IsNullOrEmpty(driverPath) || !File.Exists(driverPath))
        {
            Assert.Skip("no browser: set HOUSEESCAPE_TEST_CHROMIUM and HOUSEESCAPE_TEST_CHROMEDRIVER (.ci/run installs Chromium and its driver)");
        }

        await using var server = await RunningServer.StartAsync();
        using var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(driverPath)!, Path.GetFileName(driverPath));
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = browser };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--user-data-dir=" + Path.Combine(server.Folder, "browser"));
        using var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        var wait = new WebDriverWait(driver, TimeSpan.FromSeconds(20));

        driver.Navigate().GoToUrl(server.BaseUrl + "/");
        // FindElements gives an empty list rather than throwing, so the wait sees null and polls
        // again, for up to 20 seconds, until the page has drawn the switch.
        var gameSwitch = wait.Until(d => d.FindElements(By.Id("value-GameSwitch")).FirstOrDefault());
        Assert.False(gameSwitch!.Selected);
        gameSwitch.Click();
        driver.FindElement(By.Id("save-GameSwitch")).Click();
        wait.Until(d => d.FindElement(By.Id("status")).Text == "Saved GameSwitch.");
        wait.Until(d => d.FindElement(By.Id("current-GameSwitch")).Text == "true");
        Assert.Contains("127.0.0.1", driver.FindElement(By.Id("history")).Text, StringComparison.Ordinal);

        // A value out of range is stopped on the page and never reaches the file.
        var timer = driver.FindElement(By.Id("value-timerAdGP"));
        // 2 lies below the minimum of 5, so the page must answer with the range; the 180 fetched
        // further down shows that it was not saved.
        timer.Clear();
        timer.SendKeys("2");
        driver.FindElement(By.Id("save-timerAdGP")).Click();
        wait.Until(d => d.FindElement(By.Id("status")).Text.Contains("from 5 to 86400", StringComparison.Ordinal));

        using (var world = new HouseEscape.Engine.World())
        using (var remote = new HttpRemoteConfig(world, server.BaseUrl + "/config", TimeSpan.FromSeconds(5)))
        {
            await remote.FetchAsync(TimeSpan.Zero);
            await remote.ActivateAsync();
            Assert.True(remote.AllValues["GameSwitch"].BooleanValue);
            Assert.Equal(180, remote.AllValues["timerAdGP"].LongValue);
        }

        // A real headless run of the game, pointed at the server, shows its banner impression.
        Assert.Contains("no events yet", driver.FindElement(By.Id("impressions-by-format")).Text, StringComparison.Ordinal);
        // Returns once the game has exited. The page is not reloaded afterwards, so the wait below
        // also proves that the chart updates by itself.
        RunGame(server);
        var bar = wait.Until(d => d.FindElements(By.CssSelector("#impressions-by-format g.bar")).FirstOrDefault());
        Assert.Equal("BANNER", bar!.GetAttribute("data-label"));
        Assert.True(int.Parse(bar.GetAttribute("data-value")!, System.Globalization.CultureInfo.InvariantCulture) >= 1);
    }

    /// <summary>
    /// Writes a deployment.json that points the game at this server, then runs 1,200 frames and
    /// fails on a timeout or a non-zero exit code.
    /// </summary>
    private static void RunGame(RunningServer server)
    {
        var data = Path.Combine(server.Folder, "game");
        Directory.CreateDirectory(data);
        File.WriteAllText(
            Path.Combine(data, "deployment.json"),
            $$"""{ "remoteConfigUrl": "{{server.BaseUrl}}/config", "analyticsCollectorUrl": "{{server.BaseUrl}}/collect" }""");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GamePath(), "--headless", "--autoplay", "--frames", "1200", "--data-dir", data })
        {
            start.ArgumentList.Add(a);
        }

        using var game = Process.Start(start)!;
        // Both pipes are drained while the game runs; a full pipe would block its writes and it
        // would never exit. Only stderr is kept, as the failure message.
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The whole process tree goes, so no child process outlives the failed test.
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish its 1,200 frames within two minutes");
        }

        Assert.True(game.ExitCode == 0, stderr.Result);
    }

    private static string GamePath()
    {
        var here = Path.Combine(AppContext.BaseDirectory, "HouseEscape.dll");
        Assert.True(File.Exists(here), $"{here} is missing: the Desktop project builds into this folder");
        return here;
    }
}
