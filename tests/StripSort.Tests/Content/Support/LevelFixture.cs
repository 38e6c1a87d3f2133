/*
 * Builds a temporary data folder with levels and pictures, so that loader tests start from content
 * that is valid until they change it. The constructor lays out the folders, three SVG pictures and
 * one tutorial level. A test takes JSON from Tutorial or Level, alters it through the extra
 * callback and stores it with Write, or removes a file with Delete. Dispose removes the whole
 * folder.
 */
using System.Text.Json.Nodes;

namespace StripSort.Tests.Content.Support;

/// <summary>A throwaway installation data folder with level files and small SVG pictures, for the loader's tests.</summary>
internal sealed class LevelFixture : IDisposable
{
    public LevelFixture()
    {
        // The system adds a unique suffix, so fixtures alive at the same time do not share files.
        root = Directory.CreateTempSubdirectory("stripsort-levels-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        Directory.CreateDirectory(Path.Combine(root, "art", "products"));
        Art("portrait.svg", "0 0 600 800");
        Art("left.svg", "0 0 300 800");
        Art("right.svg", "0 0 300 800");
        Write("01-perfume.json", Tutorial());
    }

    public string root { get; }

    /// <summary>A valid first level: three pieces reversed, the tutorial dragging piece 0 and then piece 1.</summary>
    public static JsonObject Tutorial() => Level(order: [2, 1, 0], budget: 3, extra: o => o["tutorial"] = new JsonObject { ["firstPiece"] = 0, ["secondPiece"] = 1 });

    /// <summary>A valid one-set Straight level on the portrait picture.</summary>
    public static JsonObject Level(int[]? order = null, int budget = 4, Action<JsonObject>? extra = null)
    {
        // The piece count below is taken from this array, so the two agree unless extra changes
        // one of them.
        order ??= [3, 0, 2, 1];
        var level = new JsonObject
        {
            ["productName"] = "Perfume",
            ["colour"] = "#9B6BE8",
            ["dragDirection"] = "Vertical",
            ["cutType"] = "Straight",
            ["fillDirection"] = "FromBottom",
            ["sets"] = new JsonArray(new JsonObject
            {
                ["art"] = "art/products/portrait.svg",
                ["pieces"] = order.Length,
                ["startOrder"] = new JsonArray(order.Select(v => (JsonNode)v).ToArray()),
                ["position"] = new JsonArray(0, 0),
            }),
            ["products"] = new JsonArray(new JsonObject { ["art"] = "art/products/portrait.svg", ["position"] = new JsonArray(0, 0) }),
            ["movesFor3Stars"] = budget,
        };
        // Runs last, so a test can replace or remove properties set above.
        extra?.Invoke(level);
        return level;
    }

    public void Write(string file, JsonNode level) => Write(file, level.ToJsonString());

    /// <summary>
    /// Takes raw text, so a test can also store malformed JSON; a file of the same name is
    /// overwritten.
    /// </summary>
    public void Write(string file, string text) => File.WriteAllText(Path.Combine(root, "levels", file), text);

    public void Delete(string file) => File.Delete(Path.Combine(root, "levels", file));

    private void Art(string name, string viewBox) =>
        File.WriteAllText(Path.Combine(root, "art", "products", name),
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"{viewBox}\"><rect width=\"100%\" height=\"100%\" fill=\"#fff\"/></svg>");

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
