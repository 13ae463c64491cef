/*
 * Turns JSON text into a tree of Nodes that keeps the comments. Parse drives one pass with a
 * single cursor, pos: Value dispatches on the next character and calls ObjectValue or ArrayValue,
 * which call Value again for their contents. SkipTrivia runs between tokens and either attaches a
 * comment to the value before it or puts it in pending, which TakePending empties into the next
 * value's Leading or the container's Inner.
 */
namespace Hearthwood.Tools.CompactContent;

// JSON with // and /* */ comments and trailing commas, as the content loader reads it.
internal sealed class Parser(string text)
{
    private int pos;
    private readonly List<string> pending = [];

    public static (List<string> Header, Node Root) Parse(string text)
    {
        var parser = new Parser(text);
        parser.SkipTrivia(null);
        var header = new List<string>(parser.pending);
        // Cleared so that the header comments don't turn up again as leading comments of the first
        // key or element.
        parser.pending.Clear();
        var root = parser.Value();
        parser.SkipTrivia(root);
        if (parser.pos < text.Length) throw parser.Error("text after the end of the value");
        root.Inner.AddRange(parser.pending);
        return (header, root);
    }

    private Node Value()
    {
        if (pos >= text.Length) throw Error("unexpected end");
        var c = text[pos];
        if (c == '{') return ObjectValue();
        if (c == '[') return ArrayValue();
        // A scalar is cut out but not checked for valid JSON; the slash among the stop characters
        // lets a comment follow a number directly.
        var start = pos;
        if (c == '"') SkipString();
        else
        {
            while (pos < text.Length && !",]} \t\r\n/".Contains(text[pos], StringComparison.Ordinal)) pos++;
            if (pos == start) throw Error($"unexpected '{c}'");
        }
        return new Node { Kind = NodeKind.Scalar, Text = text[start..pos] };
    }

    private Node ObjectValue()
    {
        var node = new Node { Kind = NodeKind.Object };
        pos++;
        Node? last = null;
        while (true)
        {
            // last is passed again after the comma, so a comment that follows the comma on the
            // same line still belongs to the value before it.
            SkipTrivia(last);
            // Tested before a key is required, so an empty object and a trailing comma both end
            // here.
            if (Peek() == '}') { pos++; node.Inner.AddRange(TakePending()); return node; }
            var leading = TakePending();
            if (Peek() != '"') throw Error("expected a key");
            var keyStart = pos;
            SkipString();
            var key = text[keyStart..pos];
            SkipTrivia(null);
            if (Peek() != ':') throw Error("expected ':'");
            pos++;
            SkipTrivia(null);
            // Comments between the key and its value join those before the key, in source order.
            leading.AddRange(TakePending());
            var value = Value();
            value.Leading.AddRange(leading);
            node.Members.Add(new Member(key, value));
            last = value;
            SkipTrivia(last);
            if (Peek() == ',') { pos++; continue; }
            if (Peek() != '}') throw Error("expected ',' or '}'");
        }
    }

    private Node ArrayValue()
    {
        var node = new Node { Kind = NodeKind.Array };
        pos++;
        Node? last = null;
        while (true)
        {
            SkipTrivia(last);
            if (Peek() == ']') { pos++; node.Inner.AddRange(TakePending()); return node; }
            var leading = TakePending();
            var value = Value();
            value.Leading.AddRange(leading);
            node.Items.Add(value);
            last = value;
            SkipTrivia(last);
            if (Peek() == ',') { pos++; continue; }
            if (Peek() != ']') throw Error("expected ',' or ']'");
        }
    }

    // A comment on the same line as the value before it belongs to that value; any other waits
    // for the next one.
    private void SkipTrivia(Node? previous)
    {
        var sameLine = previous != null;
        while (pos < text.Length)
        {
            var c = text[pos];
            if (c == '\n') { sameLine = false; pos++; }
            else if (char.IsWhiteSpace(c)) pos++;
            else if (c == '/' && pos + 1 < text.Length && (text[pos + 1] == '/' || text[pos + 1] == '*'))
            {
                var start = pos;
                if (text[pos + 1] == '/') { while (pos < text.Length && text[pos] != '\n') pos++; }
                else
                {
                    var end = text.IndexOf("*/", pos + 2, StringComparison.Ordinal);
                    if (end < 0) throw Error("unclosed comment");
                    pos = end + 2;
                }
                var comment = text[start..pos].TrimEnd();
                // Trailing holds one comment; a second on the same line waits in pending.
                if (sameLine && previous!.Trailing == null) previous.Trailing = comment;
                else pending.Add(comment);
            }
            else break;
        }
    }

    private List<string> TakePending()
    {
        var taken = new List<string>(pending);
        pending.Clear();
        return taken;
    }

    /// <summary>
    /// The end of the text reads as '\0', which matches no expected character, so callers fail with
    /// their own error.
    /// </summary>
    private char Peek() => pos < text.Length ? text[pos] : '\0';

    private void SkipString()
    {
        pos++;
        while (pos < text.Length && text[pos] != '"')
        {
            // Steps over the escaped character too, so \" does not close the string.
            if (text[pos] == '\\') pos++;
            pos++;
        }
        if (pos >= text.Length) throw Error("unclosed string");
        pos++;
    }

    private FormatException Error(string message)
    {
        // pos can be one past the end after a string cut off at a backslash, hence the Min.
        var line = 1 + text.AsSpan(0, Math.Min(pos, text.Length)).Count('\n');
        return new FormatException($"line {line}: {message}");
    }
}
