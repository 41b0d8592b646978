using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>Remembers the pages it was asked to open.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<Uri> Opened { get; } = [];

    public bool OpenUrl(Uri address)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            return false;
        Opened.Add(address);
        return true;
    }
}
