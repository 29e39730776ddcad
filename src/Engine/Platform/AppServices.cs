namespace HouseEscape.Engine.Platform;

/// <summary>The application around the game: quit, links, identity, sleep, network.</summary>
public sealed class AppServices
{
    private readonly World world;

    internal AppServices(World world)
    {
        this.world = world;
    }

    public string Identifier { get; set; } = "com.nightstudio.houseescape";

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// A new random id (an install's user id), from the system's generator so no two installs share
    /// one. The journal keeps it as an outside answer: a replay of the run gets the same id back.
    /// </summary>
    public Guid NewId()
    {
        var text = world.State.Get<Journal.OutsideAnswers>().Ask("new-id", static () => Guid.NewGuid().ToString("D"));
        return Guid.TryParse(text, out var id) ? id : Guid.NewGuid();
    }

    /// <summary>Keep the screen awake while playing.</summary>
    public bool NeverSleep { get; set; }

    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>Reads the network state; hosts and tests replace it.</summary>
    public Func<NetworkReachability> ReachabilityProvider { get; set; } = () => NetworkReachability.ViaLocalAreaNetwork;

    public NetworkReachability Reachability
    {
        get
        {
            try
            {
                return ReachabilityProvider();
            }
            catch (Exception e)
            {
                world.Log.Warning($"Network state unknown ({e.Message}); reading it as not reachable.");
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>Whether the app is in the background right now.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// Whether the window has the keyboard focus. Not the same as paused: an alt-tab moves the
    /// focus, but the app stays in the foreground (only minimising sends it to the background).
    /// </summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Hosts report focus changes here.</summary>
    public void SetFocused(bool focused) => IsFocused = focused;

    public List<string> OpenedUrls { get; } = new();

    public void Quit()
    {
        world.Log.Info("Application quit requested.");
        QuitRequested = true;
    }

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        world.Log.Info($"Opening URL: {url}");
        try
        {
            UrlOpener?.Open(url);
        }
        catch (Exception e)
        {
            world.Log.Warning($"Could not open '{url}': {e.Message}");
        }
    }

    /// <summary>Hosts call this when the app goes to the background (true) or returns (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        world.NotifyAppPaused(paused);

        // A backgrounded app may never come back (minimised, then killed): keep what it changed.
        if (paused && world.Preferences.IsDirty)
        {
            world.Preferences.Save();
        }
    }
}
