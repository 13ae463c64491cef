/*
 * Logs six sample messages through ZarnUtility when the component starts, passing this with each;
 * it keeps no state of its own.
 */
using Hearthwood.Engine;

/// <summary>Shows the decorators and log operations once at start.</summary>
public class DebugExamples : Behaviour
{
    protected override void Start()
    {
        ZarnUtility.LogSuccess(this, "Debug examples ready");
        ZarnUtility.LogError(this, ZarnUtility.Italic("Zarn forever!"));
        // Colour is chosen per call, so two separately coloured strings are joined to make one
        // two-colour message.
        ZarnUtility.Log(this, ZarnUtility.Color("Forever", "blue") + ZarnUtility.Color("Zarn!", "orange"));
        ZarnUtility.Log(this, ZarnUtility.Bold("Zarn!"));
        ZarnUtility.Log(this, ZarnUtility.Italic("Zarn"));
        ZarnUtility.Log(this, ZarnUtility.Color("Zarn", "yellow"));
    }
}
