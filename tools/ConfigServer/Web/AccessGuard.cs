using System.Security.Cryptography;
using System.Text;

namespace HouseEscape.ConfigServer.Web;

/// <summary>
/// Who may use the editor's API and the collector: with a token set, only requests that carry it.
/// Changes must come as JSON from the page's own origin, so another site open in the same browser
/// cannot post to the editor on loopback.
/// </summary>
public sealed class AccessGuard
{
    private readonly byte[]? token;

    public AccessGuard(string? token) => this.token = token is null ? null : Encoding.UTF8.GetBytes(token);

    public bool Authorized(HttpContext context)
    {
        if (token is null)
        {
            return true;
        }

        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        if (!header.StartsWith(prefix, StringComparison.Ordinal))
        {
            return false;
        }

        var given = Encoding.UTF8.GetBytes(header[prefix.Length..].Trim());
        return CryptographicOperations.FixedTimeEquals(given, token);
    }

    public static bool SameOriginJson(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var origin = request.Headers.Origin.ToString();
        return origin.Length == 0 || string.Equals(origin, $"{request.Scheme}://{request.Host}", StringComparison.OrdinalIgnoreCase);
    }
}
