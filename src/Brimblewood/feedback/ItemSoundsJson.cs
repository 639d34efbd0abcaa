using System.Text.Json.Serialization;

namespace Brimblewood.Feedback;

/// <summary>The item sound table's reader, generated when the game is built.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class ItemSoundsJson : JsonSerializerContext;
