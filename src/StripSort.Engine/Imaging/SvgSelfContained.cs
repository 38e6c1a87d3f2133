using System.Xml;
using System.Xml.Linq;

namespace StripSort.Engine.Imaging;

/// <summary>A player's SVG reduced to what it holds itself: every link outside the file is taken out before it is drawn.</summary>
/// <remarks>
/// Links to other files or the network (href of images, uses and styles, style sheets) are removed; links
/// inside the file (<c>#id</c>) and embedded data stay. A document type, and with it any entity, is refused.
/// </remarks>
internal static class SvgSelfContained
{
    /// <exception cref="PictureRefusedException">The text is not well-formed XML, or it declares a document type.</exception>
    public static string Clean(string svgText)
    {
        XDocument doc;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersFromEntities = 0 };
            using var reader = XmlReader.Create(new StringReader(svgText), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e) { throw new PictureRefusedException("This drawing cannot be read", e); }

        foreach (var pi in doc.Nodes().OfType<XProcessingInstruction>().ToList()) pi.Remove();
        foreach (var element in doc.Descendants().ToList())
        {
            foreach (var attribute in element.Attributes().ToList())
            {
                if (attribute.Name.LocalName == "href" && !Inside(attribute.Value)) attribute.Remove();
                else if (attribute.Name.LocalName == "style" && attribute.Value.Contains("url(", StringComparison.OrdinalIgnoreCase) && !OnlyInsideUrls(attribute.Value))
                    attribute.Remove();
            }
            if (element.Name.LocalName is "script" or "foreignObject") element.Remove();
            // A style sheet that imports or links other files goes; one of its own rules stays (drawing programs write them).
            else if (element.Name.LocalName == "style" && (element.Value.Contains("@import", StringComparison.OrdinalIgnoreCase) || !OnlyInsideUrls(element.Value)))
                element.Remove();
        }
        return doc.ToString(SaveOptions.DisableFormatting);
    }

    private static bool Inside(string link)
    {
        var v = link.Trim();
        return v.StartsWith('#') || v.StartsWith("data:", StringComparison.OrdinalIgnoreCase);
    }

    private static bool OnlyInsideUrls(string style)
    {
        int at = 0;
        while ((at = style.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            var rest = style.AsSpan(at).TrimStart().TrimStart('\'').TrimStart('"');
            if (rest.Length == 0 || rest[0] != '#') return false;
        }
        return true;
    }
}
