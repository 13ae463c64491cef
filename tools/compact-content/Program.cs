using System.Text.Json;

namespace Hearthwood.Tools.CompactContent;

// Rewrites content JSON files in the compact layout. Each new text is parsed again by the same
// reader the game uses and must hold exactly the old data (same keys in the same order, same
// numbers as written) and the same comments, or the file is left alone.
//
//   dotnet run --project tools/compact-content -- [--width N] [--check] FILE_OR_DIR...
//
// --check writes nothing and lists the files that are not in the layout yet (exit status 1).
// --same OLD NEW only compares the data of two files, comments aside (exit status 1 if it differs).
internal static class Program
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "--same") return Same(args[1], args[2]);
        var width = 160;
        var check = false;
        var paths = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--width" && i + 1 < args.Length) width = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--check") check = true;
            else paths.Add(args[i]);
        }
        if (paths.Count == 0)
        {
            Console.Error.WriteLine("usage: compact-content [--width N] [--check] FILE_OR_DIR...");
            return 2;
        }

        var files = paths.SelectMany<string, string>(p => Directory.Exists(p)
            ? Directory.EnumerateFiles(p, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : [p]);
        var status = 0;
        foreach (var file in files)
        {
            var old = File.ReadAllText(file);
            string compact;
            try
            {
                var (header, root) = Parser.Parse(old);
                compact = Printer.Print(header, root, width);
                Verify(old, compact);
            }
            catch (Exception e) when (e is FormatException or JsonException or InvalidDataException)
            {
                Console.Error.WriteLine($"{file}: {e.Message}");
                status = 2;
                continue;
            }
            if (compact == old) continue;
            if (check)
            {
                Console.WriteLine($"{file}: not compact");
                status = Math.Max(status, 1);
                continue;
            }
            File.WriteAllText(file, compact);
            Console.WriteLine($"{file}: {Lines(old)} -> {Lines(compact)} lines");
        }
        return status;
    }

    private static int Same(string oldFile, string newFile)
    {
        using var before = JsonDocument.Parse(File.ReadAllText(oldFile), ReadOptions);
        using var after = JsonDocument.Parse(File.ReadAllText(newFile), ReadOptions);
        var difference = Difference(before.RootElement, after.RootElement, "$");
        if (difference == null) return 0;
        Console.WriteLine($"{newFile}: the data differs at {difference}");
        return 1;
    }

    private static int Lines(string text) => text.Count(c => c == '\n') + (text.EndsWith('\n') ? 0 : 1);

    private static void Verify(string old, string compact)
    {
        using var before = JsonDocument.Parse(old, ReadOptions);
        using var after = JsonDocument.Parse(compact, ReadOptions);
        var difference = Difference(before.RootElement, after.RootElement, "$");
        if (difference != null) throw new InvalidDataException($"the data would change at {difference}");
        var oldComments = Comments(old);
        var newComments = Comments(compact);
        if (!oldComments.SequenceEqual(newComments)) throw new InvalidDataException("the comments would change");
    }

    // Stricter than equal values: key order and the written form of numbers count too.
    private static string? Difference(JsonElement a, JsonElement b, string path)
    {
        if (a.ValueKind != b.ValueKind) return path;
        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var left = a.EnumerateObject().ToList();
                var right = b.EnumerateObject().ToList();
                if (left.Count != right.Count) return path;
                for (var i = 0; i < left.Count; i++)
                {
                    if (left[i].Name != right[i].Name) return $"{path}.{left[i].Name}";
                    var inner = Difference(left[i].Value, right[i].Value, $"{path}.{left[i].Name}");
                    if (inner != null) return inner;
                }
                return null;
            }
            case JsonValueKind.Array:
            {
                if (a.GetArrayLength() != b.GetArrayLength()) return path;
                var i = 0;
                foreach (var (x, y) in a.EnumerateArray().Zip(b.EnumerateArray()))
                {
                    var inner = Difference(x, y, $"{path}[{i++}]");
                    if (inner != null) return inner;
                }
                return null;
            }
            case JsonValueKind.String:
                return a.GetString() == b.GetString() ? null : path;
            default:
                return a.GetRawText() == b.GetRawText() ? null : path;
        }
    }

    // Every comment's text in order, read with the reader's own view of where comments are.
    private static List<string> Comments(string text)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Allow,
            AllowTrailingCommas = true,
        });
        var comments = new List<string>();
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.Comment) comments.Add(reader.GetComment().TrimEnd());
        return comments;
    }
}
