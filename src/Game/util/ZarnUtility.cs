using System.Collections;
using Hearthwood.Engine;

/// <summary>
/// The kit's static toolbox: rich-text decorators, quiet log operations and delayed calls. The
/// input wrappers live in the other part of this class, beside the input code.
/// </summary>
public static partial class ZarnUtility
{
    // The two sinks the log operations choose between.
    private static readonly Action<string, object?> DebugLog = static (text, context) => Hearthwood.Engine.Log.Debug(text, context);
    private static readonly Action<string, object?> ErrorLog = static (text, context) => Hearthwood.Engine.Log.Error(text, context);

    /// <summary>Wraps the text in a colour tag; the text inside the tag starts with a space.</summary>
    public static string Color(string myString, string color) => "<color=" + color + "> " + myString + "</color>";

    public static string Bold(string myString) => "<b>" + myString + "</b>";

    public static string Italic(string myString) => "<i>" + myString + "</i>";

    public static void Log(object? myObj, object? msg) => DoLog(DebugLog, string.Empty, myObj, msg);

    public static void LogSuccess(object? myObj, object? msg) => DoLog(DebugLog, Color("♥ ♥ ", "green"), myObj, msg);

    public static void LogError(object? myObj, object? msg) => DoLog(ErrorLog, Color("⁉ ", "red"), myObj, msg);

    // Shipped builds keep the console quiet: the line is prepared by the callers and dropped here.
    private static void DoLog(Action<string, object?> LogMethod, string prefix, object? obj, object? msg)
    {
        _ = LogMethod;
        _ = prefix;
        _ = obj;
        _ = msg;
    }

    /// <summary>
    /// Calls the action once after the delay in scaled seconds, on a routine borrowed from the
    /// scene's game manager; without a live one the call is dropped. The call never runs inside
    /// this method, even with a delay of 0.
    /// </summary>
    public static void FunctionDelayer(Action funtionToDelay, float delayDuration)
    {
        var runner = GameManager.instance;
        if (runner == null) return;
        runner.StartCoroutine(Delayed(funtionToDelay, delayDuration));
    }

    private static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
