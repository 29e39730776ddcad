namespace HouseEscape.Game.FrontEnd;

/// <summary>Opens the system's network settings; throws when this platform has none to open.</summary>
public interface INetworkSettingsOpener
{
    void OpenNetworkSettings();
}
