using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Oche.Core.Platform;

namespace Oche.Core.Data;

/// <summary>What reading a stored file gave.</summary>
internal enum StoredReadStatus
{
    Missing,
    Loaded,
    Unreadable,
}

/// <summary>
/// Reading and writing one stored JSON file in the data folder. A file that exists but cannot be read
/// or parsed is logged and moved aside under a name with the time, so its bytes are never lost.
/// </summary>
internal sealed class StoredFile<T>(IStorage storage, ILog log, IClock clock, string name, JsonTypeInfo<T> json)
    where T : class
{
    public string Name { get; } = name;

    /// <summary>
    /// Set when a file that could not be read could not be kept aside either: it is then never
    /// overwritten during this run, so its bytes stay for the user to recover.
    /// </summary>
    public bool WriteProtected { get; private set; }

    public (StoredReadStatus Status, T? Value) Read()
    {
        if (!storage.Exists(Name))
            return (StoredReadStatus.Missing, null);
        string text;
        try
        {
            text = storage.ReadText(Name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PutAside($"cannot be read: {e.Message}");
            return (StoredReadStatus.Unreadable, null);
        }
        try
        {
            var value = JsonSerializer.Deserialize(text, json);
            if (value is null)
            {
                PutAside("holds null instead of a record");
                return (StoredReadStatus.Unreadable, null);
            }
            return (StoredReadStatus.Loaded, value);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or OverflowException)
        {
            PutAside($"is not a valid record: {e.Message}");
            return (StoredReadStatus.Unreadable, null);
        }
    }

    public string Serialize(T value) => JsonSerializer.Serialize(value, json);

    /// <summary>Writes the whole file; a failure is logged, never thrown.</summary>
    public bool Write(T value)
    {
        if (WriteProtected)
        {
            log.Error($"{Name} is not written: the unreadable file there could not be kept aside");
            return false;
        }
        string text;
        try
        {
            text = Serialize(value);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // the stored file keeps its last good form
            log.Error($"Could not write {Name}: the record cannot be put in its stored form ({e.Message})");
            return false;
        }
        try
        {
            storage.WriteTextAtomic(Name, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write {Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Keeps a copy of the stored bytes under the aside name, leaving the file in place.</summary>
    public string? KeepCopy(string reason)
    {
        try
        {
            var aside = AsideName();
            storage.WriteTextAtomic(aside, storage.ReadText(Name));
            log.Error($"{Name} {reason}; its old form is kept as {aside}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{Name} {reason}; a copy could not be kept: {e.Message}");
            return null;
        }
    }

    private void PutAside(string reason)
    {
        try
        {
            var aside = AsideName();
            storage.Move(Name, aside);
            log.Error($"{Name} {reason}; moved aside as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteProtected = true;
            log.Error($"{Name} {reason}; it could not be moved aside ({e.Message}) and is left untouched");
        }
    }

    private string AsideName()
    {
        var stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{Name}.corrupt-{stamp}";
        for (var n = 2; storage.Exists(aside); n++)
            aside = $"{Name}.corrupt-{stamp}-{n}";
        return aside;
    }
}
