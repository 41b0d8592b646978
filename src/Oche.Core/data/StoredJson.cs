using System.Text.Json.Serialization;
using Oche.Core.I18n;

namespace Oche.Core.Data;

/// <summary>The JSON forms of the stored records and the language files: compact, fields in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(PlayerRegistry))]
[JsonSerializable(typeof(PlayerProfileData))]
[JsonSerializable(typeof(LocalizationData))]
internal sealed partial class StoredJson : JsonSerializerContext
{
}
