using Hearthwood.Engine;
using ZarnGames.Utils;

/// <summary>A harvestable source: each hit costs one health, swaps its look, shakes it and drops materials; it regrows when depleted.</summary>
public class SourceType : Behaviour
{
    public enum sourceType
    {
        Tree = 0,
        Stone = 1,
        Sheep = 2,
        Crystal = 3,
    }

    public bool isStatic = true;
    public bool isActive = true;
    public sourceType currentSourceType;
    public int outputSourceAmount;
    public float respawnRate;
    public int health;
    public int maxHealth;
    public AnimationCurve? deathEase;
    public AnimationCurve? spawnEase;
    public Collider? collider;
    public SceneObject? myRawMaterial;
    public SceneObject[] myMeshes = Array.Empty<SceneObject>();
    public ParticleEffect? myParticle;
    public float hasTimeElapsed;
    public bool count;

    /// <summary>The look shown when a source regrows, whatever its maximum health.</summary>
    public const int RegrownLook = 3;

    /// <summary>One hit, by the player's swing or, with <paramref name="by"/>, by a helper's: its drops fly onto that swing's stack.</summary>
    public void Damage(SwingAttack? by = null)
    {
        health--;
        var collector = by?.Collector;
        Sound.Play(collector == null ? GameCues.HitFor(currentSourceType) : GameCues.HelperHit);
        if (!isStatic)
        {
            GetComponent<Animator>()!.enabled = false;
            count = true;
        }
        MeshOnOff(health);
        Tween.ShakePosition(transform, 0.5f, strength: 0.1f, vibrato: 10, randomness: 90f, fadeOut: true);
        var origin = transform.position;
        for (var i = 0; i < outputSourceAmount; i++)
        {
            var drop = SceneObject.Instantiate(myRawMaterial!, origin, Quaternion.Identity);
            if (collector != null && drop.GetComponent<RawMaterial>() is { } raw) raw.collector = collector;
            var r = Rng.insideUnitSphere;
            Tween.Move(drop.transform, new Vector3(origin.X + r.X, 1f, origin.Z + r.Z), 0.2f);
        }
        if (health <= 0)
        {
            PlayerAttack.Instance?.colliders.Remove(collider!);
            by?.colliders.Remove(collider!);
            collider!.enabled = false;
            ShowOnly(0);
            Spawn();
        }
    }

    public void Spawn()
    {
        var regrowth = Tween.Scale(transform, Vector3.One, 0.3f)
            .SetDelay(respawnRate)
            .OnStart(_showRegrown ??= () => MeshOnOff(RegrownLook))
            .OnComplete(_regrown ??= Regrown);
        if (spawnEase != null) regrowth.SetEase(spawnEase);
    }

    // Made with the scene and kept, since a source regrows over and over (a first regrowth late in a level makes nothing).
    private Action? _showRegrown, _regrown;

    protected override void OnEnterScene()
    {
        _showRegrown = () => MeshOnOff(RegrownLook);
        _regrown = Regrown;
    }

    private void Regrown()
    {
        collider!.enabled = true;
        health = maxHealth;
    }

    public void MeshOnOff(int meshNo)
    {
        ShowOnly(meshNo);
        myParticle?.Play();
    }

    private void ShowOnly(int look)
    {
        for (var i = 0; i < myMeshes.Length; i++) myMeshes[i].SetActive(false);
        myMeshes[look].SetActive(true);
    }

    protected override void Update()
    {
        if (!count) return;
        if (IntervalTimer.Tick(ref hasTimeElapsed, respawnRate))
        {
            GetComponent<Animator>()!.enabled = true;
            count = false;
        }
    }
}
