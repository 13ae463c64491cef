/*
 * Checks which camera Camera.main answers with after cameras or tags change. The constructor
 * builds a scene of three cameras, two of them tagged, and each case asks once, applies one change
 * and asks again by name.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Cameras;

/// <summary>The main camera is kept between questions; every change that picks another must show at once.</summary>
public sealed class MainCameraTests : EngineTestBase
{
    private Camera _first = null!, _second = null!, _untagged = null!;

    public MainCameraTests()
    {
        // Creation order matters: the untagged camera comes first, then the two tagged ones, and
        // Camera.main picks the earliest tagged one in the active list.
        LoadScenes(("Cameras", s =>
        {
            _untagged = s.CreateObject("Plain").AddComponent<Camera>();
            _first = Tagged(s.CreateObject("First"));
            _second = Tagged(s.CreateObject("Second"));
        }));
    }

    private static Camera Tagged(SceneObject o)
    {
        // The tag is set before the camera is added, so the camera is already tagged when it
        // joins.
        o.tag = Camera.MainCameraTag;
        return o.AddComponent<Camera>();
    }

    [Theory]
    [InlineData("first switched off", "Second")]
    [InlineData("first's object hidden", "Second")]
    [InlineData("first untagged", "Second")]
    [InlineData("plain one tagged", "Plain")]
    [InlineData("first destroyed", "Second")]
    [InlineData("both untagged", null)]
    [InlineData("first off and on", "Second")]
    [InlineData("scene left", null)]
    public void A_change_of_cameras_or_tags_shows_in_the_next_question(string change, string? expected)
    {
        // Asking here makes sure an answer is already held when the change comes.
        Assert.Same(_first, Camera.main);
        switch (change)
        {
            case "first switched off": _first.enabled = false; break;
            case "first's object hidden": _first.gameObject.SetActive(false); break;
            case "first untagged": _first.tag = "Untagged"; break;
            // It came first among the active cameras all along.
            case "plain one tagged": _untagged.gameObject.tag = Camera.MainCameraTag; break;
            // Destruction waits for the end of the frame, so a frame has to run before the next
            // question.
            case "first destroyed": SceneObject.Destroy(_first.gameObject); Host.Step(1); break;
            case "both untagged": _first.tag = _second.tag = "Untagged"; break;
            // Enabled again it joins the active list after the second one.
            case "first off and on": _first.enabled = false; Assert.Same(_second, Camera.main); _first.enabled = true; break;
            case "scene left": LoadScenes(("Empty", _ => { })); break;
        }
        // With no main camera the name is null, which matches the cases that expect null.
        Assert.Equal(expected, Camera.main?.name);
    }
}
