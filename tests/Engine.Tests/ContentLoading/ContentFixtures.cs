/*
 * Gives the content tests assets and components to name in JSON, with fields covering the kinds of
 * value a loader must fill, from numbers and enums to nested objects, lists and references. Some
 * types count their creation or wake-up in static fields; these outlive a test, so ContentFolder
 * sets them back to zero before each one.
 */
using Hearthwood.Engine;

namespace Engine.Tests.ContentLoading;

// Small game-like types that the content tests name in their files.
// Their fields are set by content loading, which the compiler cannot see.
#pragma warning disable CS0649

internal enum Crop { Wheat, Carrot, Pumpkin }

internal sealed class Harvest : DataAsset
{
    public static int Created;
    public static int Enabled;

    public Crop crop;
    public int yield;
    public string label = "";
    public Harvest? next;

    /// <summary>
    /// Counts every instance made, so a test can tell a shared asset from one built twice.
    /// </summary>
    public Harvest() => Created++;

    public int EnableCalls { get; private set; }

    /// <summary>
    /// Counts per asset and in total, which tells one asset enabled twice from two assets enabled
    /// once.
    /// </summary>
    protected internal override void OnEnable()
    {
        EnableCalls++;
        Enabled++;
    }
}

internal sealed class Weather : DataAsset
{
    public float rain;
}

internal sealed class Schedule
{
    public float wake;
    public List<Vector2> spots = [];
}

internal class Tool : Behaviour
{
    public int durability;
}

/// <summary>
/// Derives from Tool, so a Farmer's tool field can hold one, and loading it must fill durability as
/// well as reach.
/// </summary>
internal sealed class Hoe : Tool
{
    public float reach;
}

internal sealed class Farmer : Behaviour
{
    public static int Awakened;

    public float speed;
    public int carry;
    public long coins;
    public double luck;
    public bool tired;
    public string title = "";
    public Crop favourite;
    public Vector2 plot;
    public Vector3 home;
    public Vector4 mood;
    public Quaternion facing;
    public Color shirt;
    public Icon? badge;
    public SceneObject? house;
    public Transform? hand;
    public Barn? barn;
    public Tool? tool;
    public Harvest? harvest;
    public List<Crop> crops = [];
    public Transform[] fences = [];
    public Schedule? schedule;
    public List<Schedule> shifts = [];
    public SceneObject? cowTemplate;
    public Cow? cowOnTemplate;
    /// <summary>
    /// Private, so loading has to go by the attribute; tests read the result through Secret.
    /// </summary>
    [SerializeField] private int _secret;

    public int Secret => _secret;

    protected internal override void Awake() => Awakened++;
}

internal sealed class Drover : Behaviour
{
    public List<SceneObject> herd = [];
}

internal sealed class Barn : Behaviour
{
    public int capacity;
    /// <summary>
    /// Together with Farmer.barn this allows two components to refer to each other, which can't be
    /// resolved by finishing one before the other exists.
    /// </summary>
    public Farmer? owner;
}

internal sealed class Cow : Behaviour
{
    public float milk = 1;
    public Transform? head;
    public List<Transform> legs = [];
    public Bell? bell;
}

internal sealed class Bell : Behaviour
{
    public static int Awakened;

    public float volume = 1;

    protected internal override void Awake() => Awakened++;
}

/// <summary>States a rule content can break: a fence needs at least one post.</summary>
internal sealed class Fence : Behaviour, IContentCheck
{
    /// <summary>
    /// The default keeps the rule, so a fence whose entry leaves out posts passes.
    /// </summary>
    public int posts = 1;

    public void CheckContent(ContentProblems problems)
    {
        // Reports the problem under the field's name and returns, leaving the caller to add the
        // entry's path and go on to other checks.
        if (posts < 1) problems.Report("posts", $"a fence needs at least one post, not {posts}");
    }
}
