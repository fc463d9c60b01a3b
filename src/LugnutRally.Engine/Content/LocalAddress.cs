using LugnutRally.Engine.Diagnostics;

namespace LugnutRally.Engine.Content;

/// <summary>
/// Turns an address into a local file path. The game makes no network requests, so only absolute
/// paths and file:// addresses are accepted; anything else is refused.
/// </summary>
public static class LocalAddress
{
    public static bool TryGetPath(string address, out string path, bool logFailure = true)
    {
        path = "";
        if (string.IsNullOrEmpty(address) || address.Contains('\0'))
        {
            if (logFailure) Log.Error("Invalid address '" + SafePath.Printable(address) + "'");
            return false;
        }
        if (address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && uri.IsFile && string.IsNullOrEmpty(uri.Host))
            {
                path = uri.LocalPath;
                return true;
            }
            if (logFailure) Log.Error("Invalid file address '" + SafePath.Printable(address) + "'");
            return false;
        }
        if (Path.IsPathFullyQualified(address))
        {
            path = Path.GetFullPath(address);
            return true;
        }
        if (logFailure) Log.Error("Cannot fetch '" + SafePath.Printable(address) + "': only local files can be read");
        return false;
    }
}
