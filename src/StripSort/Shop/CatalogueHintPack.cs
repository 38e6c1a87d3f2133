namespace StripSort.Shop;

/// <summary>One hint pack of the catalogue, as content/catalogue.json describes it.</summary>
public sealed record CatalogueHintPack
{
    public required string id { get; init; }

    public int hints { get; init; }

    public int price { get; init; }

    public string description { get; init; } = "";
}
