using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Widgets;

/// <summary>
/// Something a widget announces, such as a button's click: the scene setup's
/// bindings run first, in order, then the callbacks code added, in the order
/// they were added. Code callbacks are run-time wiring and are not carried over
/// to template copies.
/// </summary>
[Serializable]
public sealed class WidgetEvent
{
    public List<WidgetBinding> Bindings = [];

    [NotCopied]
    private List<Action>? _listeners;

    public void AddListener(Action listener) => (_listeners ??= []).Add(listener);

    public void Invoke(Component sender)
    {
        WidgetBinding.RunAll(Bindings, sender, null);
        if (_listeners is null)
        {
            return;
        }

        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                sender.World.Lifecycle.ReportFailure(sender, "widget event callback", ex);
            }
        }
    }
}

/// <summary>As <see cref="WidgetEvent"/>, carrying a number (a slider's value) to its callbacks and to bindings that pass it on.</summary>
[Serializable]
public sealed class WidgetValueEvent
{
    public List<WidgetBinding> Bindings = [];

    [NotCopied]
    private List<Action<float>>? _listeners;

    public void AddListener(Action<float> listener) => (_listeners ??= []).Add(listener);

    public void Invoke(Component sender, float value)
    {
        WidgetBinding.RunAll(Bindings, sender, value);
        if (_listeners is null)
        {
            return;
        }

        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                sender.World.Lifecycle.ReportFailure(sender, "widget event callback", ex);
            }
        }
    }
}
