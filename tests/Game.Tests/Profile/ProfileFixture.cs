using HouseEscape.Engine.Hosting;
using HouseEscape.Engine.Logging;
using HouseEscape.Engine.Objects;
using HouseEscape.Engine.Storage;
using HouseEscape.Game.Profile;
using HouseEscape.Game.Scenes;

namespace HouseEscape.Game.Tests.Profile;

/// <summary>A headless world with a data folder and a menu-like scene holding the profile panels.</summary>
internal sealed class ProfileFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public ProfileFixture()
    {
        DataFolder = folder.Path;
        Host = new HeadlessHost(DataFolder);
    }

    public HeadlessHost Host { get; private set; }

    public string DataFolder { get; }

    public ProfilePanels Panels { get; private set; } = null!;

    public SceneObject MainMenuPanel { get; private set; } = null!;

    public ProfileImage Badge { get; private set; } = null!;

    public Engine.World World => Host.World;

    public MemoryLogSink Log => Host.World.MemoryLog;

    /// <summary>Builds the scene; <paramref name="before"/> runs first inside the build (e.g. to add an ad service).</summary>
    public ProfileFixture Build(Action<Scene>? before = null, bool openChain = false)
    {
        World.Scenes.BuildAdditive("Menu", scene =>
        {
            before?.Invoke(scene);
            var canvas = UiBuilder.Canvas(scene, "Canvas", 0).SceneObject;
            MainMenuPanel = UiBuilder.Node(canvas, "MainPanel", UiLayout.Fill());
            Badge = ProfileBadge.Build(MainMenuPanel, UiLayout.At(0f, 1f, 20f, -20f, 460f, 140f));
            Panels = ProfilePanels.Build(canvas, MainMenuPanel);
            if (openChain)
            {
                MainMenuPanel.SetActive(false);
                Panels.AvatarPanel.SetActive(true);
            }
        });
        Host.RunFrame();
        return this;
    }

    /// <summary>Closes this run (the store is saved as on quit) and starts the next one on the same data folder.</summary>
    public ProfileFixture Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(DataFolder);
        return this;
    }

    /// <summary>The store as it is on disk right now.</summary>
    public T ReadDisk<T>(Func<PreferenceStore, T> read)
    {
        using var store = OnDisk();
        return read(store);
    }

    public PreferenceStore OnDisk()
    {
        World.Preferences.WaitForBackgroundWrite(TimeSpan.FromSeconds(10));
        return PreferenceStore.Open(DataFolder, new Engine.Logging.Log(), TimeProvider.System);
    }

    public void Type(Engine.UI.InputField field, string text)
    {
        World.Ui.Focus(field);
        World.Input.TypedText = text;
        Host.RunFrame();
    }

    public void Click(Engine.UI.Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.Click(), $"'{button.SceneObject.Name}' could not be pressed");
        Host.RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }
}
