using System.Xml;
using SkiaSharp;

namespace StripSort.Engine.Rendering.Svg;

/// <summary>Reads an SVG's text once, before the drawing library sees it, and refuses anything that would make the
/// picture depend on more than its own text or cost more than <see cref="SvgLimits"/> allows.</summary>
/// <remarks>
/// Refused: a document type (entities), a style sheet instruction, any <c>href</c> that is not a reference to an
/// element of the same text ("#id") or an embedded PNG/JPEG/GIF/WebP picture, any <c>url(...)</c> or
/// <c>@import</c> that leaves the text, a CSS escape in a style (it could spell either), nesting, element counts or embedded pictures over the limits, and
/// references that lead back to themselves. The library then never opens a file or a connection.
/// </remarks>
internal static class SvgGuard
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    private static readonly string[] EmbeddedPictures = ["data:image/png;base64,", "data:image/jpeg;base64,", "data:image/jpg;base64,",
        "data:image/gif;base64,", "data:image/webp;base64,"];

    /// <exception cref="SvgParseException">The text is refused; the message names the source and the reason.</exception>
    public static void Check(string svgText, string source)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        // Element index -> its children and what it refers to; ids -> element index.
        var children = new List<List<int>>();
        var references = new List<string?>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var open = new Stack<int>();
        try
        {
            using var xml = XmlReader.Create(new StringReader(svgText), Settings);
            bool inStyle = false;
            while (xml.Read())
            {
                switch (xml.NodeType)
                {
                    case XmlNodeType.Element:
                        int index = children.Count;
                        if (index >= SvgLimits.MaxElements)
                            throw Refuse(source, $"it has more than {SvgLimits.MaxElements} elements");
                        if (open.Count == 0 && xml.LocalName != "svg" && index == 0)
                            throw Refuse(source, $"its root element is <{xml.LocalName}>, not <svg>");
                        if (open.Count >= SvgLimits.MaxDepth)
                            throw Refuse(source, $"its elements are nested more than {SvgLimits.MaxDepth} deep");
                        children.Add(new List<int>());
                        references.Add(null);
                        if (open.Count > 0) children[open.Peek()].Add(index);
                        string element = xml.LocalName;
                        if (xml.HasAttributes)
                        {
                            while (xml.MoveToNextAttribute())
                            {
                                var value = xml.Value;
                                if (xml.LocalName == "id" && xml.NamespaceURI.Length == 0) ids.TryAdd(value.Trim(), index);
                                else if (xml.LocalName == "href") references[index] = Reference(source, element, value);
                                else
                                {
                                    if (xml.LocalName == "style") CheckStyleEscapes(source, element, value);
                                    CheckUrls(source, element, value);
                                }
                            }
                            xml.MoveToElement();
                        }
                        inStyle = element == "style";
                        if (!xml.IsEmptyElement) open.Push(index);
                        break;
                    case XmlNodeType.EndElement:
                        open.Pop();
                        inStyle = false;
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                        if (xml.Value.Contains("@import", StringComparison.OrdinalIgnoreCase))
                            throw Refuse(source, "its style sheet imports another one");
                        CheckStyleEscapes(source, "style", xml.Value);
                        CheckUrls(source, "style", xml.Value);
                        break;
                    case XmlNodeType.ProcessingInstruction:
                        throw Refuse(source, $"it holds the instruction <?{xml.Name}?>, which could load a style sheet");
                }
            }
        }
        catch (XmlException e) { throw Refuse(source, $"it is not well-formed XML: {e.Message}", e); }
        if (children.Count == 0) throw Refuse(source, "it has no <svg> element");
        CheckExpansion(source, children, references, ids);
    }

    /// <summary>The bounds alone (size, nesting, element count, no document type), in one streaming pass that
    /// builds nothing: what must hold before any pass over the whole document, such as the cleaning of a player's
    /// file, whose cost grows with the nesting.</summary>
    /// <exception cref="SvgParseException">The text is over a bound or not well-formed; the message names the source.</exception>
    public static void CheckShape(string svgText, string source)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        if (svgText.Length > SvgLimits.MaxSourceBytes) throw Refuse(source, $"it is longer than {SvgLimits.MaxSourceBytes} characters");
        int elements = 0, depth = 0;
        try
        {
            using var xml = XmlReader.Create(new StringReader(svgText), Settings);
            while (xml.Read())
            {
                if (xml.NodeType == XmlNodeType.EndElement) depth--;
                if (xml.NodeType != XmlNodeType.Element) continue;
                if (++elements > SvgLimits.MaxElements) throw Refuse(source, $"it has more than {SvgLimits.MaxElements} elements");
                if (depth >= SvgLimits.MaxDepth) throw Refuse(source, $"its elements are nested more than {SvgLimits.MaxDepth} deep");
                if (!xml.IsEmptyElement) depth++;
            }
        }
        catch (XmlException e) { throw Refuse(source, $"it is not well-formed XML: {e.Message}", e); }
    }

    /// <returns>The id an internal reference names; null for an embedded picture.</returns>
    private static string? Reference(string source, string element, string value)
    {
        var v = value.Trim();
        if (v.StartsWith('#')) return v[1..];
        foreach (var prefix in EmbeddedPictures)
        {
            if (!v.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            CheckEmbeddedPicture(source, element, v[prefix.Length..]);
            return null;
        }
        throw Refuse(source, $"<{element}> refers to outside content (\"{Shorten(v)}\"); art may only refer to its own elements");
    }

    private static void CheckEmbeddedPicture(string source, string element, string base64)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64); }
        catch (FormatException) { throw Refuse(source, $"<{element}> embeds a picture that is not valid Base64"); }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null) throw Refuse(source, $"<{element}> embeds a picture that cannot be read");
        var info = codec.Info;
        if (info.Width > SvgLimits.MaxEmbeddedSide || info.Height > SvgLimits.MaxEmbeddedSide
            || (long)info.Width * info.Height > SvgLimits.MaxEmbeddedPixels)
            throw Refuse(source, $"<{element}> embeds a picture of {info.Width}x{info.Height} pixels, more than allowed");
    }

    // A CSS escape could spell "url(" where the check above does not see it.
    private static void CheckStyleEscapes(string source, string element, string value)
    {
        if (value.Contains('\\')) throw Refuse(source, $"<{element}> has a style with an escaped character, which could hide a reference");
    }

    private static void CheckUrls(string source, string element, string value)
    {
        int at = 0;
        while ((at = value.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            var rest = value.AsSpan(at).TrimStart().TrimStart("'\"").TrimStart();
            if (rest.Length == 0 || rest[0] != '#')
            {
                int end = rest.IndexOf(')');
                var target = (end < 0 ? rest : rest[..end]).ToString();
                throw Refuse(source, $"<{element}> refers to outside content (\"url({Shorten(target)})\"); art may only refer to its own elements");
            }
        }
    }

    // What the drawing library would build with every reference followed: a <use> fan-out of ten uses of ten
    // uses of ... is a few hundred bytes of text and billions of shapes.
    private static void CheckExpansion(string source, List<List<int>> children, List<string?> references, Dictionary<string, int> ids)
    {
        var size = new long[children.Count];
        var state = new byte[children.Count]; // 0 not seen, 1 on the path, 2 done
        var stack = new Stack<(int node, int next)>();
        for (int start = 0; start < children.Count; start++)
        {
            if (state[start] != 0) continue;
            stack.Push((start, 0));
            state[start] = 1;
            while (stack.Count > 0)
            {
                var (node, next) = stack.Pop();
                var kids = children[node];
                int target = references[node] is { } id && ids.TryGetValue(id, out var t) ? t : -1;
                int count = kids.Count + (target >= 0 ? 1 : 0);
                if (next < count)
                {
                    stack.Push((node, next + 1));
                    int child = next < kids.Count ? kids[next] : target;
                    if (state[child] == 1) throw Refuse(source, "an element refers to itself or to an element that contains it");
                    if (state[child] == 0)
                    {
                        state[child] = 1;
                        stack.Push((child, 0));
                    }
                    continue;
                }
                long total = 1;
                foreach (var k in kids) total += size[k];
                if (target >= 0) total += size[target];
                if (total > SvgLimits.MaxExpandedElements)
                    throw Refuse(source, $"its references expand to more than {SvgLimits.MaxExpandedElements} elements");
                size[node] = total;
                state[node] = 2;
            }
        }
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";

    private static SvgParseException Refuse(string source, string reason, Exception? inner = null) => new(source, reason, inner);
}
