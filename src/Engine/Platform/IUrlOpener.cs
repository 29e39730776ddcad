namespace HouseEscape.Engine.Platform;

/// <summary>How the host opens a link (a browser on the desktop, a record in tests).</summary>
public interface IUrlOpener
{
    void Open(string url);
}
