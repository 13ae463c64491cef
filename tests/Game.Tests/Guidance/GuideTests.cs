using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Guidance;

/// <summary>The guide's line in the meadow: the next step toward the house, from the built-in player's planner.</summary>
public sealed class GuideTests : Flow.BuildFlowTestBase
{
    private static Guide TheGuide => SceneObject.FindObjectOfType<Guide>()!;

    private static Trader Named(string name) => SceneObject.FindObjectsOfType<Trader>().Single(t => t.name == name);

    [Fact]
    public void At_the_meadows_start_the_guide_names_the_quarrys_price_and_moves_on_once_the_quarry_is_open()
    {
        StartAt(MeadowIndex);
        Host.RunFor(1f);
        var quarry = Named("Quarry");
        var price = quarry.CurrentSupply!.requestedMaterials.Single();
        Assert.Equal($"Open the quarry: {price.requestedAmount} {Guide.Plural(price.materialType, price.requestedAmount)}", TheGuide.line);
        Assert.True(TheGuide.isShowing);
        Assert.True(UIManager.instance!.tutorialParent!.activeInHierarchy);
        // The logs come from the trees, so an arrow shown points there first, not at the quarry.
        if (SceneObject.Find("GuideArrow") is { } arrow)
            Assert.True(Vector2.Distance(new(arrow.transform.position.X, arrow.transform.position.Z), new(quarry.transform.position.X, quarry.transform.position.Z)) > 1f);

        // Carry the price and stand at the gate: the guide goes quiet there, and moves on once it opens.
        var player = PlayerManager.Instance!;
        player.stackCapacity = 100;
        for (var i = 0; i < price.requestedAmount; i++)
            player.StackAnItem(SceneObject.Instantiate(Content.Template(price.materialType.ToString()), player.transform.position, Quaternion.Identity));
        Host.RunFor(1f);
        Assert.Equal($"Open the quarry: {price.requestedAmount} {Guide.Plural(price.materialType, price.requestedAmount)}", TheGuide.line);
        var box = quarry.GetComponent<BoxCollider>()!;
        var mat = quarry.transform.TransformPoint(box.center);
        PlayerMovementJoystickExample.Instance!._agent!.Warp(new Vector3(mat.X, 0f, mat.Z));
        Assert.True(Host.RunUntil(() => quarry.isUnlocked, 20f), "the quarry opened");
        Host.RunFor(1f);

        Assert.DoesNotContain("quarry", TheGuide.line, StringComparison.Ordinal);
        Assert.NotEqual("", TheGuide.line);
    }
}
