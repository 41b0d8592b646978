using System.Text.Json;
using System.Text.Json.Serialization;

namespace Oche.Core.Data;

/// <summary>
/// Single-precision numbers of the stored forms. A number in a file that is not finite in single
/// precision (1e39, 3.5e38, 1e400) is refused as bad input, so the file is handled as any unreadable
/// one. Writing never fails: a value that is not finite is written as the nearest finite one (NaN as 0).
/// </summary>
internal sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var number))
            throw new JsonException("a number was expected");
        var single = (float)number;
        if (!double.IsFinite(number) || !float.IsFinite(single))
            throw new JsonException("the number " + System.Text.Encoding.UTF8.GetString(reader.ValueSpan) + " is out of the range of a single-precision value");
        return single;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Finite(value));

    public static float Finite(float value) =>
        float.IsNaN(value) ? 0f : float.IsPositiveInfinity(value) ? float.MaxValue : float.IsNegativeInfinity(value) ? -float.MaxValue : value;
}
