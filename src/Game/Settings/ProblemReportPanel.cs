using HouseEscape.Engine.Geometry;
using HouseEscape.Engine.Input;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.UI;
using HouseEscape.Game.Scenes;
using HouseEscape.Game.Scenes.Ui;

namespace HouseEscape.Game.Settings;

/// <summary>
/// "Report a problem": a short text the player may type, then one zip in the data folder; the
/// panel says where it is and opens its folder where it can.
/// </summary>
public sealed class ProblemReportPanel : Component
{
    public const string ObjectName = "ProblemReportPanel";
    public const string Caption = "Report a problem";
    public const int NoteLimit = 500;

    private InputField note = null!;
    private TextLabel status = null!;
    private Button write = null!;

    /// <summary>The player's text.</summary>
    public InputField Note => note;

    /// <summary>What the panel last said (where the report is, or why there is none).</summary>
    public string Status => status.Text;

    /// <summary>The zip the panel last wrote, if any.</summary>
    public string? WrittenPath { get; private set; }

    /// <summary>Builds the panel, hidden, over <paramref name="parent"/>'s canvas.</summary>
    public static ProblemReportPanel Build(SceneObject parent)
    {
        var root = UiBuilder.Panel(parent, ObjectName, UiLayout.Fill(), new Color(0.02f, 0.02f, 0.03f, 0.96f)).SceneObject;
        var panel = root.AddComponent<ProblemReportPanel>();
        UiBuilder.Label(root, "Title", Caption, UiLayout.At(0.5f, 1f, 0, -60, 1000, 100), 64f);
        UiBuilder.Label(root, "Hint", "What went wrong? (optional) The report stays on this computer.", Across(250, 80), 34f);
        var box = UiBuilder.Panel(root, "NoteField", Across(110, 180), new Color(0.12f, 0.11f, 0.12f, 1f), 16f).SceneObject;
        panel.note = box.AddComponent<InputField>();
        panel.note.Placeholder = "Click here and type";
        panel.note.CharacterLimit = NoteLimit;
        var text = UiBuilder.Label(box, "Text", "", UiLayout.Fill(28f, 16f, 28f, 16f), 36f, TextAlignment.Left);
        panel.note.TextComponent = text;
        panel.write = UiBuilder.Button(root, "WriteReportButton", "Write report", UiLayout.Center(-170, -60, 300, 100), panel.WriteReport, fontSize: 40f);
        UiBuilder.Button(root, "BackButton", "Back", UiLayout.Center(170, -60, 300, 100), panel.Close, InputAction.Pause, 40f);
        panel.status = UiBuilder.Label(root, "Status", "", Across(-220, 160), 32f);
        panel.status.RaycastTarget = false;
        root.SetActive(false);
        return panel;
    }

    /// <summary>Takes the picture of the screen as it is, then shows the panel over it.</summary>
    public void Open()
    {
        if (World.Services.Find<IProblemReports>() is not { } reports)
        {
            Show("Problem reports are not available here.");
            return;
        }

        reports.CaptureScreen(() => Show(""));
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>Writes the zip and says where it is.</summary>
    public void WriteReport()
    {
        if (World.Services.Find<IProblemReports>() is not { } reports)
        {
            status.Text = "Problem reports are not available here.";
            return;
        }

        var path = reports.Write(note.Text, out var problem);
        WrittenPath = path;
        if (path is null)
        {
            status.Text = "The report could not be written: " + problem;
            World.Log.Warning("The problem report could not be written: " + problem);
            return;
        }

        World.Log.Info("Problem report written to " + path);
        var folder = Path.GetDirectoryName(path) ?? path;
        status.Text = reports.OpenFolder(folder)
            ? "Report written to\n" + path + "\n(opening its folder)"
            : "Report written to\n" + path;
        note.Text = "";
    }

    // The width of the screen less a margin each side, so a narrow window keeps it all in view.
    private static UiLayout Across(float y, float height) =>
        new(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f), new(0f, y), new(-120f, height));

    private void Show(string text)
    {
        if (IsDestroyed)
        {
            return;
        }

        status.Text = text;
        WrittenPath = null;
        SceneObject.SetActive(true);
    }
}
