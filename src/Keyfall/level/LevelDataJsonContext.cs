using System.Text.Json.Serialization;

namespace Keyfall.Level;

/// <summary>
/// Compiled JSON reading and writing of level records: a record is saved after every box that
/// reaches the cache, so writing it must stay cheap.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelDataJsonContext : JsonSerializerContext
{
}
