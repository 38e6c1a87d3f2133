namespace StripSort.Shop;

/// <summary>The shop catalogue file is broken; the message names the file and the field.</summary>
public sealed class ShopCatalogueException : Exception
{
    public ShopCatalogueException(string file, string field, string problem, Exception? inner = null)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}", inner)
    {
        this.file = file;
        this.field = field;
    }

    public string file { get; }

    /// <summary>Path of the field inside the file, such as "themes[2].price"; empty for the file as a whole.</summary>
    public string field { get; }
}
