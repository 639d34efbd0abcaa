using Brimblewood.Engine.Widgets;

namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    /// <summary>The widget system: canvases, widget ray casts, the drag threshold and widget pointer events.</summary>
    public WidgetSystem Widgets => GetSystem<WidgetSystem>();
}
