using System.Text.Json;
using System.Text.Json.Serialization;
using Oche.Core.Platform;

namespace Oche.Core.Data;

/// <summary>
/// Oche's own choices beyond the setup record, in "/oche_settings.json" beside the stored records (whose
/// formats stay as they are): who throws first in a leg, and the order a bull-off gave for the game
/// being played. A missing or unreadable file reads as the defaults.
/// </summary>
public sealed class OcheSettings
{
    public const string FileName = "/oche_settings.json";

    /// <summary>Who throws first: "first" (slot 1 starts every leg), "alternate" or "bullOff".</summary>
    [JsonPropertyName("legStarter")]
    public string LegStarter { get; set; } = LegStarterNames.First;

    /// <summary>The slots from 1 in the order the game's bull-off gave, best first; empty before one.</summary>
    [JsonPropertyName("bullOffOrder")]
    public int[] BullOffOrder { get; set; } = [];

    public LegStarterRule Rule => LegStarterNames.Parse(LegStarter);

    public static OcheSettings Read(IStorage storage, ILog log)
    {
        try
        {
            if (!storage.Exists(FileName))
                return new OcheSettings();
            return JsonSerializer.Deserialize(storage.ReadText(FileName), OcheSettingsJson.Default.OcheSettings) ?? new OcheSettings();
        }
        catch (Exception e) when (e is IOException or JsonException or NotSupportedException or UnauthorizedAccessException)
        {
            log.Error("The settings in " + FileName + " cannot be read (" + e.Message + "); the defaults are used");
            return new OcheSettings();
        }
    }

    public void Write(IStorage storage, ILog log)
    {
        try
        {
            storage.WriteTextAtomic(FileName, JsonSerializer.Serialize(this, OcheSettingsJson.Default.OcheSettings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("The settings cannot be written to " + FileName + ": " + e.Message);
        }
    }
}

/// <summary>Who throws first in each leg of a game.</summary>
public enum LegStarterRule
{
    /// <summary>Slot 1 starts every leg.</summary>
    First,

    /// <summary>The start moves on by one slot each leg (by team in team play).</summary>
    Alternate,

    /// <summary>A bull-off before the first leg gives the order that starts the legs in turn.</summary>
    BullOff,
}

/// <summary>The rules' names as the settings file keeps them.</summary>
public static class LegStarterNames
{
    public const string First = "first";
    public const string Alternate = "alternate";
    public const string BullOff = "bullOff";

    public static LegStarterRule Parse(string? name) => name switch
    {
        Alternate => LegStarterRule.Alternate,
        BullOff => LegStarterRule.BullOff,
        _ => LegStarterRule.First,
    };

    public static string Of(LegStarterRule rule) => rule switch
    {
        LegStarterRule.Alternate => Alternate,
        LegStarterRule.BullOff => BullOff,
        _ => First,
    };
}

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(OcheSettings))]
internal sealed partial class OcheSettingsJson : JsonSerializerContext;
