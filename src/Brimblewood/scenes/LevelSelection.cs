using Brimblewood.Analytics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Scenes;

/// <summary>The room selection: published class-wide from its creation until it is disabled.</summary>
public sealed class LevelSelection : Component
{
    private static readonly WorldLocal<LevelSelection?> s_instance = new();

    public static LevelSelection? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>Bound to the room selection's back control.</summary>
    public void ReportEvent() => EventReporter.ReportEvent("BackSelection");

    protected override void OnCreate() => Instance = this;

    protected override void OnDeactivate() => Instance = null;
}
