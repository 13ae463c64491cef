using Hearthwood.Engine;

// A value holding the bench's own lists, so an intake makes no garbage.
/// <summary>One carried item taken by a workbench's intake, with the slots and the stack it joins.</summary>
public struct SentConvertItemPack
{
    public SceneObject? sentObj;
    public List<Transform>? sentPos;
    public List<SceneObject>? sentList;
}
