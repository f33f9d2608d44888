using System;

namespace Dwellara.Engine.Application;

/// <summary>Which URLs may leave the game: absolute http and https URLs with a host, and mailto.</summary>
public static class UrlPolicy
{
    /// <param name="reason">Why it was refused; it never repeats the URL, which may carry ids.</param>
    public static bool TryAccept(string? url, out Uri? accepted, out string reason)
    {
        accepted = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the URL is empty";
            return false;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c))
            {
                reason = "the URL holds control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            reason = "it is not an absolute URL";
            return false;
        }
        bool web = uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
        if (!web && uri.Scheme != Uri.UriSchemeMailto)
        {
            reason = $"the scheme \"{uri.Scheme}\" is not http, https or mailto";
            return false;
        }
        if (web && uri.Host.Length == 0)
        {
            reason = "it has no host";
            return false;
        }
        accepted = uri;
        reason = "";
        return true;
    }
}
