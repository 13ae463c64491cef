/*
 * Checks that SceneObject's scene-wide type queries give what a fresh walk over the roots of the
 * loaded scenes gives. Walk and Found both run an array form and a list form, require the two to
 * agree, and return object names in order. The theory queries once so that there is an earlier
 * answer to go stale, makes the named change, then queries again. Since names are compared in
 * order, a leftover entry, a missing one or a wrong order fails.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>The scene-wide type query keeps its last walk; every change to the tree must show at once.</summary>
public sealed class FindObjectsTests : EngineTestBase
{
    private sealed class Marker : Component { }

    private SceneObject _a = null!, _b = null!, _c = null!, _child = null!;

    /// <summary>
    /// C has no Marker of its own, so a walk must pass through an unmarked object to reach Child.
    /// </summary>
    public FindObjectsTests()
    {
        LoadScenes(("Main", s =>
        {
            _a = s.CreateObject("A");
            _a.AddComponent<Marker>();
            _b = s.CreateObject("B");
            _b.AddComponent<Marker>();
            _c = s.CreateObject("C");
            _child = s.CreateObject("Child");
            _child.AddComponent<Marker>();
            _child.transform.SetParent(_c.transform);
        }), ("Other", s => s.CreateObject("D").AddComponent<Marker>()));
    }

    // Lists the list forms fill, kept from query to query so what one left behind would show in the next.
    private readonly List<Marker> _found = [], _walked = [];

    // The same walk, done afresh every time; the list form of the walk must agree with the array form.
    private string[] Walk(bool includeInactive)
    {
        var names = new List<string>();
        foreach (var root in SceneManager.LoadedScenes.SelectMany(s => s.Roots))
        {
            var array = root.GetComponentsInChildren<Marker>(includeInactive);
            root.GetComponentsInChildren(_walked, includeInactive);
            Assert.Equal(array, _walked);
            names.AddRange(array.Select(m => m.gameObject.name));
        }
        return names.ToArray();
    }

    private string[] Found(bool includeInactive)
    {
        var array = SceneObject.FindObjectsOfType<Marker>(includeInactive);
        SceneObject.FindObjectsOfType(_found, includeInactive);
        Assert.Equal(array, _found);
        return array.Select(m => m.gameObject.name).ToArray();
    }

    public static TheoryData<string> Changes => new()
    {
        "add component", "remove component", "deactivate", "deactivate parent", "reactivate", "reparent",
        "unparent", "last sibling", "new object", "instantiate", "reload scene", "destroy at frame end", "load scene", "away and back",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_tree_shows_in_the_next_query(string change)
    {
        // Makes the tree A and B > C > Child, so the walk reads A, B, Child and switching B off
        // hides two Markers. Without the queries that follow, the change below would have no kept
        // answer to outdate.
        _c.transform.SetParent(_b.transform);
        Assert.Equal(Walk(false), Found(false));
        Assert.Equal(Walk(true), Found(true));

        switch (change)
        {
            case "add component": _c.AddComponent<Marker>(); break;
            // Destroy takes effect during a step, so the frame must run before the next query can
            // miss the component.
            case "remove component": SceneObject.Destroy(_a.GetComponent<Marker>()); Host.Step(1); break;
            case "deactivate": _child.SetActive(false); break;
            case "deactivate parent": _b.SetActive(false); break;
            case "reactivate": _a.SetActive(false); Assert.Equal(Walk(false), Found(false)); _a.SetActive(true); break;
            case "reparent": _a.transform.SetParent(_child.transform); break;
            case "unparent": _child.transform.SetParent(null); break;
            // With A moved under C the order is B, Child, A; sending Child last makes it B, A,
            // Child. The set of Markers stays the same, so only the order can give a stale answer
            // away.
            case "last sibling": _a.transform.SetParent(_c.transform); Assert.Equal(Walk(true), Found(true)); _child.transform.SetAsLastSibling(); break;
            case "new object": SceneManager.activeScene!.CreateObject("E").AddComponent<Marker>(); break;
            case "instantiate": SceneObject.Instantiate(_b); break;
            case "reload scene": Host.LoadSceneNow(0); break;
            case "destroy at frame end": SceneObject.Destroy(_b); Host.Step(1); break;
            case "load scene": Host.LoadSceneNow(1); break;
            // A root's kept part must not outlive changes made while it hung under another root.
            case "away and back":
                _a.transform.SetParent(_c.transform);
                Assert.Equal(Walk(true), Found(true));
                // A changes twice while it is not a root: it gains a second Marker and is switched
                // off. Back at the top it must give nothing to the active query and two entries to
                // the one that includes inactive objects.
                _a.AddComponent<Marker>();
                _a.SetActive(false);
                Assert.Equal(Walk(false), Found(false));
                _a.transform.SetParent(null);
                break;
        }

        // The single answer first, before the list queries bring the kept walk up to date.
        Assert.Same(FirstWalked(false), SceneObject.FindObjectOfType<Marker>());
        Assert.Same(FirstWalked(true), SceneObject.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Equal(Walk(false), Found(false));
        Assert.Equal(Walk(true), Found(true));
    }

    /// <summary>
    /// Asks root by root, in scene and root order, and takes the first answer that is not null.
    /// With no match it gives null, and FindObjectOfType must then do the same.
    /// </summary>
    private static Marker? FirstWalked(bool includeInactive) =>
        SceneManager.LoadedScenes.SelectMany(s => s.Roots).Select(r => r.GetComponentInChildren<Marker>(includeInactive)).FirstOrDefault(m => m != null);

    /// <summary>
    /// The first array is spoiled with a null; if the query handed out its kept array, that null
    /// would come back in the second answer.
    /// </summary>
    [Fact]
    public void Each_query_hands_out_its_own_array()
    {
        var first = SceneObject.FindObjectsOfType<Marker>();
        first[0] = null!;
        Assert.NotNull(SceneObject.FindObjectsOfType<Marker>()[0]);
    }
}
