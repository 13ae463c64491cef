namespace Hearthwood.Tools.CompactContent;

// A JSON value as it stands in the file: scalars keep their source text, so numbers and strings
// come back exactly as written, and the comments around it stay attached.
internal sealed class Node
{
    public NodeKind Kind { get; init; }
    public string Text { get; init; } = "";
    public List<Member> Members { get; } = [];
    public List<Node> Items { get; } = [];
    public List<string> Leading { get; } = [];
    public string? Trailing { get; set; }
    // Comments just before the closing bracket.
    public List<string> Inner { get; } = [];

    public bool IsContainer => Kind is NodeKind.Object or NodeKind.Array;
}

internal enum NodeKind { Scalar, Object, Array }

internal sealed record Member(string Key, Node Value);
