using System.Text;
using BenchmarkDotNet.Attributes;
using Hearthwood.Engine.Hosting;

namespace Hearthwood.Bench;

/// <summary>
/// Loading a scene file of N sibling objects, from parsing to the last awake hook: the time should
/// grow in proportion to N (ten times the objects, about ten times the time).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    private string _root = "";

    [Params(10_000, 100_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Host.Reset();
        _root = Directory.CreateTempSubdirectory("hw-bench-load").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.json"), "[\"Siblings\"]");
        var scene = new StringBuilder("{\"name\": \"Siblings\", \"objects\": [\n");
        for (var i = 0; i < Objects; i++)
            scene.Append(i == 0 ? "" : ",\n").Append("{\"name\": \"O").Append(i).Append("\", \"position\": [").Append(i % 100).Append(", 0, ").Append(i / 100).Append("]}");
        scene.Append("\n]}");
        File.WriteAllText(Path.Combine(_root, "scenes", "Siblings.json"), scene.ToString());
        Host.ContentRoot = _root;
        Host.SetBuildList(Host.LoadBuildList());
    }

    [Benchmark]
    public void Load() => Host.LoadSceneNow(0);

    [GlobalCleanup]
    public void Cleanup()
    {
        Host.Reset();
        Directory.Delete(_root, recursive: true);
    }
}
