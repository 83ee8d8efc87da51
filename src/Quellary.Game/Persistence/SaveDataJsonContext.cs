using System.Text.Json.Serialization;

namespace Quellary.Game.Persistence;

// A field the record does not know means the value is not one of our records: refuse it rather than guess.
[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, Converters = [typeof(FiniteSingleConverter)])]
[JsonSerializable(typeof(SettingsStore))]
[JsonSerializable(typeof(AnalyticsStore))]
internal sealed partial class SaveDataJsonContext : JsonSerializerContext;
