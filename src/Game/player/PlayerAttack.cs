/*
 * Adds a shortcut on top of the inherited swing: a release fills the swing timer to its whole
 * interval, so the next CallAttack with a source in reach finds the swing due.
 */
using Hearthwood.Engine;
using ZarnGames.Utils;

/// <summary>The player's automatic attack: the swing of <see cref="SwingAttack"/>, and lifting the finger primes the next one.</summary>
public class PlayerAttack : SwingAttack
{
    private static InstanceSlot<PlayerAttack> _instance;

    public static PlayerAttack? Instance => _instance.Value;

    public bool isSpamBlock;
    public float spamDuration = 2f;
    public float spamTimeElapsed;

    protected override void Awake()
    {
        _instance.KeepLast(this);
        // The base fetches the Animator that CallAttack plays the swing on.
        base.Awake();
    }

    protected override void Update()
    {
        // The base counts down and hides the axe and pickaxe; without this call they would stay
        // shown after a swing.
        base.Update();

        if (PrimaryPointerReleased() && !isSpamBlock)
        {
            isSpamBlock = true;
            // Uses the floored interval, the same one CallAttack ticks against: an attackSpeed of
            // -0.2 gives 0.1.
            attackWaitTime = AttackInterval;
        }

        if (isSpamBlock)
        {
            spamTimeElapsed += Time.deltaTime;
            if (spamTimeElapsed >= spamDuration)
            {
                isSpamBlock = false;
                spamTimeElapsed = spamDuration;
            }
        }
    }

    private static bool PrimaryPointerReleased() =>
        Input.GetMouseButtonUp(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended);
}
