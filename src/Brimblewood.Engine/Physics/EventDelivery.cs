using System.Buffers;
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

        // Handlers may add or remove components; they see the list as it was when the event came.
        var list = obj.ComponentList;
        var count = list.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var component = snapshot[i];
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
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }
}
