/*
 * Turns the text of an object SVG into a palette and a list of layers, gathering problems in a
 * list the caller supplies instead of stopping at the first. An unreadable file, malformed XML, a
 * wrong root or a bad viewBox gives null; later problems are recorded and the object is still
 * returned. Parsing sorts the root's children into definitions and layers, then scans the whole
 * tree for forbidden content, then checks references once both lists are complete. The XML
 * elements are kept, so a standalone document can later be built from chosen layers plus the
 * shared definitions.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace PuzzleIsland.Art;

/// <summary>
/// An object SVG read into its palette and layers (drawing order), still as vector data.
/// <see cref="ObjectRasterizer"/> turns it into textures and colliders.
/// </summary>
public sealed partial class ObjectSvg
{
    /// <summary>
    /// Elements that may stand at the top level, where each one becomes a layer. Names are compared
    /// without their namespace and with exact case.
    /// </summary>
    private static readonly HashSet<string> ShapeElements =
        ["g", "path", "circle", "ellipse", "rect", "polygon", "polyline", "line", "use"];

    /// <summary>
    /// Top-level elements that draw nothing themselves. They are set aside as definitions and
    /// copied into each document built from the layers.
    /// </summary>
    private static readonly HashSet<string> DefinitionElements =
        ["defs", "linearGradient", "radialGradient", "title", "desc", "metadata"];

    /// <summary>
    /// Looked for at any depth, so a forbidden element nested in a layer's group is reported too.
    /// </summary>
    private static readonly HashSet<string> ForbiddenElements =
        ["style", "filter", "mask", "text", "image", "script", "foreignObject", "pattern"];

    /// <summary>
    /// Kept for its name and attributes, which BuildDocument copies so that namespace declarations
    /// and inherited attributes still apply to the layers.
    /// </summary>
    private readonly XElement _root;
    private readonly List<XElement> _definitions;

    private ObjectSvg(string file, XElement root, SvgViewBox viewBox, IReadOnlyList<ArtColor> palette,
        IReadOnlyList<SvgLayer> layers, List<XElement> definitions)
    {
        File = file;
        _root = root;
        ViewBox = viewBox;
        Palette = palette;
        Layers = layers;
        _definitions = definitions;
    }

    /// <summary>The file this was read from (for messages).</summary>
    public string File { get; }

    public SvgViewBox ViewBox { get; }

    /// <summary>The palette (<c>arrayColors</c>); index 0 is the neutral white.</summary>
    public IReadOnlyList<ArtColor> Palette { get; }

    /// <summary>The layers in drawing order.</summary>
    public IReadOnlyList<SvgLayer> Layers { get; }

    /// <summary>Reads an object SVG, throwing a <see cref="ContentException"/> listing every problem.</summary>
    public static ObjectSvg Load(string path)
    {
        // Read adds a problem whenever it returns null, so the exception thrown here has at least
        // one entry.
        var problems = new List<ContentProblem>();
        var svg = Read(path, problems);
        if (svg is null || problems.Count > 0)
            throw new ContentException(problems);
        return svg;
    }

    /// <summary>
    /// Reads an object SVG, adding every problem found to <paramref name="problems"/>. Returns the object
    /// whenever it can still be drawn (so a contact sheet can show it while it is being fixed), null when not.
    /// </summary>
    public static ObjectSvg? Read(string path, List<ContentProblem> problems)
    {
        string text;
        try
        {
            // Written in full because the File property of this class hides the System.IO class of
            // the same name.
            text = System.IO.File.ReadAllText(path);
        }
        catch (IOException e)
        {
            problems.Add(new ContentProblem(path, "", $"cannot be read: {e.Message}"));
            return null;
        }
        return Parse(text, path, problems);
    }

    /// <summary>
    /// Null means the picture has no usable root or viewBox. With any other problem the result is
    /// non-null and the list has grown, so a caller must look at the list as well as the result.
    /// </summary>
    public static ObjectSvg? Parse(string text, string file, List<ContentProblem> problems)
    {
        XElement root;
        try
        {
            // Line info has to be asked for here; without it Line returns an empty string and
            // messages lose their position.
            root = XElement.Parse(text, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            problems.Add(new ContentProblem(file, $"line {e.LineNumber}", $"is not well-formed XML: {e.Message}"));
            return null;
        }

        if (root.Name.LocalName != "svg")
        {
            problems.Add(new ContentProblem(file, "root", $"the root element is <{root.Name.LocalName}>, expected <svg>"));
            return null;
        }
        if (!SvgViewBox.TryParse((string?)root.Attribute("viewBox"), out var viewBox))
        {
            problems.Add(new ContentProblem(file, "root", "viewBox is missing or is not four numbers with a positive width and height"));
            return null;
        }

        var palette = ReadPalette(root, file, problems);
        var definitions = new List<XElement>();
        var layers = new List<SvgLayer>();
        // Ids differ by case: body_1 and Body_1 count as two layers.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var element in root.Elements())
        {
            var name = element.Name.LocalName;
            if (DefinitionElements.Contains(name))
            {
                definitions.Add(element);
                continue;
            }
            if (!ShapeElements.Contains(name))
            {
                problems.Add(new ContentProblem(file, Line(element), $"<{name}> is not allowed at the top level"));
                continue;
            }
            // A null layer was already reported by ReadLayer and is left out. A layer with a
            // repeated id is reported below but kept, so it still shows when drawn.
            var layer = ReadLayer(element, palette, file, problems);
            if (layer is null)
                continue;
            if (!ids.Add(layer.Id))
                problems.Add(new ContentProblem(file, layer.Id, "this layer id is used twice"));
            layers.Add(layer);
        }

        // The loop above sees only the root's direct children; this one walks everything beneath
        // them.
        foreach (var element in root.Descendants())
        {
            var name = element.Name.LocalName;
            if (ForbiddenElements.Contains(name))
                problems.Add(new ContentProblem(file, Line(element), $"<{name}> is not allowed (plain shapes and gradients only)"));
            foreach (var attribute in element.Attributes())
            {
                // Comparing the local name catches xlink:href as well as href. "#wheel" passes,
                // "wheel.png" is reported.
                if (attribute.Name.LocalName is "href" && !attribute.Value.StartsWith('#'))
                    problems.Add(new ContentProblem(file, Line(element), $"external reference '{attribute.Value}' is not allowed"));
                if (attribute.Name.LocalName is "filter" or "mask")
                    problems.Add(new ContentProblem(file, Line(element), $"the attribute '{attribute.Name.LocalName}' is not allowed"));
            }
        }

        // Runs after the loop over the children because a definition may be written below the
        // layer that uses it.
        CheckReferences(definitions, layers, file, problems);
        if (layers.Count == 0)
            problems.Add(new ContentProblem(file, "root", "has no layers"));
        return new ObjectSvg(file, root, viewBox, palette, layers, definitions);
    }

    /// <summary>An SVG document holding only the given layers (and every definition), in user units of the viewBox.</summary>
    internal string BuildDocument(IEnumerable<SvgLayer> layers)
    {
        var root = new XElement(_root.Name);
        // Adding an attribute or element that already has a parent makes LINQ to XML insert a
        // copy, so the loaded tree stays unchanged and can serve further calls.
        foreach (var attribute in _root.Attributes())
        {
            if (attribute.Name.LocalName is not ("width" or "height"))
                root.Add(attribute);
        }
        // SvgRender.Draw relies on width and height being equal to the viewBox size to place the
        // picture. Invariant culture keeps the decimal point a point on any system.
        root.SetAttributeValue("width", ViewBox.Width.ToString(CultureInfo.InvariantCulture));
        root.SetAttributeValue("height", ViewBox.Height.ToString(CultureInfo.InvariantCulture));
        foreach (var definition in _definitions)
            root.Add(definition);
        foreach (var layer in layers)
            root.Add(layer.Element);
        return root.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>
    /// Layers are drawn one at a time, so a layer may only use gradients from the shared definitions or from
    /// inside itself; one defined in another layer would be missing and the shape drawn black.
    /// </summary>
    private static void CheckReferences(List<XElement> definitions, List<SvgLayer> layers, string file, List<ContentProblem> problems)
    {
        // Ids are taken from the definitions themselves and from what they contain, so a gradient
        // counts whether it sits inside defs or directly under the root.
        var shared = definitions.SelectMany(d => d.DescendantsAndSelf()).Select(e => (string?)e.Attribute("id")).OfType<string>().ToHashSet();
        foreach (var layer in layers)
        {
            var own = layer.Element.DescendantsAndSelf().Select(e => (string?)e.Attribute("id")).OfType<string>().ToHashSet();
            // Collects ids from url(#id) in any attribute value and from href="#id":
            // fill="url(#skin)" and href="#skin" both give skin. Distinct limits a missing id to
            // one problem per layer.
            var used = layer.Element.DescendantsAndSelf().SelectMany(e => e.Attributes())
                .SelectMany(a => ReferencePattern().Matches(a.Value).Select(m => m.Groups[1].Value)
                    .Concat(a.Name.LocalName == "href" && a.Value.StartsWith('#') ? [a.Value[1..]] : []))
                .Distinct();
            foreach (var id in used)
            {
                if (!shared.Contains(id) && !own.Contains(id))
                    problems.Add(new ContentProblem(file, layer.Id, $"uses '#{id}', which is not in <defs> nor in this layer; move it into <defs>"));
            }
        }
    }

    /// <summary>
    /// Keeps one palette entry for each comma-separated entry, readable or not, because layers
    /// refer to colours by position. A missing or blank attribute gives an empty palette.
    /// </summary>
    private static List<ArtColor> ReadPalette(XElement root, string file, List<ContentProblem> problems)
    {
        var palette = new List<ArtColor>();
        var text = (string?)root.Attribute("data-palette");
        if (string.IsNullOrWhiteSpace(text))
        {
            problems.Add(new ContentProblem(file, "data-palette", "is missing"));
            return palette;
        }
        var entries = text.Split(',', StringSplitOptions.TrimEntries);
        for (var i = 0; i < entries.Length; i++)
        {
            // Only opaque colours are accepted; one that parses with an alpha below 255 is
            // reported like an unreadable one.
            if (ArtColor.TryParse(entries[i], out var color) && color.A == 255)
            {
                palette.Add(color);
            }
            else
            {
                problems.Add(new ContentProblem(file, $"data-palette[{i}]", $"'{entries[i]}' is not a colour; expected #RRGGBB"));
                // White holds the place of the bad entry so later colours keep their index: with
                // the second of three entries unreadable, the third is still index 2.
                palette.Add(ArtColor.White);
            }
        }
        // Split returns at least one entry for non-blank text, so index 0 exists. An unreadable
        // first entry was replaced by white and is not reported a second time here.
        if (palette[0] != ArtColor.White)
            problems.Add(new ContentProblem(file, "data-palette[0]", $"is {palette[0]}; index 0 must be #FFFFFF"));
        return palette;
    }

    /// <summary>
    /// Gives null only when the id is missing or has the wrong form, since part and index come from
    /// it. Other bad attributes are reported and replaced by a default, so the layer can still be
    /// drawn.
    /// </summary>
    private static SvgLayer? ReadLayer(XElement element, IReadOnlyList<ArtColor> palette, string file, List<ContentProblem> problems)
    {
        var id = (string?)element.Attribute("id");
        if (string.IsNullOrEmpty(id))
        {
            problems.Add(new ContentProblem(file, Line(element), $"a top-level <{element.Name.LocalName}> has no id; every layer needs an id <part>_<index>"));
            return null;
        }
        var match = LayerIdPattern().Match(id);
        if (!match.Success)
        {
            problems.Add(new ContentProblem(file, id, "the layer id must be <part>_<index>, ending in its palette index (e.g. body_1)"));
            return null;
        }
        var index = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        // With an empty palette the missing attribute has already been reported, so the range
        // check is skipped rather than repeated for each layer. With 4 colours, index 3 passes and
        // 4 is reported.
        if (palette.Count > 0 && index >= palette.Count)
            problems.Add(new ContentProblem(file, id, $"palette index {index} is outside the palette (it has {palette.Count} colours, 0 to {palette.Count - 1})"));

        var anim = LayerAnim.None;
        var animText = (string?)element.Attribute("data-anim");
        // When parsing fails, TryParse sets anim to None, so an unknown word leaves the layer
        // still.
        if (animText is not null && !Enum.TryParse(animText, ignoreCase: true, out anim))
            problems.Add(new ContentProblem(file, id, $"data-anim '{animText}' is not one of wiggle, spin, flap, blink, bob"));

        Vector2? pivot = null;
        var pivotText = (string?)element.Attribute("data-pivot");
        if (pivotText is not null)
        {
            // Accepts a space, a comma or both between the numbers: "50 80", "50,80" and "50, 80"
            // all give (50, 80).
            var parts = pivotText.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 &&
                float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var px) &&
                float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var py))
            {
                pivot = new Vector2(px, py);
            }
            else
            {
                problems.Add(new ContentProblem(file, id, $"data-pivot '{pivotText}' must be two numbers \"x y\" in SVG units"));
            }
        }
        // Testing pivotText as well keeps a malformed pivot, reported just above, from also being
        // reported as missing. Blink and Bob need no pivot.
        if (anim is LayerAnim.Wiggle or LayerAnim.Spin or LayerAnim.Flap && pivot is null && pivotText is null)
            problems.Add(new ContentProblem(file, id, $"data-anim=\"{animText}\" needs a data-pivot"));

        // A layer has a collider unless this says "none"; an unknown value is reported and the
        // collider stays.
        var collider = (string?)element.Attribute("data-collider");
        if (collider is not null && collider != "none")
            problems.Add(new ContentProblem(file, id, $"data-collider '{collider}' is not understood; the only value is \"none\""));

        // Absent is fine and means no cutout. Present but blank is reported and then stored as
        // null, the same as absent.
        var cutout = (string?)element.Attribute("data-cutout");
        if (cutout is not null && string.IsNullOrWhiteSpace(cutout))
            problems.Add(new ContentProblem(file, id, "data-cutout needs a name (head, wheel, wing, tail)"));

        // Element has no usable default, so it must be set here; BuildDocument and CheckReferences
        // both read it.
        return new SvgLayer(
            id,
            match.Groups[1].Value,
            index,
            Flag(element, "data-clickable", id, file, problems),
            Flag(element, "data-hidden", id, file, problems),
            Flag(element, "data-auto", id, file, problems),
            collider != "none",
            string.IsNullOrWhiteSpace(cutout) ? null : cutout,
            anim,
            pivot)
        { Element = element };
    }

    /// <summary>
    /// A missing attribute counts as false. The match is exact, so "True" or "1" is reported and
    /// read as false.
    /// </summary>
    private static bool Flag(XElement element, string name, string id, string file, List<ContentProblem> problems)
    {
        var value = (string?)element.Attribute(name);
        switch (value)
        {
            case null or "false":
                return false;
            case "true":
                return true;
            default:
                problems.Add(new ContentProblem(file, id, $"{name}=\"{value}\" must be \"true\" or \"false\""));
                return false;
        }
    }

    /// <summary>
    /// Gives the position text for problems in elements that may have no id to name them by.
    /// </summary>
    private static string Line(XElement element) =>
        element is IXmlLineInfo info && info.HasLineInfo() ? $"line {info.LineNumber}" : "";

    /// <summary>
    /// The first group is greedy, so only the last underscore splits the id: leg_left_2 gives part
    /// leg_left and index 2.
    /// </summary>
    [GeneratedRegex(@"^(.+)_(\d+)$")]
    private static partial Regex LayerIdPattern();

    /// <summary>
    /// Captures the id without the # and allows spaces inside the brackets, so url( #skin ) gives
    /// skin.
    /// </summary>
    [GeneratedRegex(@"url\(\s*#([^)\s]+)\s*\)")]
    private static partial Regex ReferencePattern();
}
