using System.Text.Json.Serialization;

namespace Quellary.Game.Maps;

// Camel-case names keep the files readable; defaults are left out to keep them small. Named non-finite
// literals are read so that the validator, not the parser, reports them with the record they sit in.
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(MapFile))]
public sealed partial class MapJsonContext : JsonSerializerContext;
