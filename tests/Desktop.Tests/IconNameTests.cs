/*
 * Checks that icon names lead to pictures: each material type has one of its own, the lookup
 * forgives differences in spelling, and no JSON file of the game's content names an icon without
 * one. The lookup answers Unknown for a name it cannot match, so the tests look for that value and
 * not for an exception.
 */
using System.Text.RegularExpressions;
using Hearthwood.Desktop;

namespace Desktop.Tests;

public sealed partial class IconNameTests
{
    /// <summary>
    /// Captures the value of an "icon" property at any depth, so the search needs no knowledge of
    /// how each file is built.
    /// </summary>
    [GeneratedRegex("\"icon\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex IconReference();

    [Fact]
    public void Every_material_kind_has_its_own_picture()
    {
        var kinds = Enum.GetNames<MaterialType>().Select(IconPainter.KindOf).ToArray();
        Assert.DoesNotContain(IconPainter.Kind.Unknown, kinds);
        Assert.Equal(kinds.Length, kinds.Distinct().Count());
    }

    /// <summary>
    /// Some rows are aliases and not just other spellings: moveSpeed gives Speed and attack_range
    /// gives Reach.
    /// </summary>
    [Theory]
    [InlineData("moveSpeed", "Speed")]
    [InlineData("Speed", "Speed")]
    [InlineData("attackSpeed", "AttackSpeed")]
    [InlineData("attack_range", "Reach")]
    [InlineData("Reach", "Reach")]
    [InlineData("playerCapacity", "Capacity")]
    [InlineData("ARROW", "Arrow")]
    [InlineData("Lock", "Lock")]
    [InlineData("Lantern", "Unknown")]
    public void Names_match_whatever_their_case_and_punctuation(string name, string kind) =>
        Assert.Equal(Enum.Parse<IconPainter.Kind>(kind), IconPainter.KindOf(name));

    [Fact]
    public void Every_icon_the_game_content_names_has_a_picture()
    {
        var content = Path.Combine(ProgramRun.ProgramDirectory, "content");
        var names = Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories)
            .SelectMany(f => IconReference().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Name: m.Groups[1].Value)))
            .ToArray();
        // Assert.All passes on an empty list, so a wrong directory or pattern would otherwise go
        // unnoticed.
        Assert.NotEmpty(names);
        Assert.All(names, n => Assert.True(IconPainter.KindOf(n.Name) != IconPainter.Kind.Unknown, $"{n.File} names icon '{n.Name}', which has no picture"));
    }
}
