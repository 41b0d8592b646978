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
        questions.Ask("export", cancel => reader.MatchesBetween(scope, DateTime.MinValue, DateTime.MaxValue, cancel), matches =>
        {
            try
            {
                var paths = HistoryExport.Files(matches).Select(f => documents.WriteNew(HistoryExport.FileName(f.Table, now), f.Csv)).ToList();
                return (matches.Count, paths, error: (string?)null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (matches.Count, paths: new List<string>(), error: e.Message);
            }
        }, done =>
        {
            exporting = false;
            if (done.error is { } error)
            {
                Context.Log.Error("History export failed: " + error);
                textExportDone.Value = Text("History_ExportFailed") + "\n" + error;
            }
            else
            {
                Context.Log.Info("History of " + done.Count + " matches exported to " + string.Join(", ", done.paths));
                // the folder once, then each file on a line of its own, so a long folder never hides a name
                textExportDone.Value = Text("History_ExportDone") + "\n" + Path.GetDirectoryName(done.paths[0]) + Path.DirectorySeparatorChar + "\n"
                    + string.Join("\n", done.paths.Select(Path.GetFileName));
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
}
