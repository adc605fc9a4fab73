/*
 * Fills an existing GComponent from the parsed XML of its description. Build guards against
 * recursion and hands over to BuildOnce, which reads the root's attributes, then controllers,
 * display list, mask and transitions, in that order because later steps look up what earlier ones
 * added. CreateElement makes one child by element name and ReadCommon then applies the attributes
 * that the kinds share. References go through Resolve, and the item's package creates the nested
 * object. State kept between calls is the per-thread list of descriptions under construction; a
 * bad description stops the build with an exception, leaving the component partly filled.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Gui.Format;

/// <summary>
/// Builds a component from its description file:
/// <code>
/// &lt;component size="1920,1080" extension="button|progressBar" opaque="true" mask="child" clip="false"&gt;
///   &lt;controller name="c1" pages="a,b" selected="0"/&gt;
///   &lt;displayList&gt; graph | image | text | richtext | input | loader | component | list elements &lt;/displayList&gt;
///   &lt;transition name="show"&gt;&lt;item target="panel" type="alpha" time="0" duration="0.2" from="0" to="1"/&gt;&lt;/transition&gt;
/// &lt;/component&gt;
/// </code>
/// Every unknown element or attribute, bad value and unresolved reference is an error naming its file and line.
/// </summary>
public static class ComponentBuilder
{
    /// <summary>
    /// Attributes that CreateElement allows on any kind of child. Keep the list in step with
    /// ReadCommon: an attribute read there but missing here is refused by Check, and one listed
    /// here but not read is accepted without effect.
    /// </summary>
    private static readonly string[] Common =
        ["name", "xy", "size", "pivot", "scale", "alpha", "visible", "enabled", "touchable", "relations", "visibleOn", "sortingOrder"];

    /// <summary>
    /// Extra attributes by element name. The keys also decide which elements a display list may
    /// hold and are printed in the error for an unknown one, so a new kind needs an entry here and
    /// a case in CreateElement.
    /// </summary>
    private static readonly Dictionary<string, string[]> Own = new()
    {
        ["graph"] = ["type", "fill", "stroke", "strokeWidth", "corner"],
        ["image"] = ["src", "color"],
        ["text"] = ["text", "font", "fontSize", "color", "align", "valign", "singleLine", "lineSpacing", "vars"],
        ["richtext"] = ["text", "font", "fontSize", "color", "align", "valign", "singleLine", "lineSpacing", "vars"],
        ["input"] = ["text", "font", "fontSize", "color", "align", "valign", "singleLine", "lineSpacing", "vars", "prompt", "maxLength"],
        ["loader"] = ["url", "fill", "align", "valign", "color"],
        ["component"] = ["src", "title", "value", "min", "max"],
        ["list"] = ["defaultItem", "layout", "columns", "lineGap", "colGap", "scroll", "scrollStep"],
    };

    /// <summary>
    /// Gives None when the attribute is absent. BuildOnce calls it too, ignoring the result, for
    /// the checks it makes on the root's name and the extension's value.
    /// </summary>
    public static ComponentExtension ReadExtension(XElement root)
    {
        if (root.Name != "component") throw XmlFile.Error(root, $"the root element must be <component>, not <{root.Name}>");
        return XmlValues.Enum(root, "extension", ComponentExtension.None);
    }

    // The descriptions being built, outermost first: one met again inside itself would recurse until the
    // stack runs out, through any number of components or list items between.
    [ThreadStatic] private static List<XElement>? building;

    /// <summary>
    /// The component must already have its PackageItem when plain item names are used inside it,
    /// since BuildOnce takes the package for those lookups from there.
    /// </summary>
    public static void Build(GComponent com, XElement root)
    {
        // Created on first use in each thread, because an initializer on a thread-static field
        // would run for one thread alone.
        building ??= [];
        // XElement has no value equality, so this finds the same element instance, not one with
        // equal content. The throw comes before Add and outside the try, so the entries of the
        // outer builds stay as they are.
        if (building.Contains(root))
            throw XmlFile.Error(root, $"the component contains itself ({string.Join(" > ", building.Append(root).Select(XmlFile.FileOf))})");
        building.Add(root);
        try
        {
            BuildOnce(com, root);
        }
        finally
        {
            // Runs on failure as well; otherwise a description that failed once would be reported
            // as containing itself the next time this thread built it. Nested builds have removed
            // their own entries by now, so the last one is this call's.
            building.RemoveAt(building.Count - 1);
        }
    }

    private static void BuildOnce(GComponent com, XElement root)
    {
        ReadExtension(root);
        Check(root, ["size", "extension", "opaque", "mask", "clip", "scroll", "scrollStep"]);
        var package = com.PackageItem?.Owner;
        // Without a size attribute the component keeps the size it came with.
        var (w, h) = XmlValues.Pair(root, "size", (com.Width, com.Height));
        com.SetSize(w, h);
        com.Opaque = XmlValues.Bool(root, "opaque", true);
        com.ClipChildren = XmlValues.Bool(root, "clip", com.ClipChildren);
        ReadScroll(com, root);

        // The loops below pick elements by name and would pass over a misspelled one in silence,
        // so the names are checked first.
        foreach (var el in root.Elements())
            if (el.Name.LocalName is not ("controller" or "displayList" or "transition"))
                throw XmlFile.Error(el, $"<component> cannot hold <{el.Name}>: use controller, displayList or transition");
        // Controllers come before the children wherever they stand in the file, because a child's
        // visibleOn is looked up among the owner's controllers while that child is being read.
        foreach (var el in root.Elements("controller")) com.AddController(ReadController(el));
        foreach (var list in root.Elements("displayList"))
            foreach (var el in list.Elements())
                com.AddChild(CreateElement(el, com, package));

        // Mask and transition targets are names of direct children, so both are read after the
        // display list has been added.
        if (XmlValues.Text(root, "mask") is { } mask)
            com.Mask = com.GetChild(mask) ?? throw XmlFile.Error(root, $"mask \"{mask}\" is not a child of this component");
        foreach (var el in root.Elements("transition")) com.AddTransition(ReadTransition(el, com));
        if (com is GButton button) button.IsPressed = false;
    }

    private static Controller ReadController(XElement el)
    {
        Check(el, ["name", "pages", "selected"]);
        // Empty entries are kept: "a,,b" makes three pages, the middle one with an empty name, and
        // "selected" counts it too.
        var pages = XmlValues.Required(el, "pages").Split(',', StringSplitOptions.TrimEntries);
        var controller = new Controller(XmlValues.Required(el, "name"), pages);
        var selected = XmlValues.Int(el, "selected", 0);
        // The index starts at 0, so with pages "a,b" the values 0 and 1 pass and 2 is an error.
        if (selected < 0 || selected >= pages.Length) throw XmlFile.Error(el, $"selected={selected} is not a page of this controller");
        controller.SelectedIndex = selected;
        return controller;
    }

    private static GObject CreateElement(XElement el, GComponent owner, UIPackage? package)
    {
        var kind = el.Name.LocalName;
        if (!Own.TryGetValue(kind, out var own))
            throw XmlFile.Error(el, $"unknown element <{kind}>: use {string.Join(", ", Own.Keys)}");
        Check(el, [.. Common, .. own]);
        // The last case stands for "list": the lookup in Own has already refused unknown names. A
        // key added to Own without a case here would therefore be built as a list.
        GObject obj = kind switch
        {
            "graph" => new GGraph
            {
                Shape = XmlValues.Enum(el, "type", GraphShape.Empty),
                FillColor = XmlValues.Color(el, "fill", Rgba.White),
                LineColor = XmlValues.Color(el, "stroke", Rgba.Black),
                LineSize = XmlValues.Float(el, "strokeWidth", 0),
                CornerRadius = XmlValues.Float(el, "corner", 0),
            },
            "image" => CreateImage(el, package),
            "text" => ReadText(new GTextField(), el),
            "richtext" => ReadText(new GRichTextField(), el),
            "input" => ReadInput(el),
            "loader" => ReadLoader(el),
            "component" => CreateComponent(el, package),
            _ => CreateList(el, package),
        };
        // Comes after creation so that a name, size or touchable setting the new object already
        // has can serve as the default.
        ReadCommon(obj, el, owner);
        return obj;
    }

    /// <summary>
    /// Missing attributes fall back in two ways. Name, size and touchable keep what the object has,
    /// so a nested component stays at its own size; position, pivot, scale, alpha, visible,
    /// enabled, relations and sorting order are overwritten with the defaults given here.
    /// </summary>
    private static void ReadCommon(GObject obj, XElement el, GComponent owner)
    {
        obj.Name = XmlValues.Text(el, "name") ?? obj.Name;
        var (x, y) = XmlValues.Pair(el, "xy", (0, 0));
        obj.SetXY(x, y);
        var (w, h) = XmlValues.Pair(el, "size", (obj.Width, obj.Height));
        obj.SetSize(w, h);
        (obj.PivotX, obj.PivotY) = XmlValues.Pair(el, "pivot", (0, 0));
        (obj.ScaleX, obj.ScaleY) = XmlValues.Pair(el, "scale", (1, 1));
        obj.Alpha = XmlValues.Float(el, "alpha", 1);
        obj.Visible = XmlValues.Bool(el, "visible", true);
        obj.Enabled = XmlValues.Bool(el, "enabled", true);
        obj.Touchable = XmlValues.Bool(el, "touchable", obj.Touchable);
        obj.Relations = XmlValues.Relations(el);
        obj.SortingOrder = XmlValues.Int(el, "sortingOrder", 0);
        if (XmlValues.Text(el, "visibleOn") is { } gate) obj.VisibleOn = ReadGate(el, gate, owner);
    }

    /// <summary>visibleOn="controller:0,2": shown only on those pages.</summary>
    private static ControllerGate ReadGate(XElement el, string text, GComponent owner)
    {
        // A colon at position 0 or none at all leaves the controller null, so both end in the same
        // error as an unknown controller name.
        var colon = text.IndexOf(':');
        var controller = colon > 0 ? owner.GetController(text[..colon]) : null;
        if (controller == null) throw XmlFile.Error(el, $"visibleOn=\"{text}\" must be \"controller:page,page\" with a controller of this component");
        var pages = new List<int>();
        foreach (var part in text[(colon + 1)..].Split(',', StringSplitOptions.TrimEntries))
        {
            // A number is taken as an index before names are tried, so a page named "1" cannot be
            // reached by name unless it is also page 1. With pages "a,b", "c1:b,0" gives pages 1
            // and 0, while "c1:2" is refused because PageCount is 2.
            var page = int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : controller.IndexOf(part);
            if (page < 0 || page >= controller.PageCount) throw XmlFile.Error(el, $"visibleOn: \"{part}\" is not a page of {controller.Name}");
            pages.Add(page);
        }
        return new ControllerGate(controller, pages);
    }

    /// <summary>
    /// Fills the given field and returns that same object. Font size, colour and line spacing keep
    /// the field's own values when absent; alignment, singleLine and vars are reset to fixed
    /// defaults.
    /// </summary>
    private static GTextField ReadText(GTextField t, XElement el)
    {
        t.Text = XmlValues.Text(el, "text") ?? "";
        t.FontName = XmlValues.Text(el, "font") ?? "";
        t.FontSize = XmlValues.Float(el, "fontSize", t.FontSize);
        t.Color = XmlValues.Color(el, "color", t.Color);
        t.Align = XmlValues.Enum(el, "align", AlignType.Left);
        t.VerticalAlign = XmlValues.Enum(el, "valign", VertAlignType.Top);
        t.SingleLine = XmlValues.Bool(el, "singleLine", false);
        t.LineSpacing = XmlValues.Float(el, "lineSpacing", t.LineSpacing);
        t.TemplateVars = XmlValues.Bool(el, "vars", false);
        return t;
    }

    private static GTextInput ReadInput(XElement el)
    {
        // The cast holds because ReadText returns the instance it was handed.
        var input = (GTextInput)ReadText(new GTextInput(), el);
        input.PromptText = XmlValues.Text(el, "prompt") ?? "";
        input.MaxLength = XmlValues.Int(el, "maxLength", 0);
        return input;
    }

    private static GLoader ReadLoader(XElement el)
    {
        var loader = UIObjectFactory.NewLoader();
        loader.Fill = XmlValues.Enum(el, "fill", LoaderFillType.None);
        loader.Align = XmlValues.Enum(el, "align", AlignType.Left);
        loader.VerticalAlign = XmlValues.Enum(el, "valign", VertAlignType.Top);
        loader.Color = XmlValues.Color(el, "color", Rgba.White);
        // Assigned last, once fill, alignment and colour are in place, and left untouched when the
        // attribute is absent.
        if (XmlValues.Text(el, "url") is { } url) loader.Url = url;
        return loader;
    }

    private static GObject CreateImage(XElement el, UIPackage? package)
    {
        var item = Resolve(el, "src", package, required: true);
        // The pattern does not match null, so an address that resolved to nothing passes this test
        // and becomes an empty image below.
        if (item is { Type: not PackageItemType.Image }) throw XmlFile.Error(el, $"src \"{item.Name}\" is not an image");
        var image = item?.Owner.CreateObject(item) as GImage ?? new GImage();
        image.Color = XmlValues.Color(el, "color", Rgba.White);
        return image;
    }

    private static GObject CreateComponent(XElement el, UIPackage? package)
    {
        var item = Resolve(el, "src", package, required: true);
        if (item is { Type: not PackageItemType.Component }) throw XmlFile.Error(el, $"src \"{item.Name}\" is not a component");
        // Catches direct self-inclusion before an object is created, and names the item. Longer
        // loops, such as A holding B holding A, are left to the list in Build.
        if (item != null && ReferenceEquals(item.ComponentXml, el.Document?.Root))
            throw XmlFile.Error(el, $"component \"{item.Name}\" cannot contain itself");
        var obj = item?.Owner.CreateObject(item) ?? new GComponent();
        if (XmlValues.Text(el, "title") is { } title) obj.Text = title;
        // The min, max and value attributes are allowed on any component element but are read for
        // progress bars alone. The range is set before the value.
        if (obj is GProgressBar bar)
        {
            bar.Min = XmlValues.Float(el, "min", 0);
            bar.Max = XmlValues.Float(el, "max", 100);
            bar.Value = XmlValues.Float(el, "value", 0);
        }
        return obj;
    }

    private static GList CreateList(XElement el, UIPackage? package)
    {
        var list = new GList
        {
            Layout = XmlValues.Enum(el, "layout", ListLayoutType.SingleColumn),
            LineCount = XmlValues.Int(el, "columns", 0),
            LineGap = XmlValues.Float(el, "lineGap", 0),
            ColumnGap = XmlValues.Float(el, "colGap", 0),
        };
        // ReadCommon reads the size again later, but the list needs it now, before its items are
        // added and RefreshLayout runs.
        var (w, h) = XmlValues.Pair(el, "size", (0, 0));
        list.SetSize(w, h);
        ReadScroll(list, el);
        list.DefaultItem = Resolve(el, "defaultItem", package, required: false)?.Url ?? "";
        foreach (var itemEl in el.Elements())
        {
            if (itemEl.Name != "item") throw XmlFile.Error(itemEl, $"<list> holds only <item>, not <{itemEl.Name}>");
            Check(itemEl, ["name", "title", "src"]);
            // An item without src uses the list's defaultItem, which becomes mandatory at that
            // point: a list lacking both fails here, while a list with no items may omit
            // defaultItem. A src address that resolves to nothing also falls back to it.
            var src = Resolve(itemEl, "src", package, required: false) ?? Resolve(el, "defaultItem", package, required: true);
            var obj = src?.Owner.CreateObject(src) ?? new GComponent();
            obj.Name = XmlValues.Text(itemEl, "name") ?? obj.Name;
            if (XmlValues.Text(itemEl, "title") is { } title) obj.Text = title;
            list.AddChild(obj);
        }
        list.RefreshLayout();
        return list;
    }

    /// <summary>
    /// An item named in this package, or an address "ui://...". An address into a package that is not loaded
    /// gives none (an empty placeholder is made); a name missing from this package is an error.
    /// </summary>
    private static PackageItem? Resolve(XElement el, string attribute, UIPackage? package, bool required)
    {
        // Null can mean an absent optional attribute or an address that found nothing; callers
        // replace the latter with an empty object.
        var text = required ? XmlValues.Required(el, attribute) : XmlValues.Text(el, attribute);
        if (text == null) return null;
        if (text.StartsWith("ui://", StringComparison.OrdinalIgnoreCase))
        {
            var found = UIPackage.GetItemByURL(text);
            if (found == null && package != null && text[5..].StartsWith(package.Name + "/", StringComparison.Ordinal))
                found = package.GetItemByName(text[(6 + package.Name.Length)..]);
            // The id form has no slash: the item id follows the package id directly. The length
            // test demands at least one character of item id and keeps Substring within the text.
            if (found == null && package != null && text.Length > 5 + PackageDescription.PackageIdLength
                && text.Substring(5, PackageDescription.PackageIdLength) == package.Id)
                found = package.GetItem(text[(5 + PackageDescription.PackageIdLength)..]);
            return found;
        }
        // A plain name with no package at hand ends in the same error as a name the package lacks.
        return package?.GetItemByName(text) ?? throw XmlFile.Error(el, $"{attribute}=\"{text}\": no item of that name in this package");
    }

    private static Transition ReadTransition(XElement el, GComponent com)
    {
        Check(el, ["name"]);
        var items = new List<TransitionItem>();
        foreach (var itemEl in el.Elements())
        {
            if (itemEl.Name != "item") throw XmlFile.Error(itemEl, $"<transition> holds only <item>, not <{itemEl.Name}>");
            Check(itemEl, ["target", "type", "time", "duration", "from", "to", "ease"]);
            var target = XmlValues.Text(itemEl, "target") ?? "";
            // An empty or missing target skips the child lookup. A given one is checked here, but
            // the item stores the name, not the object.
            if (target.Length > 0 && com.GetChild(target) == null)
                throw XmlFile.Error(itemEl, $"target \"{target}\" is not a child of this component");
            var duration = XmlValues.Float(itemEl, "duration", 0);
            var time = XmlValues.Float(itemEl, "time", 0);
            if (duration < 0 || time < 0) throw XmlFile.Error(itemEl, "time and duration cannot be negative");
            items.Add(new TransitionItem(target, XmlValues.Enum<TransitionProperty>(itemEl, "type", default), time, duration,
                Values(itemEl, "from"), Values(itemEl, "to"), XmlValues.Enum(itemEl, "ease", EaseType.Linear)));
            // The enum reader returns the default property for a missing type, so absence has to
            // be tested on the attribute itself.
            if (itemEl.Attribute("type") == null) throw XmlFile.Error(itemEl, "<item> needs the attribute type");
        }
        return new Transition(com, XmlValues.Required(el, "name"), items);
    }

    /// <summary>scroll="none|vertical|horizontal|both" and scrollStep (units per wheel notch).</summary>
    private static void ReadScroll(GComponent com, XElement el)
    {
        // A missing scroll attribute sets the type to None. The type has to be set before the pane
        // is fetched, since the step is stored on the pane.
        com.SetScrollType(XmlValues.Enum(el, "scroll", ScrollType.None));
        if (el.Attribute("scrollStep") is not { } stepAttribute) return;
        if (com.ScrollPane is not { } pane) throw XmlFile.Error(stepAttribute, "scrollStep needs scroll=\"vertical\", \"horizontal\" or \"both\"");
        var step = XmlValues.Float(el, "scrollStep", pane.ScrollStep);
        if (step <= 0) throw XmlFile.Error(stepAttribute, "scrollStep must be above 0");
        pane.ScrollStep = step;
    }

    /// <summary>"a" or "a,b".</summary>
    private static (float, float) Values(XElement el, string name)
    {
        // A single number fills both halves: "0.2" gives (0.2, 0.2) and "10,20" gives (10, 20).
        // Required has already refused a missing attribute, so the zero fallbacks below are not
        // used for one.
        var text = XmlValues.Required(el, name);
        if (text.Contains(',')) return XmlValues.Pair(el, name, (0, 0));
        var v = XmlValues.Float(el, name, 0);
        return (v, v);
    }

    /// <summary>
    /// The comparison is case-sensitive, so "Size" is refused where "size" is allowed.
    /// </summary>
    private static void Check(XElement el, string[] allowed)
    {
        foreach (var a in el.Attributes())
            if (Array.IndexOf(allowed, a.Name.LocalName) < 0)
                throw XmlFile.Error(a, $"<{el.Name}> has no attribute {a.Name}");
    }
}
