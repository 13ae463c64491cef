/*
 * Writes a scene and a build list to disk as JSON, loads them through the host and plays a mouse
 * click against the result, so layout, drawn items and a button's call are all checked as they
 * come out of content. The draw list supplies both the expected geometry and the point to click.
 * The click is then counted on the LevelMenu object that the scene itself created.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

public sealed class UIContentTests : EngineTestBase
{
    /// <summary>
    /// The button's call reaches its target through "#menu", the id of the first object, and its
    /// method by the name NextLevel, so renaming either LevelMenu or that method means changing
    /// this text too.
    /// </summary>
    private const string MenuScene = """
        {
          "objects": [
            { "id": "menu", "name": "Menu", "components": [ { "type": "Engine.Tests.UI.LevelMenu" } ] },
            {
              "name": "Canvas",
              "components": [ { "type": "Canvas", "sortOrder": 3 }, { "type": "RectTransform" } ],
              "children": [
                {
                  "name": "Next",
                  "components": [
                    { "type": "RectTransform", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0],
                      "anchoredPosition": [-40, 40], "sizeDelta": [200, 100] },
                    { "type": "Image", "color": "#3366FF", "icon": { "icon": "Arrow" } },
                    { "type": "Button", "onClick": { "calls": [ { "target": { "ref": "#menu" }, "method": "NextLevel" } ] } },
                  ],
                  "children": [
                    { "name": "Label", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                                                       { "type": "TextField", "text": "Next", "fontSize": 48, "alignment": "Center", "bold": true } ] },
                  ],
                },
              ],
            },
          ],
        }
        """;

    [Fact]
    public void A_button_laid_out_and_bound_in_a_scene_file_clicks_through_to_its_call()
    {
        // The scene names LevelMenu by its full type name, so its assembly is registered before
        // the load that has to resolve it.
        Host.RegisterContentAssembly(typeof(UIContentTests).Assembly);
        Host.ContentRoot = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(Host.ContentRoot, "scenes"));
        File.WriteAllText(Path.Combine(Host.ContentRoot, "build.json"), """[ "Menu" ]""");
        File.WriteAllText(Path.Combine(Host.ContentRoot, "scenes", "Menu.json"), MenuScene);
        Host.SetBuildList(Host.LoadBuildList());
        Host.LoadSceneNow(0);
        var mouse = new HandMouse();
        Host.SetInputBackend(mouse);
        Host.Step(1);

        var items = Host.CollectUI();
        Assert.Equal(["Next", "Label"], items.Select(i => i.graphic.name));
        // Bottom-right corner, 40 units in: on a 540 x 960 window that is 20 px.
        Assert.Equal(new Rect(420f, 20f, 100f, 50f), items[0].screenRect);
        Assert.Equal("Arrow", items[0].icon?.name);
        Assert.Equal("Next", items[1].text);
        // The label's anchors span its parent and its size delta is zero, so both rectangles are
        // equal.
        Assert.Equal(items[0].screenRect, items[1].screenRect);

        // The pointer is over the label, which covers the button, so the press has to carry from
        // the child to its parent. Press and release take a frame each.
        mouse.position = items[1].screenRect.center;
        mouse.held = true;
        Host.Step(1);
        mouse.held = false;
        Host.Step(1);

        Assert.Equal(1, AdvancedCount());
    }

    private static int AdvancedCount() => SceneObject.FindObjectOfType<LevelMenu>()!.advanced;
}

public sealed class LevelMenu : Behaviour
{
    public int advanced;

    public void NextLevel() => advanced++;
}
