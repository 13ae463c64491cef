using Hearthwood.Engine;

/// <summary>
/// Walks the character where the joystick points: the agent's destination is kept one unit ahead,
/// and the run and idle animations follow the agent's velocity. <see cref="isInputActive"/> is the
/// one switch for the player's input.
/// </summary>
public class PlayerMovementJoystickExample : Behaviour
{
    public const string RunState = "Run";
    public const string IdleState = "Idle1";

    private static InstanceSlot<PlayerMovementJoystickExample> _instance;

    public static PlayerMovementJoystickExample? Instance => _instance.Value;

    public SceneObject[] playerMesh = [];
    public NavAgent? _agent;
    public Animator? anim;
    public ParticleEffect? runningParticle;
    public ParticleEffect? upgradeParticle;
    public Vector2 joystickInput;
    public Vector2 lerpInput;
    public bool isInputActive = true;

    protected override void Awake()
    {
        Input.multiTouchEnabled = false;
        _instance.KeepLast(this);
        anim = GetComponent<Animator>();
    }

    protected override void LateUpdate()
    {
        if (isInputActive)
        {
            var d = ZarnUtility.ZarnJoystickInput(transform, true);
            joystickInput = d;
            var p = transform.position;
            _agent!.destination = new Vector3(p.X + d.X, p.Y, p.Z + d.Y);
            UIManager.instance!.InputUiOn();
        }
        else UIManager.instance!.InputUiOff();

        // After the win the animations belong to the win sequence.
        if (GameManager.instance!.didWin) return;

        if (_agent!.velocity.Length() > 0f)
        {
            anim!.Play(RunState);
            if (runningParticle.IsAlive() && !runningParticle!.isPlaying) runningParticle.Play();
        }
        else if (!PlayerAttack.Instance!.isAttacking) anim!.Play(IdleState);
    }
}
