using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.History;

// EXPORT: the matches of the list's scope, their legs and darts, written as CSV files to the documents folder.
public sealed partial class HistoryController
{
    private readonly Panel exportDone;
    private readonly Text textExportDone;
    private bool exporting;

    /// <summary>Reads every match of the scope and writes the files where the reader answers, never on the window's thread.</summary>
    public void OnExport()
    {
        if (exporting || exportDone.Active)
            return;
        exporting = true;
        var scope = Scope;
        var documents = Context.Platform.Documents;
        var now = Context.Platform.Clock.UtcNow;
        questions.Ask<IReadOnlyList<MatchDetail>, ExportResult>("export", cancel => reader.MatchesBetween(scope, DateTime.MinValue, DateTime.MaxValue, cancel), matches =>
        {
            try
            {
                var paths = HistoryExport.Files(matches).Select(f => documents.WriteNew(HistoryExport.FileName(f.Table, now), f.Csv)).ToList();
                return new ExportResult(matches.Count, paths, null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new ExportResult(matches.Count, [], e.Message);
            }
        }, done =>
        {
            exporting = false;
            if (done.Error is { } error)
            {
                Context.Log.Error("History export failed: " + error);
                textExportDone.Value = Text("History_ExportFailed") + "\n" + error;
            }
            else
            {
                Context.Log.Info("History of " + done.Count + " matches exported to " + string.Join(", ", done.Paths));
                // the folder once, then each file on a line of its own, so a long folder never hides a name
                textExportDone.Value = Text("History_ExportDone") + "\n" + Path.GetDirectoryName(done.Paths[0]) + Path.DirectorySeparatorChar + "\n"
                    + string.Join("\n", done.Paths.Select(Path.GetFileName));
            }
            exportDone.Active = true;
        }, () =>
        {
            exporting = false;
            textExportDone.Value = Text("History_ExportFailed");
            exportDone.Active = true;
        });
    }

    public void OnExportOK() => exportDone.Active = false;

    private sealed record ExportResult(int Count, List<string> Paths, string? Error);
}
