using System.Text.Json.Serialization;

namespace Velmarch.Game.Persistence.Cloud;

/// <summary>Compiled JSON handling of the cloud record, by the same rules as the save files.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(SavedGameData))]
internal sealed partial class CloudJsonContext : JsonSerializerContext
{
}
