/*
 * Crosses the rules in ScriptFields.Rules with the two ways of keying a line, by "t" and by
 * "frame", and expects the same refusal from both. Breaking supplies a faulty line for each field,
 * so a rule added to the table needs an entry there as well. A second test feeds valid lines in
 * both formats to the host and reads the outcome through Input after one step.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Inputs;

/// <summary>
/// A timed script and a frame-keyed recording read their shared fields by one table of rules:
/// every rule is tried on both formats, and a value read by both means the same.
/// </summary>
public sealed class ScriptFieldsTests : EngineTestBase
{
    public ScriptFieldsTests() => LoadScenes(("empty", _ => { }));

    // A line breaking each rule of the table, as "type|fields" (the keying field is added per format).
    private static readonly Dictionary<string, string> Breaking = new(StringComparer.Ordinal)
    {
        ["x"] = """down|"x": "left", "y": 5""",
        ["y"] = """down|"x": 5""",
        ["finger"] = """down|"finger": -1, "x": 5, "y": 5""",
        ["button"] = """down|"button": 3, "x": 5, "y": 5""",
        ["key"] = """keydown|"key": 7""",
    };

    /// <summary>
    /// Builds the cases from the live table, two per rule, so a new rule is tested without touching
    /// this method.
    /// </summary>
    public static TheoryData<string, string, string> RulesInBothFormats()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (field, rule) in ScriptFields.Rules)
            foreach (var keying in new[] { "\"t\": 0.5", "\"frame\": 3" })
                data.Add(field, rule, keying);
        return data;
    }

    [Theory]
    [MemberData(nameof(RulesInBothFormats))]
    public void Each_rule_of_the_table_refuses_its_field_alike_in_both_formats(string field, string rule, string keying)
    {
        // Fails with the field's name when the table has a rule that Breaking does not cover.
        Assert.True(Breaking.TryGetValue(field, out var breaking), $"no breaking line for the rule of \"{field}\"");
        // The part before "|" is the line's type, the part after it the JSON fields.
        var (type, fields) = (breaking.Split('|')[0], breaking.Split('|')[1]);

        // Doubled braces mark the inserted values and single ones are literal. For "key" keyed by
        // time this gives {"t": 0.5, "type": "keydown", "key": 7}.
        var e = Assert.Throws<InputScriptException>(() => Host.ParseInputScript($$"""{{{keying}}, "type": "{{type}}", {{fields}}}""", "s.jsonl"));

        var problem = Assert.Single(e.problems);
        Assert.StartsWith("s.jsonl:1: ", problem, StringComparison.Ordinal);
        // The message must end with the rule's own text from the table, which ties the wording of
        // both formats to one source.
        Assert.EndsWith(rule, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The two cases differ only in their keying. Time 0 and frame 0 both fall on the first step,
    /// so one step is enough.
    /// </summary>
    [Theory]
    [InlineData("""{"t": 0, "type": "down", "finger": 2, "x": 120.5, "y": 64}|{"t": 0, "type": "down", "button": 1, "x": 7, "y": 9}|{"t": 0, "type": "keydown", "key": "Enter"}""")]
    [InlineData("""{"frame": 0, "type": "down", "finger": 2, "x": 120.5, "y": 64}|{"frame": 0, "type": "down", "button": 1, "x": 7, "y": 9}|{"frame": 0, "type": "keydown", "key": "Enter"}""")]
    public void The_shared_fields_mean_the_same_in_both_formats(string lines)
    {
        Host.SetInputBackend(Host.ParseInputScript(lines.Replace('|', '\n')));

        Host.Step(1);

        // The line with "button" instead of "finger" must not create a touch, so there is exactly
        // one.
        var touch = Assert.Single(Enumerable.Range(0, Input.touchCount).Select(Input.GetTouch));
        Assert.Equal(2, touch.fingerId);
        // The later press of button 1 at (7, 9) leaves the finger's own position alone.
        Assert.Equal(new Vector2(120.5f, 64f), touch.position);
        Assert.True(Input.GetMouseButton(1));
        // The script's name "Enter" stands for KeyCode.Return.
        Assert.True(Input.GetKey(KeyCode.Return));
    }
}
