/// <summary>The link of the chain a hired helper takes over.</summary>
public enum HelperJobKind
{
    /// <summary>Gathers the material from the sources that drop it and brings it to the target.</summary>
    Gather = 0,

    /// <summary>Carries what a workbench makes from its output stack to the target (a porter).</summary>
    Carry = 1,
}
