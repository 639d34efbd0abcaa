using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Physics;

/// <summary>
/// Hands a pointer or contact event to every enabled component of an active
/// object, in component order. A handler that throws is logged as the
/// lifecycle logs one and the others still get the event; a handler that
/// deactivates the object or disables a later component stops it reaching them.
/// </summary>
internal static class EventDelivery
{
    public static void Deliver<T>(SceneObject obj, T argument, Action<Component, T> handler, string handlerName)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        // Components only leave an object's list in the destroy phase, after their
        // own handlers, so walking it by index is safe; ones added by a handler
        // wait for the next event.
        var list = obj.ComponentList;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var component = list[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                handler(component, argument);
            }
            catch (Exception ex)
            {
                obj.World.Lifecycle.ReportFailure(component, handlerName, ex);
            }
        }
    }
}
