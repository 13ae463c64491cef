/*
 * Finds a method by name on the target's runtime type, keeps the lookup for later calls, and logs
 * what the method throws instead of passing it on.
 */
namespace Hearthwood.Engine;

/// <summary>A call set in content: a parameterless method, by name, on a component of the scene.</summary>
public sealed class PersistentCall
{
    [NonSerialized] private System.Reflection.MethodInfo? _method;
    [NonSerialized] private Type? _methodOwner;

    public Component? target;
    public string method = "";

    internal void Invoke()
    {
        if (target == null || !target.IsAlive())
        {
            Log.Warning($"Click call '{method}' has no live target.");
            return;
        }
        if (target is Behaviour { isActiveAndEnabled: false }) return;
        var type = target.GetType();
        // A null result is kept too: a missing method is not searched for again while the type
        // stays, yet each call reports it.
        if (_methodOwner != type)
        {
            _method = HookSet.FindMethod(type, method);
            _methodOwner = type;
        }
        if (_method == null)
        {
            Log.Error($"Click call: {type.Name} has no method '{method}' without parameters.", target);
            return;
        }
        // Reflection wraps what the method throws, so the inner exception is logged.
        try { _method.Invoke(target, null); }
        catch (System.Reflection.TargetInvocationException e) { Log.Exception(e.InnerException ?? e, target); }
    }
}
