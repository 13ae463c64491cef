/*
 * Builds three small scenes, each with a button and a SceneCanvasManager, and invokes the button's
 * click event to move from one to the next. The active build index must grow by one per click, and
 * the loader made in the first scene must outlive both changes.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Flow;

public sealed class SceneCanvasManagerTests : GameTestBase
{
    private static void Stepper(Scene scene, bool withButton)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = scene.CreateObject("Next");
        buttonObject.transform.SetParent(canvas.transform, worldPositionStays: false);
        var button = buttonObject.AddComponent<Button>();
        var manager = scene.CreateObject("Stepper").AddComponent<SceneCanvasManager>();
        // Without this the button object still exists in the scene, which lets the last scene show
        // that an unassigned button gets no listener.
        if (withButton) manager.nextButton = button;
    }

    [Fact]
    public void The_next_button_steps_through_the_build_one_scene_at_a_time()
    {
        Host.SetBuildList(new[]
        {
            new SceneDefinition("First", s =>
            {
                s.CreateObject("Loader").AddComponent<TestSceneLoader>();
                Stepper(s, withButton: true);
            }),
            new SceneDefinition("Second", s => Stepper(s, withButton: true)),
            new SceneDefinition("Third", s => Stepper(s, withButton: false)),
        });
        Host.LoadSceneNow(0);
        Host.Step(1);

        for (var expected = 1; expected <= 2; expected++)
        {
            var button = SceneObject.FindObjectOfType<Button>()!;
            // Each scene brings its own button, so exactly one listener shows that the manager
            // bound this one and did so once.
            Assert.Equal(1, button.onClick.ListenerCount);
            button.onClick.Invoke();
            Host.Step(2);
            Assert.Equal(expected, SceneManager.activeSceneBuildIndex);
        }

        // The last stepper has no button set: nothing is bound and nothing fails.
        Assert.Equal(0, SceneObject.FindObjectOfType<Button>()!.onClick.ListenerCount);
        Assert.Empty(Logs.Messages(LogLevel.Error));
        // Only the first scene creates the loader, so finding it alive in the third means it
        // survived two scene changes.
        Assert.True(TestSceneLoader.Instance.IsAlive());
    }
}
