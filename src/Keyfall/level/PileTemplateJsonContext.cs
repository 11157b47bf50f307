using System.Text.Json.Serialization;

namespace Keyfall.Level;

/// <summary>
/// Compiled JSON reading of the pile templates: the file is read at every start-up, and reading
/// it by reflection first built the readers for every type in it, which cost the start-up more
/// than the reading itself. The options are those the game's other JSON uses (fields, compact).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(LayerTypeData))]
internal sealed partial class PileTemplateJsonContext : JsonSerializerContext
{
}
