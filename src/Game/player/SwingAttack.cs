using Hearthwood.Engine;
using ZarnGames.Utils;

/// <summary>
/// The automatic swing: while a source is in the attack volume a swing timer runs; the swing's
/// animation marks start it, land the blow on every source in reach, and end it. The player's is
/// <see cref="PlayerAttack"/>; a hired helper swings with the same timing and hit rules.
/// </summary>
public class SwingAttack : Behaviour
{
    public const string SlashState = "Slash";

    /// <summary>
    /// The shortest interval the swing runs at. Boosts may push <see cref="attackSpeed"/> to zero
    /// or below, and their undo must give back exactly what they took, so the field stays as they
    /// leave it and only its use is floored.
    /// </summary>
    public const float MinAttackInterval = 0.1f;

    public SceneObject? axe;
    public SceneObject? pickaxe;
    public float attackSpeed;
    public float rayRadius;
    public bool isAttacking;
    public ParticleEffect? hitParticle;
    public float weaponCountdown = 0.2f;
    public bool weaponCountdownBool;
    public float attackWaitTime;
    public Animator? anim;
    public List<Collider> colliders = new();

    // The sources a blow lands on, copied first: a depleted source takes itself out of the list.
    private readonly List<Collider> _inReach = new();

    /// <summary>The stack the blows' drops fly onto; null for the player's, which is where a drop goes of itself.</summary>
    public virtual CarriedStack? Collector => null;

    /// <summary>Whether a swing may begin now; the player's always may.</summary>
    protected virtual bool MayStartSwing => true;

    protected override void Awake() => anim = GetComponent<Animator>();

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<SourceType>() == null) return;
        if (!Holds(other)) colliders.Add(other);
        if (!isAttacking && MayStartSwing) CallAttack();
    }

    // Asked at every step a source stays in reach: by reference, where the list's own search goes
    // through the general equality of its items.
    private bool Holds(Collider other)
    {
        for (var i = 0; i < colliders.Count; i++)
            if (ReferenceEquals(colliders[i], other)) return true;
        return false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<SourceType>() == null) return;
        attackWaitTime = 0f;
        colliders.Remove(other);
    }

    /// <summary>The interval the swing timer and the swing's speed-up use.</summary>
    public float AttackInterval => MathF.Max(attackSpeed, MinAttackInterval);

    public void CallAttack()
    {
        // A destroyed source leaves its contacts without an exit, and one depleted by another
        // character's blow switched its volume off without one, so either may still be listed.
        colliders.RemoveAll(c => !c.IsAlive() || !c.enabled);
        if (colliders.Count == 0) return;
        var interval = AttackInterval;
        if (!IntervalTimer.Tick(ref attackWaitTime, interval)) return;
        // The end mark comes a little before the clip's end, and playing a running state only
        // continues it: hold the swing due until the clip is over so it starts from its first mark.
        if (anim!.IsPlaying(SlashState))
        {
            attackWaitTime = interval;
            return;
        }
        anim.Play(SlashState);
        switch (colliders[0].GetComponent<SourceType>()!.currentSourceType)
        {
            case SourceType.sourceType.Tree:
            case SourceType.sourceType.Sheep:
                axe!.SetActive(true);
                break;
            case SourceType.sourceType.Stone:
            case SourceType.sourceType.Crystal:
                pickaxe!.SetActive(true);
                break;
        }
        weaponCountdownBool = true;
        weaponCountdown = 0.5f;
    }

    /// <summary>Animation mark: the swing starts.</summary>
    public void AttackActive()
    {
        isAttacking = true;
        anim!.speed += 0.2f / AttackInterval;
    }

    /// <summary>Animation mark: the blow lands on every source in reach at this moment.</summary>
    public void GiveDamage()
    {
        _inReach.Clear();
        _inReach.AddRange(colliders);
        foreach (var c in _inReach)
        {
            // Depleted meanwhile by someone else's blow: its volume is off until it regrows.
            if (!c.IsAlive() || !c.enabled) continue;
            c.GetComponent<SourceType>()!.Damage(this);
        }
        _inReach.Clear();
        if (hitParticle != null) hitParticle.Play();
    }

    /// <summary>Animation mark: the swing ends.</summary>
    public void AttackDeactive()
    {
        isAttacking = false;
        anim!.speed = 1f;
    }

    public void SetVisualCollider(float value)
    {
        rayRadius += value;
        var sphere = GetComponent<SphereCollider>()!;
        sphere.radius = rayRadius;
        sphere.center = new Vector3(0f, 0f, rayRadius);
    }

    protected override void Update()
    {
        if (!weaponCountdownBool) return;
        weaponCountdown -= Time.deltaTime;
        if (weaponCountdown > 0f) return;
        weaponCountdown = 0f;
        axe!.SetActive(false);
        pickaxe!.SetActive(false);
    }
}
