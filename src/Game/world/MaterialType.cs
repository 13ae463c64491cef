/// <summary>The kinds of carried material; also the key of what traders request and produce.</summary>
public enum MaterialType
{
    Log = 0,
    Plank = 1,
    Stone = 2,
    Metal = 3,
    Wool = 4,
    Cotton = 5,
    Crystal = 6,
    Glass = 7,
}
