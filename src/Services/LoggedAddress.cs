namespace HouseEscape.Services;

/// <summary>An address as the log may show it: no user name, password or query, which can carry keys.</summary>
internal static class LoggedAddress
{
    public static string Of(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    public static string Of(string address) => Uri.TryCreate(address, UriKind.Absolute, out var uri) ? Of(uri) : "(unset)";
}
