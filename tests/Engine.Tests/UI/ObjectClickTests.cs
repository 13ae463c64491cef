/*
 * Clicks on a collider in the scene and counts how often the OnClick hook of its Tappable runs.
 * The constructor sets up a camera and a crate before each test, and the tests differ in where the
 * pointer is released and whether UI lies in front.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

public sealed class ObjectClickTests : UIFixture
{
    private readonly Tappable _crate;
    private readonly Vector2 _centre = new(270f, 480f);

    /// <summary>
    /// The crate stays at its default place in front of the camera, so the window's centre,
    /// 270,480, hits its collider.
    /// </summary>
    public ObjectClickTests()
    {
        var cam = Scene.CreateObject("camera");
        cam.tag = Camera.MainCameraTag;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        var crate = Scene.CreateObject("crate");
        crate.AddComponent<BoxCollider>().size = Vector3.One;
        _crate = crate.AddComponent<Tappable>();
        // A second, disabled Tappable on the same object shows that the hook is not called on a
        // disabled behaviour.
        crate.AddComponent<Tappable>().enabled = false;
    }

    [Fact]
    public void A_tap_on_a_collider_calls_its_click_hook_once()
    {
        Click(_centre);
        Assert.Equal(1, _crate.clicks);
        Assert.Equal(0, _crate.gameObject.GetComponents<Tappable>()[1].clicks);
    }

    [Fact]
    public void Pressing_on_it_and_letting_go_elsewhere_is_no_click()
    {
        Mouse.position = _centre;
        Mouse.held = true;
        Host.Step(1);
        // The move and the release fall in the same step, so no frame sees the pointer held
        // outside the crate.
        Mouse.position = new Vector2(10f, 10f);
        Mouse.held = false;
        Host.Step(1);
        Assert.Equal(0, _crate.clicks);
    }

    [Fact]
    public void The_UI_takes_a_press_before_the_scene_does()
    {
        var hud = MakeCanvas("hud");
        // The panel covers 100 px around the centre and has no click handler; being hit is enough
        // to keep the press from the crate.
        MakeElement(hud.transform, "panel", Vector2.Zero, new(200f, 200f)).gameObject.AddComponent<Image>();
        Click(_centre);
        Assert.Equal(0, _crate.clicks);
    }
}

public sealed class Tappable : Behaviour
{
    public int clicks;

    protected internal override void OnClick() => clicks++;
}
