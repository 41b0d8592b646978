using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Oche.Core.I18n;

namespace Oche.Core.Data;

/// <summary>The JSON forms of the stored records and the language files: compact, fields in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, NumberHandling = JsonNumberHandling.Strict, Converters = [typeof(FiniteSingleConverter)])]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(PlayerRegistry))]
[JsonSerializable(typeof(PlayerProfileData))]
[JsonSerializable(typeof(LocalizationData))]
[JsonSerializable(typeof(Oche.Core.App.MakerLinks))]
internal sealed partial class StoredJson : JsonSerializerContext
{
    /// <summary>The stored form: UTF-8 text as it is, only what JSON requires escaped.</summary>
    public static StoredJson Stored { get; } = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new FiniteSingleConverter() },
    });
}
