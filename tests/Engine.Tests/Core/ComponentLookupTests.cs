/*
 * Checks that the rectangle and canvas an object keeps at hand are the ones GetComponent finds,
 * after components are added, destroyed or copied. Each text in Changes picks one case of the
 * switch. AssertInStep compares the two ways of asking before the change, often midway, and at the
 * end for both the object changed and the one from the constructor's scene.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>The kept rectangle and canvas of an object must follow every change to its components.</summary>
public sealed class ComponentLookupTests : EngineTestBase
{
    /// <summary>
    /// Set by the scene's builder while LoadScenes runs in the constructor, so it is ready before
    /// the test body.
    /// </summary>
    private SceneObject _obj = null!;

    public ComponentLookupTests() => LoadScenes(("Main", s => _obj = s.CreateObject("UI")));

    /// <summary>
    /// Two nulls also count as the same, so this holds for an object without either component.
    /// Cases that need a definite answer add their own null check.
    /// </summary>
    private static void AssertInStep(SceneObject o)
    {
        Assert.Same(o.GetComponent<RectTransform>(), o.rectTransformComponent);
        Assert.Same(o.GetComponent<Canvas>(), o.canvasComponent);
    }

    /// <summary>
    /// Each text must equal a case label exactly, because the switch has no default and an
    /// unmatched text would make no change.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "add rectangle", "add canvas", "canvas adds its rectangle", "destroy rectangle", "destroy canvas",
        "destroy the first of two", "remove at frame end", "destroy object", "instantiate",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_components_shows_at_once(string change)
    {
        // Asks once while the object has neither component, so an empty answer that was kept would
        // be caught by the additions below.
        AssertInStep(_obj);
        var target = _obj;
        switch (change)
        {
            case "add rectangle": _obj.AddComponent<RectTransform>(); break;
            case "add canvas": _obj.AddComponent<Canvas>(); break;
            case "canvas adds its rectangle":
                var bare = SceneManager.activeScene!.CreateObject("Bare");
                AssertInStep(bare);
                // Reading rectTransform is the change itself: it gives the bare object the
                // rectangle it lacks, without a call to AddComponent here.
                _ = bare.AddComponent<Canvas>().rectTransform;
                Assert.NotNull(bare.rectTransformComponent);
                target = bare;
                break;
            case "destroy rectangle":
                var rt = _obj.AddComponent<RectTransform>();
                AssertInStep(_obj);
                SceneObject.Destroy(rt);
                Host.Step(1);
                Assert.Null(_obj.rectTransformComponent);
                break;
            case "destroy canvas":
                var canvas = _obj.AddComponent<Canvas>();
                AssertInStep(_obj);
                SceneObject.Destroy(canvas);
                Host.Step(1);
                Assert.Null(_obj.canvasComponent);
                break;
            case "destroy the first of two":
                var first = _obj.AddComponent<RectTransform>();
                var second = _obj.AddComponent<RectTransform>();
                AssertInStep(_obj);
                SceneObject.Destroy(first);
                Host.Step(1);
                // With the first gone, the kept value must move on to the second rectangle,
                // neither staying on the dead one nor falling to null.
                Assert.Same(second, _obj.rectTransformComponent);
                break;
            case "remove at frame end":
                _obj.AddComponent<Canvas>();
                _obj.AddComponent<RectTransform>();
                AssertInStep(_obj);
                SceneObject.Destroy(_obj.GetComponent<Canvas>());
                // Asked between the request and the end of the frame, when the removal is still
                // pending and both ways must agree on the answer.
                AssertInStep(_obj);
                Host.Step(1);
                break;
            case "destroy object":
                _obj.AddComponent<Canvas>();
                AssertInStep(_obj);
                SceneObject.Destroy(_obj);
                Host.Step(1);
                Assert.Null(_obj.canvasComponent);
                break;
            case "instantiate":
                _obj.AddComponent<Canvas>();
                AssertInStep(_obj);
                target = SceneObject.Instantiate(_obj);
                // A copied object must not keep hold of the source's canvas.
                Assert.NotSame(_obj.canvasComponent, target.canvasComponent);
                break;
        }
        AssertInStep(target);
        AssertInStep(_obj);
    }
}
