using System.Text.Json.Serialization;

namespace HouseEscape.Services.Review;

/// <summary>The review log's lines, read and written by code made at build time rather than by reflection.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ReviewRecord))]
internal sealed partial class ReviewRecordJson : JsonSerializerContext;
