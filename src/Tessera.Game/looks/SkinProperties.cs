using System.Text.Json.Serialization;

namespace Tessera.Game.Looks;

/// <summary>One skin of the catalogue, as stored under "SkinInfo" (the members in this order).</summary>
public sealed class SkinProperties
{
    /// <summary>The skin's number, its place in the list.</summary>
    [JsonPropertyOrder(0)] public int Id;

    /// <summary>Not set by the game: written as an empty text.</summary>
    [JsonPropertyOrder(1)] public string Name = "";

    [JsonPropertyOrder(2)] public bool Unlock;

    [JsonPropertyOrder(3)] public bool IsEquiped;

    /// <summary>The skin's price, copied from the cost list shipped with the game.</summary>
    [JsonPropertyOrder(4)] public int Cost;
}

/// <summary>One entry of the shipped cost list "JsonData/SkinInfo".</summary>
public sealed class SkinInfo
{
    public int Cost;
}
