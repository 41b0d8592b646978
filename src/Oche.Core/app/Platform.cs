using Oche.Core.History;
using Oche.Core.Platform;

namespace Oche.Core.App;

/// <summary>Everything the app is given by the machine it runs on.</summary>
public sealed record AppPlatform(
    IClock Clock,
    IStorage Storage,
    IShippedFiles ShippedFiles,
    ILog Log,
    IRandom Random,
    IAudio Audio,
    IVideo Video,
    IDevice Device,
    IBrowser Browser)
{
    /// <summary>The views of the shipped pages.</summary>
    public required IWebViews WebViews { get; init; }
    /// <summary>The user's documents folder, for files made for the user.</summary>
    public IDocuments Documents { get; init; } = NoDocuments.Instance;
    /// <summary>Where the matches played are kept.</summary>
    public IMatchHistory History { get; init; } = NoMatchHistory.Instance;
    /// <summary>Reads the kept matches back.</summary>
    public IHistoryReader HistoryReader { get; init; } = NoHistoryReader.Instance;
}
