/*
 * Finds methods by name and parameter count through reflection and calls them on components. Send
 * picks the components of an object that have a matching method and passes each to CallOn, which
 * converts the argument, invokes the method and starts any routine it returns. Failures of the
 * called method or the conversion are logged through the engine, so the remaining components still
 * get the message.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rupawira.Engine;

/// Calls public methods by name: animation events, delayed calls, widgets bound by name.
public sealed class Messages
{
    /// <summary>
    /// Shared by all engines in the process; a failed lookup is stored as null, so it is not
    /// searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();
    private readonly GameEngine _engine;

    internal Messages(GameEngine engine) => _engine = engine;

    internal static MethodInfo? FindMethod(Type type, string name, int argumentCount) =>
        Cache.GetOrAdd((type, name, argumentCount), static key =>
        {
            var (t, n, count) = key;
            foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance))
                if (m.Name == n && m.GetParameters().Length == count) return m;
            return null;
        });

    /// Calls the method on every component of the object that has it; logs an error when none has.
    public void Send(GameObject target, string method, string? argument = null)
    {
        var received = false;
        // The copy lets a called method add components to the target without breaking this loop.
        foreach (var component in target.Components.ToArray())
        {
            if (FindMethod(component.GetType(), method, 0) is null
                && (argument is null || FindMethod(component.GetType(), method, 1) is null)) continue;
            // Set before the call, so a method that throws still counts as a receiver.
            received = true;
            CallOn(component, method, argument);
        }
        if (!received) _engine.Log.Error($"SendMessage {method} has no receiver! (on {target.Path})");
    }

    /// Calls the named method on one component, converting a text argument to the parameter's type.
    public void CallOn(Component component, string method, string? argument)
    {
        var type = component.GetType();
        // With an argument, the one-parameter method wins and a parameterless one is the fallback,
        // which drops the text. Without an argument, a method that takes one is not found.
        var info = argument is not null ? FindMethod(type, method, 1) ?? FindMethod(type, method, 0) : FindMethod(type, method, 0);
        if (info is null)
        {
            _engine.Log.Error($"Trying to call method {type.Name}.{method} couldn't be called (on {component.GameObject.Path})");
            return;
        }
        try
        {
            var parameters = info.GetParameters();
            object?[]? args = null;
            if (parameters.Length == 1)
                args = new[] { ConvertArgument(argument, parameters[0].ParameterType) };
            var result = info.Invoke(component, args);
            if (result is System.Collections.IEnumerator routine) _engine.Routines.Start(component, routine);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw; unwrapping it logs the real exception type
            // and message.
            _engine.ReportFailure(component, method, e.InnerException ?? e);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            // Conversion failures end here before the method runs: "abc" for an int parameter
            // gives a FormatException.
            _engine.ReportFailure(component, method, e);
        }
    }

    private static object? ConvertArgument(string? text, Type type)
    {
        if (type == typeof(string)) return text;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (type == typeof(int)) return int.Parse(text ?? "0", inv);
        if (type == typeof(float)) return float.Parse(text ?? "0", inv);
        if (type == typeof(bool)) return bool.Parse(text ?? "false");
        throw new ArgumentException($"cannot pass a text argument as {type.Name}");
    }
}
