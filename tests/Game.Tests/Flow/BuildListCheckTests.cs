/*
 * Checks how many scenes a build list must have before the scenes of the game's flow will load.
 * WriteBuild writes small scene files and a build.json into the test's own content folder, then
 * hands the new list to the host; the tests load scenes from it by index. The content folder must
 * be set before anything is written, which the constructor does, and it is reset when the test
 * ends.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

/// <summary>Build lists too short for the level choice, written to a content folder of the test's own.</summary>
public sealed class BuildListCheckTests : GameTestBase, IDisposable
{
    public BuildListCheckTests() => UseContentCopy(Path.Combine(DataDir, "content"));

    private static void Write(string file, string text)
    {
        var path = Path.Combine(Host.ContentRoot, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private static void WriteBuild(params (string Scene, string Kind, bool Single)[] scenes)
    {
        // A scene of kind Game also gets a Player object; the other kinds have just the managers.
        foreach (var (scene, kind, single) in scenes)
            Write($"scenes/{scene}.json", $$"""
                { "objects": [ { "name": "Managers", "components": [
                    { "type": "SceneSystem", "sceneType": "{{kind}}", "singleSceneGame": {{(single ? "true" : "false")}} },
                    { "type": "PreferenceManager" } ] }{{(kind == "Game" ? ", { \"template\": \"Player\" }" : "")}} ] }
                """);
        // The list is read back from build.json, so the file has to be written first.
        Write("build.json", "[" + string.Join(", ", scenes.Select(s => $"\"{s.Scene}\"")) + "]");
        Host.SetBuildList(Host.LoadBuildList());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Three_scenes_are_a_content_error_naming_the_build_list_in_every_scene_of_the_flow(int buildIndex)
    {
        WriteBuild(("Logo", "Logo", false), ("Loading", "Loading", false), ("Level", "Game", false));

        var error = Assert.Throws<ContentException>(() => Host.LoadSceneNow(buildIndex));

        var problem = Assert.Single(error.Problems);
        Assert.Contains("$.objects[0].components[0]: build.json lists 3 scenes; the level choice needs at least 4", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Four_scenes_load_and_a_single_scene_game_needs_only_three()
    {
        WriteBuild(("Logo", "Logo", false), ("Loading", "Loading", false), ("Level", "Game", false), ("Extra", "None", false));
        for (var i = 0; i < 4; i++) Host.LoadSceneNow(i);

        // Writes over the same three scene files, now marked single, and shortens the list to
        // three.
        WriteBuild(("Logo", "Logo", true), ("Loading", "Loading", true), ("Level", "Game", true));
        Host.LoadSceneNow(1);
        Host.Step(1);
        // Loading scene 1 and stepping one frame must have moved on to scene 2, the level.
        Assert.Equal(2, SceneManager.activeSceneBuildIndex);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_scene_outside_the_flow_loads_in_any_build()
    {
        WriteBuild(("Kit", "None", false));
        Host.LoadSceneNow(0);
    }

    /// <summary>
    /// Runs when the object is disposed through the interface. Content is reset first; the plain
    /// Dispose() call then reaches the inherited method, not this one, so it does not recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        Host.ResetContent();
        Dispose();
    }
}
