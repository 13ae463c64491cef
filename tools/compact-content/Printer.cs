using System.Text;

namespace Hearthwood.Tools.CompactContent;

// Writes a value a line per key or element, except where it fits on one line: vectors, keyframes,
// components and small objects stay inline. An array with two or more objects or arrays in it
// always puts each on its own line, so every component and keyframe gets one.
internal sealed class Printer(int width)
{
    private readonly StringBuilder output = new();

    public static string Print(List<string> header, Node root, int width)
    {
        var printer = new Printer(width);
        foreach (var comment in header) printer.output.Append(comment).Append('\n');
        printer.Expanded(root, 0, "", "");
        foreach (var comment in root.Inner) printer.output.Append(comment).Append('\n');
        return printer.output.ToString();
    }

    private void Write(Node node, int indent, string prefix, string suffix)
    {
        var pad = new string(' ', indent);
        foreach (var comment in node.Leading) output.Append(pad).Append(comment).Append('\n');
        var inline = Inline(node);
        var tail = node.Trailing == null ? "" : " " + node.Trailing;
        var length = inline == null ? int.MaxValue : indent + prefix.Length + inline.Length + suffix.Length;
        if (length <= width || (length <= HardWidth && !ManyItemsLast(node)))
            output.Append(pad).Append(prefix).Append(inline).Append(suffix).Append(tail).Append('\n');
        else if (!Hanging(node, indent, prefix, suffix + tail))
            Expanded(node, indent, prefix, suffix + tail);
    }

    // A line a little too long is still better than a list of one spread over three lines.
    private const int HardWidth = 240;

    private static bool ManyItemsLast(Node node) =>
        node.Kind == NodeKind.Object && node.Members.Count > 0
        && node.Members[^1].Value.Kind == NodeKind.Array && node.Members[^1].Value.Items.Count(item => item.IsContainer) >= 2;

    // An object whose last key holds a long list keeps its other keys on the opening line, as in
    // {"name": "Roof", "active": false, "children": [ ...one child per line... ]}.
    private bool Hanging(Node node, int indent, string prefix, string suffix)
    {
        if (node.Kind != NodeKind.Object || node.Members.Count == 0 || node.Inner.Count > 0) return false;
        var last = node.Members[^1];
        if (last.Value.Kind != NodeKind.Array || last.Value.Leading.Count > 0 || last.Value.Trailing != null) return false;
        if (!last.Value.Items.Any(item => item.IsContainer)) return false;
        var parts = new List<string>();
        foreach (var member in node.Members.Take(node.Members.Count - 1))
        {
            if (member.Value.Leading.Count > 0 || member.Value.Trailing != null) return false;
            var value = Inline(member.Value);
            if (value == null) return false;
            parts.Add(member.Key + ": " + value);
        }
        parts.Add(last.Key + ": [");
        var head = "{" + string.Join(", ", parts);
        if (indent + prefix.Length + head.Length > width) return false;
        var pad = new string(' ', indent);
        output.Append(pad).Append(prefix).Append(head).Append('\n');
        var items = last.Value.Items;
        for (var i = 0; i < items.Count; i++) Write(items[i], indent + 2, "", i < items.Count - 1 ? "," : "");
        foreach (var comment in last.Value.Inner) output.Append(pad).Append("  ").Append(comment).Append('\n');
        output.Append(pad).Append("]}").Append(suffix).Append('\n');
        return true;
    }

    private void Expanded(Node node, int indent, string prefix, string suffix)
    {
        var pad = new string(' ', indent);
        if (!node.IsContainer)
        {
            output.Append(pad).Append(prefix).Append(node.Text).Append(suffix).Append('\n');
            return;
        }
        var isObject = node.Kind == NodeKind.Object;
        output.Append(pad).Append(prefix).Append(isObject ? '{' : '[').Append('\n');
        var count = isObject ? node.Members.Count : node.Items.Count;
        for (var i = 0; i < count; i++)
        {
            var comma = i < count - 1 ? "," : "";
            if (isObject) Write(node.Members[i].Value, indent + 2, node.Members[i].Key + ": ", comma);
            else Write(node.Items[i], indent + 2, "", comma);
        }
        foreach (var comment in node.Inner) output.Append(pad).Append("  ").Append(comment).Append('\n');
        output.Append(pad).Append(isObject ? '}' : ']').Append(suffix).Append('\n');
    }

    // The value on one line, or null where it must be spread out.
    private static string? Inline(Node node)
    {
        if (node.Inner.Count > 0) return null;
        switch (node.Kind)
        {
            case NodeKind.Scalar:
                return node.Text;
            case NodeKind.Object:
            {
                var parts = new List<string>();
                foreach (var member in node.Members)
                {
                    if (member.Value.Leading.Count > 0 || member.Value.Trailing != null) return null;
                    var value = Inline(member.Value);
                    if (value == null) return null;
                    parts.Add(member.Key + ": " + value);
                }
                return "{" + string.Join(", ", parts) + "}";
            }
            default:
            {
                if (node.Items.Count(item => item.IsContainer) >= 2) return null;
                var parts = new List<string>();
                foreach (var item in node.Items)
                {
                    if (item.Leading.Count > 0 || item.Trailing != null) return null;
                    var value = Inline(item);
                    if (value == null) return null;
                    parts.Add(value);
                }
                return "[" + string.Join(", ", parts) + "]";
            }
        }
    }
}
