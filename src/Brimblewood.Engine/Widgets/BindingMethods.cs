using System.Collections.Concurrent;
using System.Reflection;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>Finds a binding's method by name and argument type, once per component type.</summary>
internal static class BindingMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Argument), MethodInfo?> s_cache = new();

    /// <summary>
    /// A method taking nothing when <paramref name="argument"/> is void, else one
    /// taking a single parameter that accepts the argument's type (any reference
    /// parameter when the argument is a null reference, whose type is unknown).
    /// </summary>
    public static MethodInfo? Find(Type type, string name, Type? argument) =>
        s_cache.GetOrAdd((type, name, argument), static key =>
        {
            foreach (var method in key.Type.GetMethods(Flags))
            {
                if (method.Name != key.Name || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                var fits = key.Argument == typeof(void)
                    ? parameters.Length == 0
                    : parameters.Length == 1 && (key.Argument is null
                        ? !parameters[0].ParameterType.IsValueType
                        : parameters[0].ParameterType.IsAssignableFrom(key.Argument));
                if (fits)
                {
                    return method;
                }
            }

            return null;
        });

    public static void Invoke(Component target, MethodInfo method, object?[]? arguments)
    {
        try
        {
            method.Invoke(target, arguments);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            target.World.Lifecycle.ReportFailure(target, method.Name, ex.InnerException);
        }
    }
}
