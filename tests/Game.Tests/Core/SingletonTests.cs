/*
 * Exercises the singleton base classes through small private components, then the game's own
 * managers, using scene loads and frame steps driven by Host. The bases differ in who holds the
 * slot: a persistent one keeps the first instance across scenes, a static instance passes to the
 * newest, and a plain singleton's slot empties when its scene goes. Scene builders run on loading
 * and hand the created components back through captured locals. The manager tests raise static
 * events and read didWin to see who is subscribed.
 */
using Hearthwood.Engine;
using Hearthwood.Engine.Hosting;

namespace Game.Tests.Core;

public sealed class SingletonTests : GameTestBase
{
    /// <summary>
    /// Static fields of a generic class exist once per type argument, so each of these private
    /// types has a slot of its own, apart from the game's singletons.
    /// </summary>
    private sealed class Keeper : PersistentSingleton<Keeper> { }

    private sealed class Local : Singleton<Local> { }

    private sealed class Latest : StaticInstance<Latest> { }

    [Fact]
    public void A_second_persistent_singleton_is_removed_at_the_end_of_the_frame_and_the_first_stays()
    {
        Keeper first = null!, second = null!;
        Host.SetBuildList(new[]
        {
            new SceneDefinition("One", s => first = s.CreateObject("K1").AddComponent<Keeper>()),
            new SceneDefinition("Two", s => second = s.CreateObject("K2").AddComponent<Keeper>()),
        });
        Host.LoadSceneNow(0);
        SceneManager.LoadScene(1);
        // After this step scene Two is loaded and its Keeper still lives, though the slot already
        // refuses it. The next step removes it, while the first has outlived its own scene.
        Host.Step(1);
        Assert.True(second.IsAlive());
        Assert.Same(first, Keeper.Instance);
        Host.Step(1);
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Same(first, Keeper.Instance);
    }

    [Fact]
    public void A_singleton_slot_empties_with_its_scene_and_the_next_one_registers()
    {
        Local next = null!;
        Host.SetBuildList(new[]
        {
            new SceneDefinition("One", s => s.CreateObject("L1").AddComponent<Local>()),
            new SceneDefinition("Two", s => s.CreateObject("Empty")),
            new SceneDefinition("Three", s => next = s.CreateObject("L3").AddComponent<Local>()),
        });
        Host.LoadSceneNow(0);
        Assert.NotNull(Local.Instance);
        // This scene has no Local, so the slot can be null only if leaving the first scene cleared
        // it. Going straight to the third would not show whether it was cleared or overwritten.
        Host.LoadSceneNow(1);
        Assert.Null(Local.Instance);
        Host.LoadSceneNow(2);
        Assert.Same(next, Local.Instance);
    }

    [Fact]
    public void Last_created_static_instance_wins_and_quitting_empties_it()
    {
        Latest b = null!;
        LoadScene(s =>
        {
            s.CreateObject("A").AddComponent<Latest>();
            b = s.CreateObject("B").AddComponent<Latest>();
        });
        Assert.Same(b, Latest.Instance);
        Host.RunQuitHooks();
        Assert.Null(Latest.Instance);
    }

    [Fact]
    public void Game_manager_follows_win_and_lose_and_a_disabled_one_ignores_them()
    {
        GameManager gm = null!, duplicate = null!;
        LoadScene(s =>
        {
            gm = s.CreateObject("GM").AddComponent<GameManager>();
            duplicate = s.CreateObject("GM2").AddComponent<GameManager>();
        });
        Host.Step(1);
        Assert.Same(gm, GameManager.instance);
        Assert.False(gm.didWin);
        EventManager.WinEvent();
        Assert.True(gm.didWin);
        // Only gm holds the instance slot, but the duplicate is subscribed as well and follows the
        // events too.
        Assert.True(duplicate.didWin);
        EventManager.LoseEvent();
        Assert.False(gm.didWin);

        // didWin is false from the loss just above, so it stays false only if the disabled manager
        // does not hear the win.
        gm.enabled = false;
        EventManager.WinEvent();
        Assert.False(gm.didWin);
        // Takes the duplicate off the static events as well, so later raises do not reach it.
        duplicate.enabled = false;
    }

    [Fact]
    public void A_game_manager_enabled_again_hears_the_win_and_one_disable_silences_it_again()
    {
        GameManager gm = null!;
        LoadScene(s => gm = s.CreateObject("GM").AddComponent<GameManager>());
        Host.Step(1);
        gm.enabled = false;
        gm.enabled = true;
        EventManager.WinEvent();
        Assert.True(gm.didWin);

        // Subscribed once, so one disable is enough.
        gm.enabled = false;
        // Still true from the first win, so it has to be cleared by hand before the last raise can
        // show anything.
        gm.didWin = false;
        EventManager.WinEvent();
        Assert.False(gm.didWin);
    }

    [Fact]
    public void Store_manager_returns_to_the_origin_on_the_next_frame()
    {
        StoreManager store = null!;
        LoadScene(s => store = s.CreateObject("Store").AddComponent<StoreManager>());
        Host.Step(1);
        // Moved after the first frame has run, so a reset made only at start would not bring it
        // back.
        store.transform.position = new Vector3(4, 0, 2);
        Host.Step(1);
        Assert.Equal(Vector3.Zero, store.transform.position);
    }
}
