using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wakeline.Game;

/// <summary>The readers of the jet ski and level files, made at build time, so that the start does
/// not build them by reflection on the way to the first frame.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(List<JetSkiData>))]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class GameDataJson : JsonSerializerContext;
