/*
 * Tests the problem report from the pause panel and from the settings screen, on the real level in
 * a headless host. StartLevel joins the host, the game, the journal recorder and the report
 * service; a test then clicks buttons by name and looks at what appears in a temporary data
 * folder. The first test opens the zip and plays back the journal inside it, and the second checks
 * that a replaying world writes no report.
 */
using System.IO.Compression;
using HouseEscape.Desktop.Journal;
using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Journal;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Settings;
using HouseEscape.TestDoubles;

namespace HouseEscape.Desktop.Tests.Journal;

public sealed class ProblemReportTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    /// <summary>
    /// The search includes inactive buttons, but only an active one of that name is returned, and
    /// First throws if there is none. Passing under limits the search to one panel, which matters
    /// because the pause panel and the settings screen both have a "ReportProblemButton".
    /// </summary>
    private static Button ButtonNamed(HeadlessHost host, string name, SceneObject? under = null)
    {
        var buttons = new List<Button>();
        if (under is null)
        {
            host.World.FindAll(buttons, includeInactive: true);
        }
        else
        {
            under.GetComponentsInChildren(buttons, includeInactive: true);
        }

        return buttons.First(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy);
    }

    private (HeadlessHost Host, JournalRecorder? Journal) StartLevel()
    {
        var options = HostOptions.Parse(["--headless", "--scene", "2", "--data-dir", data.Path], out _)!;
        var host = new HeadlessHost(data.Path);
        using (host.World.Enter())
        {
            GameSetup.Start(host.World, options);
            var journal = SessionJournal.Start(host.World, options, "headless", 12345, StartFiles.Read(data.Path));
            // The host and the report service share one recorder, so that a report can hold the
            // session recorded so far. A null journal is passed on as it is.
            host.Recorder = journal;
            ((ProblemReports)host.World.Services.Require<IProblemReports>()).Journal = journal;
            return (host, journal);
        }
    }

    [Fact]
    public void ThePausePanelsReportWritesOneZipHoldingWhatItsNoteSays()
    {
        var (host, journal) = StartLevel();
        // Disposal runs in reverse order: the world is left first, then the host goes, then the
        // journal, so the recorder outlives the host that uses it.
        using (journal)
        using (host)
        using (host.World.Enter())
        {
            host.RunFrames(120);
            host.World.Input.Press(InputAction.Pause);
            host.RunFrame();
            Assert.True(PointerClick.On(host, ButtonNamed(host, "ReportProblemButton")));
            host.RunFrames(2);
            var panel = host.World.Scenes.FindFirst<ProblemReportPanel>();
            Assert.NotNull(panel);
            panel.Note.Text = "The door did not open";
            Assert.True(PointerClick.On(host, ButtonNamed(host, "WriteReportButton", panel.SceneObject)));

            var path = panel.WrittenPath;
            Assert.NotNull(path);
            Assert.Equal(Path.Combine(data.Path, "reports"), Path.GetDirectoryName(path));
            Assert.Contains(path, panel.Status, StringComparison.Ordinal);
            Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "reports")));

            using var zip = ZipFile.OpenRead(path);
            var names = zip.Entries.Select(e => e.FullName).ToHashSet();
            // Superset takes the expected subset first: these five must be present, and other
            // entries are allowed.
            Assert.Superset(new HashSet<string> { "note.txt", "session.hej", "game.log", "preferences.json", "settings.json" }, names);
            // No window, no picture: the note says what it holds and nothing more.
            Assert.DoesNotContain("screenshot.png", names);
            string note;
            using (var text = new StreamReader(zip.GetEntry("note.txt")!.Open()))
            {
                note = text.ReadToEnd();
            }

            Assert.Contains("The door did not open", note, StringComparison.Ordinal);
            foreach (var name in names.Where(n => n != "note.txt"))
            {
                // A file added to the zip without its own "name:" line in the note fails here.
                Assert.Contains(name + ":", note, StringComparison.Ordinal);
            }

            // The journal inside, flushed when the report was written, replays up to that moment.
            var copy = data.File("copy.hej");
            using (var s = zip.GetEntry("session.hej")!.Open())
            using (var f = File.Create(copy))
            {
                s.CopyTo(f);
            }

            var reader = JournalReader.Open(copy);
            var frames = 0;
            var player = new JournalPlayer(reader);
            while (player.TryBegin(out _, out _))
            {
                frames++;
            }

            // 120 frames ran before Pause was pressed, so a lower count would mean that recorded
            // frames are missing from the zip's journal.
            Assert.True(frames >= 120, $"only {frames} frames in the report's journal");
            Assert.True(host.World.MemoryLog.Contains("Problem report written to " + path));
        }
    }

    [Fact]
    public void TheSettingsScreenOpensTheSameReportAndAReplayWritesNone()
    {
        var (host, journal) = StartLevel();
        using (journal)
        using (host)
        using (host.World.Enter())
        {
            host.RunFrames(10);
            var settings = host.World.Scenes.FindFirst<SettingsPanel>() ?? FindHidden<SettingsPanel>(host);
            settings.Open();
            host.RunFrame();
            // The button is the list's last row: scroll to it, as a player would.
            settings.List.Offset = settings.List.MaxOffset;
            host.RunFrame();
            Assert.True(PointerClick.On(host, ButtonNamed(host, "ReportProblemButton", settings.SceneObject)));
            host.RunFrames(2);
            Assert.True(settings.Report.SceneObject.ActiveInHierarchy);

            // Replaying is set after the report panel has opened, and WriteReport is called
            // directly, so the refusal is tested in the writing itself and not in the buttons.
            host.World.State.Get<OutsideAnswers>().Replaying = true;
            settings.Report.WriteReport();
            Assert.Null(settings.Report.WrittenPath);
            Assert.Contains("replay", settings.Report.Status, StringComparison.Ordinal);
            Assert.False(Directory.Exists(Path.Combine(data.Path, "reports")));
        }
    }

    private static T FindHidden<T>(HeadlessHost host)
        where T : class
    {
        // Includes inactive components and takes the first; with no match the index throws.
        var all = new List<T>();
        host.World.FindAll(all, includeInactive: true);
        return all[0];
    }
}
