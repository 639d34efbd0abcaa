using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>What a widget binding hands to the method it calls.</summary>
public enum BindingArgument
{
    None,
    Int,
    Bool,
    Float,
    String,

    /// <summary>A fixed reference: a scene object, a component, a transform, an asset.</summary>
    Object,

    /// <summary>The value the event carries, such as a slider's new value.</summary>
    EventValue,
}

/// <summary>
/// One call a widget event makes, as the scene setup stores it: a method of a
/// target component, found by name, with an optional fixed argument. Template
/// copies point the target (and an object argument) at their own copies when
/// they lie inside the template.
/// </summary>
[Serializable]
public sealed class WidgetBinding
{
    public Component? Target;

    public string Method = string.Empty;

    public BindingArgument Argument;

    public int IntArgument;

    public bool BoolArgument;

    public float FloatArgument;

    public string StringArgument = string.Empty;

    public object? ObjectArgument;

    public WidgetBinding()
    {
    }

    /// <summary>A call of <paramref name="method"/> on <paramref name="target"/>; the argument's type picks its kind (none for null).</summary>
    public WidgetBinding(Component target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        switch (argument)
        {
            case null:
                Argument = BindingArgument.None;
                break;
            case int i:
                (Argument, IntArgument) = (BindingArgument.Int, i);
                break;
            case bool b:
                (Argument, BoolArgument) = (BindingArgument.Bool, b);
                break;
            case float f:
                (Argument, FloatArgument) = (BindingArgument.Float, f);
                break;
            case string s:
                (Argument, StringArgument) = (BindingArgument.String, s);
                break;
            default:
                (Argument, ObjectArgument) = (BindingArgument.Object, argument);
                break;
        }
    }

    /// <summary>Calls every binding in order; a broken one is logged and the rest still run.</summary>
    internal static void RunAll(List<WidgetBinding>? bindings, Component sender, object? eventValue)
    {
        if (bindings is null)
        {
            return;
        }

        foreach (var binding in bindings.ToArray())
        {
            binding?.Run(sender, eventValue);
        }
    }

    private void Run(Component sender, object? eventValue)
    {
        var log = sender.World.Log;
        if (Target is null || Target.IsDestroyed)
        {
            log.Warning($"A widget binding on \"{sender.Object.Name}\" calls \"{Method}\" on a target that is missing; skipped.");
            return;
        }

        var (argumentType, argument) = Argument switch
        {
            BindingArgument.None => (typeof(void), null),
            BindingArgument.Int => (typeof(int), (object?)IntArgument),
            BindingArgument.Bool => (typeof(bool), BoolArgument),
            BindingArgument.Float => (typeof(float), FloatArgument),
            BindingArgument.String => (typeof(string), StringArgument),
            BindingArgument.EventValue => (eventValue?.GetType() ?? typeof(void), eventValue),
            _ => (ObjectArgument?.GetType(), ObjectArgument),
        };

        if (BindingMethods.Find(Target.GetType(), Method, argumentType) is not { } method)
        {
            var wanted = argumentType == typeof(void) ? "no argument" : $"one {argumentType?.Name ?? "reference"} argument";
            log.Error($"A widget binding on \"{sender.Object.Name}\" wants {Target.GetType().Name}.{Method} with {wanted}, and there is none.");
            return;
        }

        BindingMethods.Invoke(Target, method, argumentType == typeof(void) ? null : [argument]);
    }
}
