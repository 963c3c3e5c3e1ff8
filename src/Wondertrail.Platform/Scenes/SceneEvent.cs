using System.Globalization;
using System.Reflection;

namespace Wondertrail.Platform.Scenes;

/// <summary>
/// A listener bound in the scene data: a method on a component of some object, with at most one argument
/// (string, bool, int or float). The scene loader resolves it; <see cref="Resolve"/> checks it.
/// </summary>
public sealed class PersistentCall
{
    /// <summary>The target object's path from the scene root.</summary>
    public required string TargetPath { get; init; }

    /// <summary>The component type's name (short or full).</summary>
    public required string ComponentType { get; init; }

    /// <summary>The public method to call.</summary>
    public required string Method { get; init; }

    /// <summary>The argument given to the method, or null for a method without parameters.</summary>
    public object? Argument { get; init; }

    /// <summary>The component found for the call, once resolved.</summary>
    public Component? Target { get; private set; }

    /// <summary>The method found for the call, once resolved.</summary>
    public MethodInfo? MethodInfo { get; private set; }

    /// <summary>
    /// Finds the component and a public instance method that takes no parameter (no argument) or one parameter of
    /// the argument's type. Returns an error text, or null when the call is bound.
    /// </summary>
    public string? Resolve(Scene scene)
    {
        var go = scene.FindPath(TargetPath);
        if (go is null)
        {
            return $"no object at '{TargetPath}'";
        }

        var component = go.Components.FirstOrDefault(c => c.GetType().Name == ComponentType || c.GetType().FullName == ComponentType);
        if (component is null)
        {
            return $"'{TargetPath}' has no component {ComponentType}";
        }

        var argType = Argument?.GetType();
        var method = component.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == Method && Fits(m.GetParameters(), argType));
        if (method is null)
        {
            var wanted = argType is null ? "no parameters" : $"one {argType.Name} parameter";
            return $"{ComponentType} has no public method {Method} with {wanted}";
        }

        Target = component;
        MethodInfo = method;
        return null;
    }

    internal void Invoke()
    {
        if (Target is null || MethodInfo is null)
        {
            throw new InvalidOperationException($"the listener {ComponentType}.{Method} on '{TargetPath}' is not bound");
        }

        if (Target.IsDestroyed)
        {
            return;
        }

        var args = MethodInfo.GetParameters().Length == 0 ? null : new[] { Convert.ChangeType(Argument, MethodInfo.GetParameters()[0].ParameterType, CultureInfo.InvariantCulture) };
        MethodInfo.Invoke(Target, args);
    }

    private static bool Fits(ParameterInfo[] ps, Type? argType) => argType is null
        ? ps.Length == 0
        : ps.Length == 1 && (ps[0].ParameterType == argType || (argType == typeof(int) && ps[0].ParameterType == typeof(float)) || (argType == typeof(long) && ps[0].ParameterType == typeof(int)));
}

/// <summary>
/// An event of a UI element (a button's click). It holds the listeners bound in the scene data and listeners added
/// by code; <see cref="Invoke"/> calls the scene-bound ones first, then the code-added ones, each contained on its own.
/// </summary>
public class SceneEvent
{
    private readonly List<Action> listeners = [];

    /// <summary>The listeners bound in the scene data, in order.</summary>
    public List<PersistentCall> Persistent { get; } = [];

    /// <summary>Number of listeners added by code.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener by code.</summary>
    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes one listener added by code.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Removes every listener added by code; the scene-bound ones stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>
    /// Calls every listener on the main thread. An exception in one listener is reported through
    /// <paramref name="runtime"/> (logged with its stack) and the other listeners still run; without a runtime it is thrown.
    /// </summary>
    public void Invoke(GameRuntime? runtime = null)
    {
        foreach (var call in Persistent.ToArray())
        {
            Run(runtime, call.Invoke, $"{call.ComponentType}.{call.Method}");
        }

        foreach (var listener in listeners.ToArray())
        {
            Run(runtime, listener, listener.Method.Name);
        }
    }

    private protected static void Run(GameRuntime? runtime, Action action, string name)
    {
        if (runtime is null)
        {
            action();
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            runtime.ReportException(ex, $"listener {name}");
        }
    }
}

/// <summary>An event that passes a value (a toggle's bool, a slider's float, an input field's text).</summary>
public sealed class SceneEvent<T> : SceneEvent
{
    private readonly List<Action<T>> valueListeners = [];

    /// <summary>Adds a listener that takes the value.</summary>
    public void AddListener(Action<T> listener) => valueListeners.Add(listener);

    /// <summary>Removes a value listener.</summary>
    public void RemoveListener(Action<T> listener) => valueListeners.Remove(listener);

    /// <summary>Calls the scene-bound and argument-less listeners, then the value listeners with <paramref name="value"/>.</summary>
    public void Invoke(T value, GameRuntime? runtime = null)
    {
        Invoke(runtime);
        foreach (var listener in valueListeners.ToArray())
        {
            Run(runtime, () => listener(value), listener.Method.Name);
        }
    }
}
