using System.Text.Json.Serialization;

namespace RampRider.Game;

/// <summary>
/// The services records' JSON shapes, made when the game is compiled: the native program cannot make them while it
/// runs, and the JIT build reads and writes through the same ones. Options of its own (fields included) match
/// <see cref="RecordJson"/>'s; a record type not listed here still works where serialisers can be made at run time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BaseData))]
[JsonSerializable(typeof(CommonData))]
[JsonSerializable(typeof(GameData))]
internal sealed partial class ConfigJson : JsonSerializerContext;
