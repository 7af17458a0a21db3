namespace Quorvel.Desktop;

/// <summary>
/// Which addresses the game hands to the desktop's opener. Deep links come from settings and
/// gift-code replies, so anything that could make the opener run a local file or a script is refused.
/// </summary>
internal static class UrlPolicy
{
    public static bool IsOpenable(string? url, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return false;
        }
        if (url.Any(char.IsControl) || url.Any(char.IsWhiteSpace))
        {
            reason = "the address contains spaces or control characters";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !url.Contains(':'))
        {
            reason = "the address is not an absolute address with a scheme";
            return false;
        }
        var scheme = uri.Scheme;
        if (scheme is "http" or "https")
        {
            if (string.IsNullOrEmpty(uri.Host))
            {
                reason = "the web address has no host";
                return false;
            }
            return true;
        }
        // The store's own app links ("taptap://…", "tapsdk://…") are the other deep links the game uses.
        if (scheme.StartsWith("taptap", StringComparison.Ordinal) || scheme.StartsWith("tapsdk", StringComparison.Ordinal))
            return true;
        reason = $"addresses of the kind '{scheme}:' are not opened";
        return false;
    }
}
