using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine;
using Vesk.Content;
using Vesk.Content.World;

namespace Vesk.Tests.Core;

/// <summary>The start's data files read through compile-time metadata must come out as reflection reads them.</summary>
public class ContentReadingTests
{
    private static JsonSerializerOptions Strict(IJsonTypeInfoResolver resolver) => new(DataAssets.JsonOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = resolver,
    };

    private static readonly JsonSerializerOptions ByReflection = Strict(new DefaultJsonTypeInfoResolver());
    // Writes back what was read (an unset free-form value is left out: it cannot be written).
    private static readonly JsonSerializerOptions Writer = new(ByReflection) { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault };
    private static readonly JsonSerializerOptions Compiled = Strict(JsonTypeInfoResolver.Combine(ContentJsonContext.Default, new DefaultJsonTypeInfoResolver()));

    [Fact]
    public void Every_file_read_ahead_with_compiled_metadata_reads_as_by_reflection()
    {
        var differ = new List<string>();
        foreach (var (name, type) in ContentReadAhead.Files)
        {
            if (ContentJsonContext.Default.GetTypeInfo(type) == null) continue;
            string json = File.ReadAllText(DataAssets.PathOf(name));
            var reflected = JsonSerializer.Deserialize(json, type, ByReflection);
            var compiled = JsonSerializer.Deserialize(json, type, Compiled);
            // Written back by one and the same writer, every field read must agree.
            if (JsonSerializer.Serialize(reflected, type, Writer) != JsonSerializer.Serialize(compiled, type, Writer)) differ.Add(name);
        }
        Assert.Empty(differ);
    }

    [Theory]
    [InlineData("{ \"name\": \"w\", \"skyColour\": \"FF0000\" }")]
    [InlineData("{ \"name\": \"w\", \"hasClouds\": 3 }")]
    public void A_misspelt_or_mistyped_field_is_still_refused(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<WorldData>(json, Compiled));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<WorldData>(json, ByReflection));
    }
}
