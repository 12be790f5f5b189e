using System.Text.Json.Serialization;

namespace RoverRocket;

/// <summary>The JSON of <c>save show</c>, made when building rather than found by reflection at run time.</summary>
[JsonSerializable(typeof(IReadOnlyDictionary<string, int>))]
internal sealed partial class SaveJson : JsonSerializerContext;
