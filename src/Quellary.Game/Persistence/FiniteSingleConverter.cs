using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quellary.Game.Persistence;

/// <summary>Reads floats that are finite only: a number too big for a float would load as infinity and then never save again.</summary>
internal sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var value = reader.GetSingle();
        return float.IsFinite(value) ? value : throw new JsonException($"The number {value} is out of the range of a float.");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
