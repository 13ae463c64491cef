/*
 * Runs the level viewer and the level increaser in a real scene against a saved `Resource`. Each
 * test makes the asset, loads a scene whose component points at it, and steps the host so that the
 * component starts. It then changes the amount and compares the text on screen. Making the asset
 * again under the same name reads the stored file, which shows whether the change was saved as
 * well.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Save;

public sealed class LevelComponentTests : SaveTestBase
{
    private static (SceneObject Holder, TextField Text, LevelTextViewer Viewer) LoadViewer(Resource level)
    {
        // Filled in by the scene callback, which has to run before `LoadScene` returns because the
        // components are read from it right after.
        SceneObject holder = null!;
        LoadScene(scene =>
        {
            holder = scene.CreateObject("Level Text");
            holder.AddComponent<TextField>();
            holder.AddComponent<LevelTextViewer>().levelProgression = level;
        });
        return (holder, holder.GetComponent<TextField>()!, holder.GetComponent<LevelTextViewer>()!);
    }

    [Fact]
    public void Viewer_shows_the_restored_value_and_follows_changes()
    {
        MakeAsset<Resource>("Level").Amount = 7;
        // Restarts the engine, so the 7 shown below can only come from the stored file.
        Host.Reset();
        var level = MakeAsset<Resource>("Level");

        var (_, text, _) = LoadViewer(level);
        Host.Step(1);
        Assert.Equal("Current level: 7", text.text);

        level.Increase(5);
        // No step is needed here: a running viewer updates its text during the change itself.
        Assert.Equal("Current level: 12", text.text);
    }

    [Fact]
    public void Change_before_the_viewer_starts_is_saved_and_shown_at_start()
    {
        var level = MakeAsset<Resource>("Level");
        var (_, text, _) = LoadViewer(level);

        level.Amount = 3;
        // The change is saved although no frame has run and the viewer has not started.
        Assert.Equal(3, MakeAsset<Resource>("Level").Amount);
        Host.Step(1);
        Assert.Equal("Current level: 3", text.text);
    }

    [Fact]
    public void Disabled_or_destroyed_viewer_no_longer_hears_changes()
    {
        var level = MakeAsset<Resource>("Level");
        var (holder, text, viewer) = LoadViewer(level);
        Host.Step(1);

        viewer.enabled = false;
        level.Amount = 4;
        // The text keeps the 0 written at start, since the change to 4 came while the viewer was
        // disabled.
        Assert.Equal("Current level: 0", text.text);

        viewer.enabled = true;
        level.Amount = 6;
        Assert.Equal("Current level: 6", text.text);

        SceneObject.Destroy(holder);
        // The step lets the destruction take effect before the next change.
        Host.Step(1);
        level.Amount = 8;
        Assert.Equal("Current level: 6", text.text);
        Assert.Equal(8, MakeAsset<Resource>("Level").Amount);
    }

    [Fact]
    public void Viewer_without_a_text_field_says_so_once_and_the_value_still_saves()
    {
        var level = MakeAsset<Resource>("Level");
        LoadScene(scene => scene.CreateObject("Bare Viewer").AddComponent<LevelTextViewer>().levelProgression = level);
        Host.Step(1);
        level.Amount = 2;
        level.Amount = 3;
        // Two changes and a second step follow the start, so an error repeated per change or per
        // frame would break the single-message check.
        Host.Step(1);

        var error = Assert.Single(Logs.Messages(LogLevel.Error));
        Assert.Contains("'Bare Viewer'", error, StringComparison.Ordinal);
        Assert.Contains("TextField", error, StringComparison.Ordinal);
        Assert.Equal(3, MakeAsset<Resource>("Level").Amount);
    }

    [Fact]
    public void Each_press_of_the_primary_button_raises_the_level_by_five_and_holding_does_not_repeat()
    {
        var level = MakeAsset<Resource>("Level", ("maximum", 12));
        LoadScene(scene => scene.CreateObject("Increaser").AddComponent<LevelIncreaser>().lp = level);
        Host.SetInputBackend(Host.ParseInputScript("""
            {"t": 0.1, "type": "down", "x": 100, "y": 100}
            {"t": 0.6, "type": "up", "x": 100, "y": 100}
            {"t": 0.8, "type": "tap", "x": 100, "y": 100}
            {"t": 1.0, "type": "tap", "x": 100, "y": 100, "finger": 0}
            """));

        Host.RunFor(0.7f);
        // At 0.7 s the button has been held from 0.1 to 0.6 s, yet only one step of five was
        // added.
        Assert.Equal(5, level.Amount);
        Host.RunFor(0.5f);
        // The taps at 0.8 and 1.0 s would give 10 and then 15, and the maximum of 12 caps the last
        // one.
        Assert.Equal(12, level.Amount);
        Assert.Equal(12, MakeAsset<Resource>("Level").Amount);
    }
}
