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

    /// <summary>The longest text a language file can give one key; a longer value is cut when the file is read.</summary>
    public const int MaxValueLength = 4000;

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

    /// <summary>At most the first <paramref name="length"/> characters, never splitting a surrogate pair.</summary>
    private static string Cut(string text, int length)
    {
        if (text.Length <= length)
            return text;
        if (char.IsHighSurrogate(text[length - 1]))
            length--;
        return text[..length];
    }

    private void Fill(string path, string text)
    {
        LocalizationData? data;
        try
        {
            data = JsonSerializer.Deserialize(text, StoredJson.Stored.LocalizationData);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            log.UntaggedError("Language file : " + path + " is not a language file: " + e.Message);
            return;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in data?.items ?? [])
        {
            if (item?.key is null)
                continue;
            var value = item.value ?? "";
            if (value.Length > MaxValueLength)
            {
                log.UntaggedError("Language file : " + path + " gives the key \"" + Cut(item.key, 80) + "\" a text of " + value.Length + " characters; the first " + MaxValueLength + " are kept");
                value = Cut(value, MaxValueLength);
            }
            if (!table.TryAdd(item.key, value))
                log.UntaggedError("Language file : " + path + " repeats the key \"" + Cut(item.key, 80) + "\"; the first value is kept");
        }
        localizedText = table;
        log.Untagged("Language file : " + path + " loaded, dictionary contains: " + table.Count + " entries");
        isReady = true;
    }
}
