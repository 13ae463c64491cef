/// <summary>
/// The names of the game's sound cues and its music bed. The engine plays whatever name it is
/// given; the front end makes each of these by name.
/// </summary>
public static class GameCues
{
    public const string HitWood = "hit-wood";
    public const string HitStone = "hit-stone";
    public const string HitWool = "hit-wool";
    public const string HitCrystal = "hit-crystal";
    public const string Pickup = "pickup";
    public const string StackFull = "stack-full";
    public const string Footstep = "footstep";
    public const string Trash = "trash";
    public const string Deliver = "deliver";
    public const string TraderTake = "trader-take";
    public const string Workbench = "workbench";
    public const string Unlock = "unlock";
    public const string Upgrade = "upgrade";
    public const string HousePiece = "house-piece";
    public const string Win = "win";
    public const string Click = "click";

    /// <summary>A helper hired at its hut.</summary>
    public const string Hire = "hire";

    /// <summary>A helper's blow and steps: softer than the player's, so its own work stays in front.</summary>
    public const string HelperHit = "helper-hit";
    public const string HelperFootstep = "helper-footstep";

    /// <summary>The quiet loop under play.</summary>
    public const string MeadowMusic = "meadow-music";

    /// <summary>The blow on a source of each kind: wood, stone, wool, crystal.</summary>
    public static string HitFor(SourceType.sourceType kind) => kind switch
    {
        SourceType.sourceType.Stone => HitStone,
        SourceType.sourceType.Sheep => HitWool,
        SourceType.sourceType.Crystal => HitCrystal,
        _ => HitWood,
    };
}
