using Hearthwood.Engine;

/// <summary>One carried item taken by a workbench's intake, with the slots and the stack it joins.</summary>
public class SentConvertItemPack
{
    public SceneObject? sentObj;
    public List<Transform> sentPos = new();
    public List<SceneObject> sentList = new();
}
