using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Fuzz;

/// <summary>
/// Random families of templates that hold each other as children, in scatter and fence template
/// lists and in a template field, with scatter, fence and particle numbers from sound to absurd.
/// Each scene loads and plays, or is refused with problems that name the file and the place; never
/// a stack overflow, a full memory or a hang.
/// </summary>
public sealed partial class TemplateGraphFuzzTests : GameTestBase
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    /// <summary>What one template holds: children and list entries are indices of the family's templates.</summary>
    private sealed record Part(int[] Children, int[]? Scattered, float[] Scatter, int Tries, float[]? Corners, float PostSpacing, int Post, int Particles, int Burst);

    private static Gen<T> Pick<T>(params T[] values) => Gen.Int[0, values.Length - 1].Select(i => values[i]);

    /// <summary>Mostly sound values, now and then one past a limit or at its edge.</summary>
    private static Gen<T> Mostly<T>(Gen<T> sound, params T[] odd) => Gen.Frequency((12, sound), (1, Pick(odd)));

    private static readonly Gen<float> Side = Mostly(Gen.Float[0f, 60f], -5f, 0f, 1999f, 2001f, 1e6f);
    private static readonly Gen<float> Spacing = Mostly(Gen.Float[0.3f, 8f], 0f, -1f, 1e-3f, 0.05f);

    /// <summary>A draw that picks another template of the family; see <see cref="Target"/>.</summary>
    private static readonly Gen<int> Other = Gen.Int[0, 1_000_000];

    /// <summary>Mostly a template further down the family, so most families end; one draw in ten any of them, so some loop.</summary>
    private static int? Target(int draw, int index, int family) =>
        draw % 10 == 0 ? draw / 10 % family
        : index + 1 < family ? index + 1 + draw % (family - index - 1)
        : null;

    private static readonly Gen<Part> PartGen =
        Gen.Select(
            Other.Array[0, 2],
            Other.Array[1, 3].Null(),
            Gen.Select(Side, Side, Spacing, (x, y, s) => new[] { x, y, s }),
            Mostly(Gen.Int[1, 40], 0, -3, 101, 1_000_000),
            Mostly(Gen.Float[-40f, 40f], 1e5f, -1e5f).Array[4, 8].Null(),
            Mostly(Gen.Float[0.5f, 6f], 0f, -2f, 1e-4f),
            Other,
            Gen.Select(Mostly(Gen.Int[0, 500], -1, 10_001, int.MaxValue), Mostly(Gen.Int[0, 100], -7, 2_000_000), (p, b) => (p, b)),
            (children, scattered, scatter, tries, corners, postSpacing, post, particles) =>
                new Part(children, scattered, scatter, tries, corners, postSpacing, post, particles.p, particles.b));

    private static readonly Gen<Part[]> Family = PartGen.Array[1, 5];

    [Fact]
    public void A_family_of_templates_loads_or_is_refused_with_file_and_path_in_bounded_time()
    {
        UseContentCopy(Path.Combine(DataDir, "content"));
        File.WriteAllText(Path.Combine(Host.ContentRoot, "build.json"), """[ "Field" ]""");
        File.WriteAllText(Path.Combine(Host.ContentRoot, "scenes", "Field.json"), """{ "objects": [ { "template": "Fz0" }, { "name": "Copier", "components": [ { "type": "SceneryScatter", "templates": [ {"template": "Fz0"} ], "region": [4, 4], "spacing": 3 } ] } ] }""");
        var templates = Path.Combine(Host.ContentRoot, "templates", "fuzz");
        Directory.CreateDirectory(templates);

        int loaded = 0, refused = 0;
        FuzzRun.Check(Family, family =>
        {
            for (var i = 0; i < family.Length; i++) File.WriteAllText(Path.Combine(templates, $"Fz{i}.json"), Json(i, family));
            Host.ClearTemplateCache();
            Host.SetBuildList(Host.LoadBuildList());
            var clock = Stopwatch.StartNew();
            try
            {
                Host.LoadSceneNow(0);
                Host.Step(2);
                loaded++;
            }
            catch (ContentException e)
            {
                refused++;
                Assert.NotEmpty(e.Problems);
                foreach (var problem in e.Problems) Assert.Matches(ContentProblem(), problem);
            }
            Assert.True(clock.Elapsed < Bound, $"took {clock.Elapsed}");
        }, cases: 120, print: Describe);
        // Both sides of the line are exercised, or the families say little.
        Assert.True(loaded > 5 && refused > 5, $"{loaded} loaded, {refused} refused");
    }

    private static string Json(int index, Part[] family)
    {
        var part = family[index];
        string Reference(int template) => string.Create(CultureInfo.InvariantCulture, $$"""{"template": "Fz{{template}}"}""");
        IEnumerable<int> Targets(IEnumerable<int> draws) => draws.Select(d => Target(d, index, family.Length)).OfType<int>();
        var components = new List<string>();
        if (part.Scattered is { } scattered)
            components.Add(string.Create(CultureInfo.InvariantCulture,
                $$"""{ "type": "SceneryScatter", "templates": [ {{string.Join(", ", Targets(scattered).Select(Reference))}} ], "region": [{{part.Scatter[0]}}, {{part.Scatter[1]}}], "spacing": {{part.Scatter[2]}}, "rejectionSamples": {{part.Tries}} }"""));
        if (part.Corners is { } c)
        {
            var post = Target(part.Post, index, family.Length) is { } p ? ", \"postTemplate\": " + Reference(p) : "";
            components.Add(string.Create(CultureInfo.InvariantCulture,
                $$"""{ "type": "FenceLine", "corners": [ {{string.Join(", ", c.Chunk(2).Select(xz => $"[{xz[0]}, {xz[^1]}]"))}} ], "postSpacing": {{part.PostSpacing}}{{post}} }"""));
        }
        components.Add(string.Create(CultureInfo.InvariantCulture, $$"""{ "type": "ParticleEffect", "maxParticles": {{part.Particles}}, "burstCount": {{part.Burst}} }"""));
        var children = Targets(part.Children).Select(t => $"{{ \"template\": \"Fz{t}\" }}");
        return string.Create(CultureInfo.InvariantCulture,
            $$"""{ "name": "Fz{{index}}", "components": [ {{string.Join(", ", components)}} ], "children": [ {{string.Join(", ", children)}} ] }""");
    }

    private static string Describe(Part[] family) => string.Join(Environment.NewLine, family.Select((_, i) => Json(i, family)));

    [GeneratedRegex(@"^(scenes|templates)/[^:]+\.json: \$.*: \S")]
    private static partial Regex ContentProblem();
}
