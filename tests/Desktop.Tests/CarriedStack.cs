/*
 * Turns a dump file into the ordered list of what the character carries. Read finds the one object
 * with a PlayerManager component in the named scene, then follows each path in its rawMatStackList
 * to the object there and takes the fields of that object's RawMaterial component.
 */
using System.Text.Json;
using Hearthwood.Desktop;

namespace Desktop.Tests;

/// <summary>What a `--dump` snapshot says the character carries: each stacked item's path and its material component's fields.</summary>
internal static class CarriedStack
{
    public static List<(string Path, JsonElement MaterialFields)> Read(string dumpFile, string sceneName = "Meadow")
    {
        using var json = JsonDocument.Parse(File.ReadAllText(dumpFile));
        var scene = Assert.Single(json.RootElement.GetProperty("scenes").EnumerateArray(), s => s.GetProperty("name").GetString() == sceneName);
        var objects = scene.GetProperty("objects").EnumerateArray().ToList();
        var player = objects.Single(o => Components(o).Any(c => c.GetProperty("type").GetString() == "PlayerManager"));
        var manager = Components(player).Single(c => c.GetProperty("type").GetString() == "PlayerManager");

        var carried = new List<(string, JsonElement)>();
        foreach (var entry in manager.GetProperty("fields").GetProperty("rawMatStackList").EnumerateArray())
        {
            var path = entry.GetString()!;
            // Single throws unless exactly one object has this path, so a stale entry fails the
            // test.
            var item = objects.Single(o => o.GetProperty("path").GetString() == path);
            var material = Components(item).Single(c => c.GetProperty("type").GetString() == "RawMaterial");
            // Clone detaches the fields from the document, which is disposed on return.
            carried.Add((path, material.GetProperty("fields").Clone()));
        }
        return carried;
    }

    private static IEnumerable<JsonElement> Components(JsonElement obj) => obj.GetProperty("components").EnumerateArray();
}
