using System.Text.Json.Serialization;

namespace Velmarch.Game.Persistence;

/// <summary>
/// Compiled JSON handling of the save records: public fields, written in declaration order under their
/// own names, unknown keys skipped, a key given twice refused (the second would silently win). Compiled rather than reflected so a 15 MB world saves in one pass
/// without warming up a serializer first.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(SaveObject))]
[JsonSerializable(typeof(GameData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}
