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
        Presentation.Settle();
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

    [Fact]
    public void The_arrow_read_only_at_the_end_shows_what_reading_it_every_frame_shows()
    {
        var everyFrame = WalkUpToTheGuidesPlace(readEveryFrame: true);
        var atTheEnd = WalkUpToTheGuidesPlace(readEveryFrame: false);

        Assert.True(everyFrame.Showed, "the arrow never showed on the walk: the fixture shows nothing");
        // Close to the place the guide goes quiet: the hidden arrow stays where it last showed, which only the frames before tell.
        Assert.False(everyFrame.Active);
        Assert.Equal(everyFrame.Active, atTheEnd.Active);
        Assert.Equal(everyFrame.Position, atTheEnd.Position);
    }

    /// <summary>
    /// A fresh meadow; the character walks from its start to where the guide points, a little each
    /// frame, so the camera follows it all the way; then the arrow is read.
    /// </summary>
    private (bool Showed, bool Active, Vector3 Position) WalkUpToTheGuidesPlace(bool readEveryFrame)
    {
        Host.Reset();
        Host.SetDataPath(Path.Combine(DataDir, readEveryFrame ? "every" : "end"));
        Host.ReloadPrefs();
        Rng.InitState(1);
        StartAt(MeadowIndex);
        Host.RunFor(1f);
        var arrow = SceneManager.activeScene!.Roots.Single(r => r.name == "GuideArrow");
        var agent = PlayerMovementJoystickExample.Instance!._agent!;
        var to = TheGuide.place;
        // Start well away, the place below on screen: the arrow shows now and then on the way.
        agent.Warp(new Vector3(to.X, 0f, to.Z + 14f));
        Host.RunFor(1.5f);
        var from = agent.transform.position;
        var showed = false;
        for (var i = 1; i <= 240; i++)
        {
            agent.Warp(Vector3.Lerp(from, new Vector3(to.X, from.Y, to.Z), Math.Min(1f, i / 200f)));
            Host.Step(1);
            if (!readEveryFrame) continue;
            Presentation.Settle();
            showed |= arrow.activeSelf;
        }
        Presentation.Settle();
        return (showed, arrow.activeSelf, arrow.transform.position);
    }
}
