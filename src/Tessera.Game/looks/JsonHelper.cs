using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tessera.Game.Looks;

/// <summary>
/// Lists in the wrapped JSON form the game stores them in: an object whose one member "Items" holds the
/// array of the elements, each an object with one member per field, for example
/// {"Items":[{"Id":0,"Name":"","Unlock":true,"IsEquiped":true,"Cost":0}]}. Text that is not of that form
/// reads as null, never as an exception, so a damaged stored list can be told from an empty one. The lists
/// of the game's own records (<see cref="SkinProperties"/>, <see cref="SkinInfo"/>) are described ahead of
/// time, with no reflection at run time (a build compiled to native code has none to spare); a list of
/// anything else reads as null and cannot be written.
/// </summary>
public static partial class JsonHelper
{
    private static readonly JsonSerializerOptions Compact = new()
    {
        IncludeFields = true,
        MaxDepth = 8,
        NumberHandling = JsonNumberHandling.Strict,
        // Described ahead of time: building the descriptions by reflection cost a tenth of the start-up to the menu.
        TypeInfoResolver = KnownLists.Default,
    };

    private static readonly JsonSerializerOptions Pretty = new(Compact) { WriteIndented = true };

    /// <summary>The elements of a wrapped list, or null when the text is not one (or holds a null element).</summary>
    public static T[]? FromJson<T>(string? json) where T : class =>
        Read<Wrapper<T>>(json)?.Items is { } items && !items.Contains(null) ? items : null;

    /// <summary>As <see cref="FromJson{T}"/>, as a list.</summary>
    public static List<T>? FromJson1<T>(string? json) where T : class =>
        Read<WrapperList<T>>(json)?.Items is { } items && !items.Contains(null!) ? items : null;

    /// <exception cref="NotSupportedException">A list of a type not described here.</exception>
    public static string ToJson<T>(T[] array, bool prettyPrint = false) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, Described<Wrapper<T>>(prettyPrint ? Pretty : Compact));

    /// <exception cref="NotSupportedException">A list of a type not described here.</exception>
    public static string ToJson1<T>(List<T> list, bool prettyPrint = false) =>
        JsonSerializer.Serialize(new WrapperList<T> { Items = list }, Described<WrapperList<T>>(prettyPrint ? Pretty : Compact));

    private static JsonTypeInfo<TWrapper> Described<TWrapper>(JsonSerializerOptions options) =>
        (JsonTypeInfo<TWrapper>)options.GetTypeInfo(typeof(TWrapper));

    private static TWrapper? Read<TWrapper>(string? json) where TWrapper : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize(json, Described<TWrapper>(Compact)); }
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
    [JsonSerializable(typeof(Wrapper<SkinProperties>))]
    [JsonSerializable(typeof(Wrapper<SkinInfo>))]
    private sealed partial class KnownLists : JsonSerializerContext;
}
