using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>Remembers the pages it was asked to open.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<Uri> Opened { get; } = [];

    /// <summary>While set, no browser answers: every page fails to open.</summary>
    public bool Fails { get; set; }

    public bool OpenUrl(Uri address)
    {
        if (Fails || !WebAddress.Check(address, out _))
            return false;
        Opened.Add(address);
        return true;
    }
}
