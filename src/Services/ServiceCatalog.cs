namespace HouseEscape.Services;

/// <summary>Names of the desktop stand-ins for the outside services; each arrives with the issue that needs it.</summary>
public static class ServiceCatalog
{
    public const string DataFolderName = "HouseEscape";
}
