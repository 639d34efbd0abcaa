using System.Collections.Concurrent;
using System.Reflection;

namespace Brimblewood.Engine.Core;

/// <summary>
/// Calls a method by its name on the components of one object, as buttons and
/// tween completions in the scene setup do. Method lookups are cached per type.
/// </summary>
internal static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> s_methods = new();

    public static bool Send(SceneObject target, string method, object? argument, bool requireReceiver)
    {
        var received = false;
        foreach (var component in target.ComponentList.ToArray())
        {
            if (component.IsDestroyed || Find(component.GetType(), method, argument?.GetType()) is not { } info)
            {
                continue;
            }

            received = true;
            var args = info.GetParameters().Length == 0 ? null : new[] { argument };
            try
            {
                info.Invoke(component, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                target.World.Lifecycle.ReportFailure(component, method, ex.InnerException);
            }
        }

        if (!received && requireReceiver)
        {
            target.World.Log.Error($"No component on \"{target.Name}\" has a method \"{method}\" to receive the message.");
        }

        return received;
    }

    /// <summary>Calls a method without arguments on one component; false when it has none of that name.</summary>
    public static bool Invoke(Component component, string method)
    {
        if (Find(component.GetType(), method, typeof(void)) is not { } info)
        {
            return false;
        }

        try
        {
            info.Invoke(component, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            component.World.Lifecycle.ReportFailure(component, method, ex.InnerException);
        }

        return true;
    }

    /// <summary>
    /// A method of that name taking one argument of the given type, else one taking
    /// none. An argument type of void asks for a method without arguments only.
    /// </summary>
    private static MethodInfo? Find(Type type, string name, Type? argumentType) =>
        s_methods.GetOrAdd((type, name, argumentType), key =>
        {
            var candidates = key.Item1.GetMethods(Flags).Where(m => m.Name == key.Item2 && !m.IsGenericMethodDefinition).ToArray();
            if (key.Item3 == typeof(void))
            {
                return candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            }

            var withArgument = candidates.FirstOrDefault(m =>
            {
                var parameters = m.GetParameters();
                return parameters.Length == 1 && (key.Item3 is null
                    ? !parameters[0].ParameterType.IsValueType
                    : parameters[0].ParameterType.IsAssignableFrom(key.Item3));
            });
            return withArgument ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
        });
}
