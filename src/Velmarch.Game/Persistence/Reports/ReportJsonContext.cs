using System.Text.Json.Serialization;

namespace Velmarch.Game.Persistence.Reports;

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(ProblemReport))]
internal sealed partial class ReportJsonContext : JsonSerializerContext
{
}
