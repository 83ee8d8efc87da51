using System.Text.Json.Serialization;

namespace Quellary.Game.Publisher;

// A list written as null would break every lookup: refuse it with the rest of a bad file.
[JsonSourceGenerationOptions(RespectNullableAnnotations = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ADList))]
internal sealed partial class PublisherJsonContext : JsonSerializerContext;
