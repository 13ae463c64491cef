using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.UI;

/// <summary>A fresh engine with one empty scene and a hand-driven mouse, for building UI in code.</summary>
public abstract class UIFixture : EngineTestBase
{
    protected UIFixture()
    {
        Scene = LoadScenes(("ui", _ => { }));
        Host.SetInputBackend(Mouse);
    }

    protected Scene Scene { get; }
    protected HandMouse Mouse { get; } = new();

    protected Canvas MakeCanvas(string name, int sortOrder = 0, RenderMode mode = RenderMode.ScreenSpace)
    {
        var go = Scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        canvas.renderMode = mode;
        return canvas;
    }

    /// <summary>A child element placed by its anchors, pivot, anchored position and size.</summary>
    protected static RectTransform MakeElement(Transform parent, string name, Vector2 anchoredPosition, Vector2 size,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = SceneManager.activeScene!.CreateObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.anchorMax = anchorMax ?? rt.anchorMin;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    protected static Button MakeButton(Transform parent, string name, Vector2 anchoredPosition, Vector2 size, List<string> clicks)
    {
        var rt = MakeElement(parent, name, anchoredPosition, size);
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Builds the same canvas twice on a 540 x 960 screen, changes it after some quiet frames and
    /// asserts that where it ends up with change tracking on is where it ends up with tracking off,
    /// which lays out and places everything every frame (the reference). A pass is given its number
    /// to name its objects by, so the two can stand in one scene.
    /// </summary>
    protected static void AssertTrackedAsFresh<T>(Func<int, T> pass)
    {
        var placed = new T[2];
        try
        {
            for (var i = 0; i < 2; i++)
            {
                Host.SetScreenSize(540, 960);
                Host.SetChangeTracking(i == 0);
                placed[i] = pass(i);
            }
        }
        finally
        {
            Host.SetChangeTracking(true);
        }
        Assert.Equal(placed[1], placed[0]);
    }

    /// <summary>Presses at a pixel point for one frame, then releases on the next.</summary>
    protected void Click(Vector2 at)
    {
        Mouse.position = at;
        Mouse.held = true;
        Host.Step(1);
        Mouse.held = false;
        Host.Step(1);
    }
}

/// <summary>A mouse moved by the test: the position and primary button it reports each frame.</summary>
public sealed class HandMouse : IInputBackend
{
    public Vector2 position;
    public bool held;

    public void Sample(InputState state)
    {
        state.pointerPosition = position;
        state.SetMouseButton(0, held);
    }
}
