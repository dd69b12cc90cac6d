using System.Text.Json.Serialization;

namespace FruitRails.Engine.Storage;

[JsonSerializable(typeof(Preferences.StoreFile))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class StoreJson : JsonSerializerContext;
