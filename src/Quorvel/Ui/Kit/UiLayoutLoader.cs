using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Quorvel.Ui.Kit;

/// <summary>
/// Reads a layout file (YAML) into an element tree. Keys of an element:
/// name, active, anchor [minX, minY, maxX, maxY], offset [left, top, right, bottom],
/// box [x, y, w, h] (fixed box from the parent's top-left), size [w, h] (fixed size, placed by
/// the parent's layout group), raycast, padHint (drawn only while a pad is in use), image
/// {color, radius, picture, border, borderWidth}, text {value, color, size, align, valign, wrap,
/// pad (drawn instead while a pad is in use)}, button (true or {interactable}),
/// input {placeholder, limit, value, keys (what an on-screen keyboard offers)}, scroll {vertical}, layout {kind, spacing, padding,
/// cell, stretch, fit}, children [...]. Colours are palette roles or "#RRGGBB[AA]".
/// </summary>
public static class UiLayoutLoader
{
    public static UiElement Parse(string yaml, UiPalette palette) => Build(Top(yaml), palette);

    // Layouts read ahead, by assembly and resource name: the parsed document, or why it did not parse.
    private static readonly ConcurrentDictionary<(Assembly, string), Task<YamlMappingNode>> ReadAheadDocs = new();

    /// <summary>
    /// Parses the named layout files on a background thread, so a start that builds every
    /// screen finds them parsed (the parse is most of a layout's cost) while the window opens.
    /// A file read ahead is built from that document every time it is loaded; a broken file
    /// fails at its load as it would without this.
    /// </summary>
    public static Task ReadAhead(Assembly assembly, IEnumerable<string> resourceNames)
    {
        var names = resourceNames.ToList();
        return Task.Run(() =>
        {
            foreach (var name in names)
            {
                var doc = new Task<YamlMappingNode>(() => Top(ReadText(assembly, name)));
                if (!ReadAheadDocs.TryAdd((assembly, name), doc)) continue;
                doc.RunSynchronously();
            }
        });
    }

    private static string ReadText(Assembly assembly, string resourceName)
    {
        using var s = assembly.GetManifestResourceStream(resourceName)
            ?? throw new FileNotFoundException("Layout resource not found: " + resourceName);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>The one element mapping of a layout file.</summary>
    private static YamlMappingNode Top(string yaml)
    {
        var stream = new YamlStream();
        try
        {
            using var reader = new StringReader(yaml);
            stream.Load(reader);
        }
        catch (YamlException ex)
        {
            // One kind of error for every broken layout file, with the position in the message.
            throw new FormatException($"Malformed layout at {ex.Start}: {ex.Message}", ex);
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode top)
            throw new FormatException("A layout file holds one element mapping.");
        return top;
    }

    /// <summary>Reads the embedded resource of that name from the assembly (parsed ahead if it was read ahead).</summary>
    public static UiElement LoadEmbedded(Assembly assembly, string resourceName, UiPalette palette)
    {
        // A document still being parsed is waited for; its fault is the one a direct read gives.
        if (ReadAheadDocs.TryGetValue((assembly, resourceName), out var doc) && doc.Status != TaskStatus.Created)
            return Build(doc.GetAwaiter().GetResult(), palette);
        return Parse(ReadText(assembly, resourceName), palette);
    }

    // A colour is a role of the palette or "#RRGGBB[AA]"; a misspelt role would quietly draw in
    // the fallback, so it stops the load with the place it was written.
    private static UiColor Colour(YamlMappingNode node, string key, UiPalette palette, UiColor fallback)
    {
        var value = Str(node, key);
        if (string.IsNullOrEmpty(value)) return fallback;
        if (value[0] == '#')
            return UiColor.TryParseHtml(value, out var c) ? c : throw new FormatException($"Not a colour \"{value}\" at {node.Start}");
        return palette.TryGet(value, out var role) ? role : throw new FormatException($"Unknown palette role \"{value}\" at {node.Start}");
    }

    private static UiElement Build(YamlMappingNode node, UiPalette palette)
    {
        var e = new UiElement(Str(node, "name") ?? throw new FormatException("An element without a name at " + node.Start));
        if (Get(node, "active") is YamlScalarNode a) e.SetActive(Bool(a));

        var rect = UiRect.Stretch;
        if (Floats(node, "anchor", 4) is { } an) { rect.AnchorMinX = an[0]; rect.AnchorMinY = an[1]; rect.AnchorMaxX = an[2]; rect.AnchorMaxY = an[3]; rect.Left = rect.Top = rect.Right = rect.Bottom = 0; }
        if (Floats(node, "offset", 4) is { } of) { rect.Left = of[0]; rect.Top = of[1]; rect.Right = of[2]; rect.Bottom = of[3]; }
        if (Floats(node, "box", 4) is { } bx) rect = UiRect.Fixed(bx[0], bx[1], bx[2], bx[3]);
        if (Floats(node, "size", 2) is { } sz) rect = UiRect.Fixed(0, 0, sz[0], sz[1]);
        e.Rect = rect;

        if (Get(node, "raycast") is YamlScalarNode rc) e.RaycastTarget = Bool(rc);
        if (Get(node, "padHint") is YamlScalarNode ph) e.PadHint = Bool(ph);

        if (Get(node, "image") is YamlMappingNode im)
        {
            var i = e.AddImage();
            i.Color = Colour(im, "color", palette, UiColor.White);
            i.Radius = Float(im, "radius") ?? 0;
            i.Picture = Str(im, "picture");
            i.BorderColor = Colour(im, "border", palette, UiColor.Transparent);
            i.BorderWidth = Float(im, "borderWidth") ?? (Str(im, "border") != null ? 2 : 0);
        }

        if (Get(node, "text") is YamlMappingNode tx)
        {
            var t = e.AddText();
            t.Value = Str(tx, "value") ?? "";
            t.PadValue = Str(tx, "pad");
            t.Color = Colour(tx, "color", palette, palette.Resolve("text", UiColor.White));
            t.Size = Float(tx, "size") ?? 24;
            t.Align = Str(tx, "align") switch { "center" => TextAlign.Center, "right" => TextAlign.Right, _ => TextAlign.Left };
            t.VAlign = Str(tx, "valign") switch { "top" => TextVAlign.Top, "bottom" => TextVAlign.Bottom, _ => TextVAlign.Middle };
            t.Wrap = Get(tx, "wrap") is YamlScalarNode w && Bool(w);
        }

        switch (Get(node, "button"))
        {
            case YamlScalarNode b when Bool(b): e.AddButton(); break;
            case YamlMappingNode bm:
                var btn = e.AddButton();
                if (Get(bm, "interactable") is YamlScalarNode bi) btn.Interactable = Bool(bi);
                break;
        }

        if (Get(node, "input") is YamlMappingNode inp)
        {
            var f = e.AddInput();
            f.Placeholder = Str(inp, "placeholder") ?? "";
            f.CharacterLimit = (int)(Float(inp, "limit") ?? 0);
            f.Value = Str(inp, "value") ?? "";
            f.Keys = Str(inp, "keys");
        }

        if (Get(node, "scroll") is YamlMappingNode sc)
        {
            var s = e.AddScroll();
            if (Get(sc, "vertical") is YamlScalarNode v) s.Vertical = Bool(v);
        }
        else if (Get(node, "scroll") is YamlScalarNode sv && Bool(sv)) e.AddScroll();

        if (Get(node, "layout") is YamlMappingNode ly)
        {
            var l = e.AddLayout();
            l.Kind = Str(ly, "kind") switch { "horizontal" => LayoutKind.Horizontal, "grid" => LayoutKind.Grid, _ => LayoutKind.Vertical };
            l.Spacing = Float(ly, "spacing") ?? 0;
            if (Floats(ly, "padding", 4) is { } p) { l.PadLeft = p[0]; l.PadTop = p[1]; l.PadRight = p[2]; l.PadBottom = p[3]; }
            if (Floats(ly, "cell", 2) is { } c) { l.CellWidth = c[0]; l.CellHeight = c[1]; }
            if (Get(ly, "stretch") is YamlScalarNode st) l.StretchChildren = Bool(st);
            if (Get(ly, "fit") is YamlScalarNode ft) l.FitContent = Bool(ft);
        }

        if (Get(node, "children") is YamlSequenceNode children)
            foreach (var child in children)
                if (child is YamlMappingNode cm) e.AddChild(Build(cm, palette));
                else throw new FormatException("A child that is not an element at " + child.Start);

        return e;
    }

    private static YamlNode? Get(YamlMappingNode node, string key) =>
        node.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    private static string? Str(YamlMappingNode node, string key) => (Get(node, key) as YamlScalarNode)?.Value;

    private static float? Float(YamlMappingNode node, string key) =>
        Get(node, key) is YamlScalarNode s ? ParseFloat(s) : null;

    /// <summary>A list of exactly count numbers; a list of another length is a mistake in the file, not a default.</summary>
    private static float[]? Floats(YamlMappingNode node, string key, int count)
    {
        var v = Get(node, key);
        if (v == null) return null;
        if (v is not YamlSequenceNode seq || seq.Children.Count != count)
            throw new FormatException($"'{key}' needs a list of {count} numbers at {v.Start}");
        var r = new float[count];
        for (var i = 0; i < count; i++)
            r[i] = seq.Children[i] is YamlScalarNode s ? ParseFloat(s) : throw new FormatException("A number expected at " + seq.Children[i].Start);
        return r;
    }

    private static float ParseFloat(YamlScalarNode s) =>
        float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : throw new FormatException($"Not a number: '{s.Value}' at {s.Start}");

    private static bool Bool(YamlScalarNode s) => s.Value is "true" or "True" or "yes" or "on";
}
