using Hearthwood.Engine;

/// <summary>One variant of a house piece: the scene object it switches on and the picture on its choice button.</summary>
public class DecorationItemInfo
{
    public SceneObject? pieceToUnlock;
    public Icon? pieceIcon;
}
