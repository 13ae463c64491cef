/*
 * Starts the build at a chosen scene and checks what the logo and the meadow hold, and how
 * restart, next level and scripted input behave from there. Each test puts preferences or input in
 * place first, then calls StartAt and advances the host so that scene loads and first frames can
 * happen. Only after that are the singletons such as UIManager.instance read, since the loaded
 * scenes supply them. Progressions() gives the reported level events in order.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

public sealed class MeadowTests : BuildFlowTestBase
{
    private static string ScriptPath(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    [Fact]
    public void The_logo_scene_shows_the_title_on_the_logo_canvas_only()
    {
        StartAt(LogoIndex);
        Host.Step(1);

        var ui = UIManager.instance!;
        Assert.True(ui.logoCanvas!.activeInHierarchy);
        Assert.False(ui.loadingCanvas!.activeInHierarchy);
        Assert.False(ui.inGameCanvas!.activeInHierarchy);
        var texts = ui.logoCanvas.GetComponentsInChildren<TextField>().Select(t => t.text);
        Assert.Contains("Hearthwood", texts);
    }

    [Fact]
    public void The_meadow_holds_the_level_its_player_and_cameras()
    {
        StartAt(MeadowIndex);
        Host.Step(2);

        Assert.True(UIManager.instance!.inGameCanvas!.activeInHierarchy);
        Assert.False(UIManager.instance.logoCanvas!.activeInHierarchy);
        // Order sorts by enum value, so the result does not depend on the order in which the
        // objects are found.
        var kinds = SceneObject.FindObjectsOfType<SourceType>(false).Select(s => s.currentSourceType).Distinct();
        // Sheep and crystals belong to the later levels.
        Assert.Equal([SourceType.sourceType.Tree, SourceType.sourceType.Stone], kinds.Order());
        Assert.Contains(SceneManager.activeScene!.Roots, root => root.tag == PlayerManager.TrashTag);

        var player = PlayerManager.Instance!;
        var walker = PlayerMovementJoystickExample.Instance!;
        Assert.True(Vector3.Distance(walker.transform.position, Vector3.Zero) < 1f);
        Assert.Equal("HouseCam", player.houseCam!.name);
        Assert.False(player.houseCam.activeSelf);

        var main = Camera.main!;
        Assert.NotNull(main.gameObject.GetComponent<CameraBrain>());
        var playCam = main.gameObject.GetComponent<CameraBrain>()!.activeCamera!;
        Assert.Equal(ConstantContainer.CameraNames.PLAY_CAM, playCam.name);
        Assert.Same(walker.transform, playCam.follow);
        // Looking down at the character from behind.
        Assert.True(main.transform.position.Y > walker.transform.position.Y + 5f);
        // For a forward vector of length 1, Y below -0.5 means the camera looks more than 30
        // degrees below the horizon.
        Assert.True(main.transform.forward.Y < -0.5f);
    }

    [Fact]
    public void Restarting_from_the_ui_reports_the_level_again_and_keeps_it()
    {
        StartAt(MeadowIndex);
        Host.Step(1);

        UIManager.instance!.RestartGame();
        Host.Step(2);

        // Restarting closes the running attempt with a Fail before the same number starts again,
        // hence three events.
        Assert.Equal(["Start Level_001", "Fail Level_001", "Start Level_001"], Progressions());
        Assert.Equal(1, Prefs.GetInt(PreferenceManager.CurrentLevelKey, 1));
    }

    [Fact]
    public void The_next_level_is_reported_with_its_own_number_in_the_scene_the_wrap_picks()
    {
        StartAt(MeadowIndex);
        Host.Step(1);

        UIManager.instance!.NextLevel();
        Host.Step(2);

        // The expected index is calculated, so the check follows the length of the build list;
        // with seven scenes, for example, level 2 gives index 3.
        Assert.Equal(SceneSystem.GameSceneIndexFor(2, SceneManager.sceneCountInBuildSettings), SceneManager.activeSceneBuildIndex);
        // The event carries the level number and not the scene index, and leaving level 1 while it
        // runs reports it as failed.
        Assert.Equal(["Start Level_001", "Fail Level_001", "Start Level_002"], Progressions());
    }

    [Fact]
    public void A_scripted_joystick_drag_from_the_logo_walks_to_the_nearest_tree_and_stacks_its_logs()
    {
        // The script must be in place before the start, because nothing else steers the run once
        // the logo is up.
        Host.SetInputBackend(Host.LoadInputScript(ScriptPath("WalkToNearestTree.jsonl")));
        // Level 2 is the meadow's; the logo and the loading scene lead there.
        Prefs.SetInt(PreferenceManager.CurrentLevelKey, 2);
        StartAt(LogoIndex);

        Host.RunFor(10f);

        var player = PlayerManager.Instance!;
        Assert.NotEmpty(player.rawMatStackList);
        Assert.All(player.rawMatStackList, item =>
        {
            Assert.Equal(MaterialType.Log, item.GetComponent<RawMaterial>()!.materialType);
            Assert.StartsWith("StackPos", item.transform.parent!.name, StringComparison.Ordinal);
        });
        // Nearest is measured from the origin, where the walk begins, not from where the player
        // ended; otherwise whichever source the player reached would count as the nearest.
        var tree = SceneObject.FindObjectsOfType<SourceType>(false).MinBy(s => Vector3.Distance(s.transform.position, Vector3.Zero))!;
        Assert.Equal(SourceType.sourceType.Tree, tree.currentSourceType);
        Assert.True(Vector3.Distance(player.transform.position, tree.transform.position) < 2f);
    }
}
