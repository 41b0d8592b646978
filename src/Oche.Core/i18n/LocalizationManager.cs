using System.Text.Json;
using Oche.Core.Data;
using Oche.Core.Platform;

namespace Oche.Core.I18n;

/// <summary>A language file: the items in file order.</summary>
public sealed class LocalizationData
{
    public LocalizationItem[] items = [];
}

public sealed class LocalizationItem
{
    public string key = "";
    public string value = "";
}

/// <summary>Attached to a fixed label of a screen: its text key, filled in when the screen starts.</summary>
public sealed class LocalizedText(string key)
{
    public string key = key;
}

/// <summary>The display texts of the current language, looked up by key.</summary>
public sealed class LocalizationManager(IShippedFiles files, MainThreadQueue mainThread, ILog log)
{
    public const string missingTextString = "Localized text not found";

    public static readonly IReadOnlyList<string> LanguageFiles =
    [
        "localization_en.json", "localization_de.json", "localization_fr.json", "localization_es.json",
        "localization_it.json", "localization_nl.json", "localization_kr.json",
    ];

    /// <summary>The folder of the language files among the shipped files.</summary>
    public const string Folder = "i18n";

    public Dictionary<string, string> localizedText = new(StringComparer.Ordinal);
    public bool isReady;

    private int loadCount;

    /// <summary>The language file of a language index; any index other than 1 to 6 gives English.</summary>
    public static string FileForLanguage(int enumLanguage) =>
        enumLanguage is >= 1 and <= 6 ? LanguageFiles[enumLanguage] : LanguageFiles[0];

    /// <summary>Empties the table and starts reading the file; the table fills on a later frame.</summary>
    public void LoadLocalizedText(string fileName)
    {
        localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
        isReady = false;
        var load = ++loadCount;
        var path = files.PathOf(Path.Combine(Folder, fileName));
        log.Untagged("Language File path = " + path);
        files.ReadTextAsync(path).ContinueWith(
            read => mainThread.Post(() =>
            {
                // a later load has replaced this one
                if (load != loadCount)
                    return;
                if (read.IsFaulted || read.IsCanceled)
                    log.UntaggedError(read.Exception?.GetBaseException().Message ?? "reading " + path + " was cancelled");
                else
                    Fill(path, read.Result);
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public string GetLocalizedValue(string key) => localizedText.TryGetValue(key, out var value) ? value : missingTextString;

    public bool GetIsReady() => isReady;

    private void Fill(string path, string text)
    {
        LocalizationData? data;
        try
        {
            data = JsonSerializer.Deserialize(text, StoredJson.Stored.LocalizationData);
        }
        catch (JsonException e)
        {
            log.UntaggedError("Language file : " + path + " is not a language file: " + e.Message);
            return;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in data?.items ?? [])
        {
            if (item?.key is null)
                continue;
            if (!table.TryAdd(item.key, item.value ?? ""))
                log.UntaggedError("Language file : " + path + " repeats the key \"" + item.key + "\"; the first value is kept");
        }
        localizedText = table;
        log.Untagged("Language file : " + path + " loaded, dictionary contains: " + table.Count + " entries");
        isReady = true;
    }
}
