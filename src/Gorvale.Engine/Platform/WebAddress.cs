namespace Gorvale.Engine.Platform;

/// <summary>Which addresses may leave the game: absolute http and https ones with a host, nothing else.</summary>
public static class WebAddress
{
    public static bool IsAllowed(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048) return false;
        // A leading dash could read as an option to the opener; control characters have no place in a link.
        if (address[0] == '-' || address.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
