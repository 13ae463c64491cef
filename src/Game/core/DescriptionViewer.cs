using Hearthwood.Engine;

/// <summary>A note attached to a scene object for whoever edits the scene.</summary>
public class DescriptionViewer : Behaviour
{
    public string description = "";
}
