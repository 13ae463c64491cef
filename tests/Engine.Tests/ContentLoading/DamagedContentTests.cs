/*
 * Writes damaged scene files into the content folder and checks the one problem that loading scene
 * 0 reports. The constructor puts Farm alone in the build list, so a test only has to place
 * scenes/Farm.json and call Problem, which loads it and returns the text. That text gives the
 * file, the JSON path and the reason, in this order. A leading byte order mark is the one case
 * here that must load.
 */
using System.Text;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;
using Shared;

namespace Engine.Tests.ContentLoading;

/// <summary>Content damaged in ways an editor or a disk can: each is a problem with its file and path, never a crash.</summary>
public sealed class DamagedContentTests : ContentFolder
{
    public DamagedContentTests() => Write("build.json", """[ "Farm" ]""");

    /// <summary>
    /// Takes bytes because a string encoded as UTF-8 could not carry a malformed sequence into the
    /// file. The folder is created first, since WriteAllBytes fails when it is missing.
    /// </summary>
    private static void WriteBytes(string file, byte[] bytes)
    {
        var path = Path.Combine(Host.ContentRoot, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Assert.Single fails on two problems as well as on none, so one damaged spot must not set off
    /// follow-on reports.
    /// </summary>
    private static string Problem()
    {
        UseBuildList();
        return Assert.Single(Assert.Throws<ContentException>(() => Host.LoadSceneNow(0)).Problems);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_loads()
    {
        WriteBytes("scenes/Farm.json", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "Keeper", "components": [ { "type": "Farmer", "title": "Ünal" } ] } ] }""")]);
        UseBuildList();

        var scene = Host.LoadSceneNow(0);

        Assert.Equal("Ünal", scene.Roots[0].GetComponent<Farmer>()!.title);
    }

    /// <summary>
    /// BAD marks the spot to damage. In the third row it is a property name, which the path cannot
    /// print, so the path gives the key's position instead, counted from 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Keeper", "components": [ { "type": "Farmer", "title": "BAD" } ] } ] }""", "$.objects[0].components[0].title")]
    [InlineData("""{ "objects": [ { "name": "BAD" } ] }""", "$.objects[0].name")]
    [InlineData("""{ "objects": [ { "name": "Keeper", "tag": "x" }, { "BAD": 1 } ] }""", "$.objects[1] (key 1)")]
    public void Invalid_utf8_inside_a_string_is_a_problem_at_its_path(string json, string path)
    {
        var bytes = Encoding.UTF8.GetBytes(json).ToList();
        var at = Encoding.UTF8.GetBytes(json).AsSpan().IndexOf("BAD"u8);
        bytes.RemoveRange(at, 3);
        // 0x41 is a plain A, 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF
        // occurs nowhere in UTF-8.
        bytes.InsertRange(at, new byte[] { 0x41, 0xC3, 0x28, 0xFF });
        WriteBytes("scenes/Farm.json", bytes.ToArray());

        Assert.Equal($"scenes/Farm.json: {path}: the text is not valid UTF-8", Problem());
    }

    /// <summary>
    /// The second row puts a good entry before the null, so the index in the path must be that of
    /// the null, 1, and not just the start of the list.
    /// </summary>
    [Theory]
    [InlineData("\"fences\": [ null ]", "$.objects[0].components[0].fences[0]: a list holds no null entries")]
    [InlineData("\"shifts\": [ { \"wake\": 6 }, null ]", "$.objects[0].components[0].shifts[1]: a list holds no null entries")]
    [InlineData("\"crops\": [ null ]", "$.objects[0].components[0].crops[0]: a list holds no null entries")]
    public void A_null_where_a_list_expects_an_entry_is_a_problem(string field, string expected)
    {
        Write("scenes/Farm.json", $$"""{ "objects": [ { "name": "Keeper", "components": [ { "type": "Farmer", {{field}} } ] } ] }""");

        Assert.StartsWith("scenes/Farm.json: " + expected, Problem(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A float ends near 3.4e38, so 1e39 and -4e38 still fit a double and must be caught when
    /// narrowed. 1e400 fits neither type, yet the message names the field's own type, and only luck
    /// is reported as a double.
    /// </summary>
    [Theory]
    [InlineData("\"home\": [ 1, 1e39, 0 ]", "$.objects[0].components[0].home[1]: 1e39 is out of range for a float")]
    [InlineData("\"mood\": [ 0, 0, 0, -4e38 ]", "$.objects[0].components[0].mood[3]: -4e38 is out of range for a float")]
    [InlineData("\"facing\": [ 0, 1e300, 0 ]", "$.objects[0].components[0].facing[1]: 1e300 is out of range for a float")]
    [InlineData("\"home\": [ 1e400, 0, 0 ]", "$.objects[0].components[0].home[0]: 1e400 is out of range for a float")]
    [InlineData("\"speed\": 1e400", "$.objects[0].components[0].speed: 1e400 is out of range for a float")]
    [InlineData("\"luck\": -1e999", "$.objects[0].components[0].luck: -1e999 is out of range for a double")]
    public void A_vector_element_beyond_the_float_range_is_a_problem_like_a_single_number(string field, string expected)
    {
        Write("scenes/Farm.json", $$"""{ "objects": [ { "name": "Keeper", "position": [0, 0, 0], "components": [ { "type": "Farmer", {{field}} } ] } ] }""");

        Assert.StartsWith("scenes/Farm.json: " + expected, Problem(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_named_pipe_in_place_of_a_content_file_is_a_problem_not_a_wait()
    {
        // Opening a named pipe for reading can block until a writer opens it, and none does here,
        // so the loader has to notice the kind of file before it reads.
        SpecialFiles.NamedPipe(Path.Combine(Host.ContentRoot, "scenes", "Farm.json"));

        Assert.StartsWith("scenes/Farm.json: $: cannot read the file: it is a named pipe", Problem(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1e39")]
    [InlineData("1e400")]
    public void A_scale_beyond_the_float_range_is_a_problem(string scale)
    {
        Write("scenes/Farm.json", $$"""{ "objects": [ { "name": "Keeper", "scale": {{scale}} } ] }""");

        // The message repeats the number as the file spells it, so a value too large even for a
        // double is still shown as 1e400.
        Assert.Equal($"scenes/Farm.json: $.objects[0].scale: {scale} is out of range for a float", Problem());
    }
}
