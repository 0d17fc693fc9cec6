using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tessera.Game.Looks;

/// <summary>
/// Lists in the wrapped JSON form the game stores them in: an object whose one member "Items" holds the
/// array of the elements, each an object with one member per field, for example
/// {"Items":[{"Id":0,"Name":"","Unlock":true,"IsEquiped":true,"Cost":0}]}. Text that is not of that form
/// reads as null, never as an exception, so a damaged stored list can be told from an empty one.
/// </summary>
public static partial class JsonHelper
{
    private static readonly JsonSerializerOptions Compact = new()
    {
        IncludeFields = true,
        MaxDepth = 8,
        NumberHandling = JsonNumberHandling.Strict,
        // The lists the game reads at every start are described ahead of time (building their description by
        // reflection cost a tenth of the start-up to the menu); any other list still works, described on first use.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(KnownLists.Default, new DefaultJsonTypeInfoResolver()),
    };

    private static readonly JsonSerializerOptions Pretty = new(Compact) { WriteIndented = true };

    /// <summary>The elements of a wrapped list, or null when the text is not one (or holds a null element).</summary>
    public static T[]? FromJson<T>(string? json) where T : class =>
        Read<Wrapper<T>>(json)?.Items is { } items && !items.Contains(null) ? items : null;

    /// <summary>As <see cref="FromJson{T}"/>, as a list.</summary>
    public static List<T>? FromJson1<T>(string? json) where T : class =>
        Read<WrapperList<T>>(json)?.Items is { } items && !items.Contains(null!) ? items : null;

    public static string ToJson<T>(T[] array, bool prettyPrint = false) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? Pretty : Compact);

    public static string ToJson1<T>(List<T> list, bool prettyPrint = false) =>
        JsonSerializer.Serialize(new WrapperList<T> { Items = list }, prettyPrint ? Pretty : Compact);

    private static TWrapper? Read<TWrapper>(string? json) where TWrapper : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<TWrapper>(json, Compact); }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
        catch (InvalidOperationException) { return null; }
    }

    private sealed class Wrapper<T>
    {
        public T[]? Items;
    }

    private sealed class WrapperList<T>
    {
        public List<T>? Items;
    }

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(WrapperList<SkinProperties>))]
    [JsonSerializable(typeof(WrapperList<SkinInfo>))]
    private sealed partial class KnownLists : JsonSerializerContext;
}
