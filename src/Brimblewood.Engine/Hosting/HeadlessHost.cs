using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Hosting;

/// <summary>
/// Runs a world without a window: fixed steps of 1/60 s, so the same seed,
/// scenes and input give the same run bit for bit. Tests and headless runs of
/// the game use it.
/// </summary>
public sealed partial class HeadlessHost
{
    public const float StepSeconds = 1f / 60f;

    public HeadlessHost(SceneList scenes, int seed = 1, DeviceServices? services = null, DebugLog? log = null)
    {
        LogLines = new MemoryLogSink();
        Log = log ?? new DebugLog();
        Log.AddSink(LogLines);
        World = new World(scenes, services ?? DeviceServices.InMemory(Log), Log, seed);
    }

    public World World { get; }

    public DebugLog Log { get; }

    /// <summary>Every line logged during the run.</summary>
    public MemoryLogSink LogLines { get; }

    /// <summary>Builds the first scene, before the first frame, as the game does when it opens.</summary>
    public HeadlessHost Start(int buildIndex = 0)
    {
        World.Scenes.LoadNow(buildIndex);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !World.HasQuit; i++)
        {
            StepOnce();
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames && !World.HasQuit; i++)
        {
            if (condition())
            {
                return true;
            }

            StepOnce();
        }

        return condition();
    }

    public void Quit() => World.Quit();

    private void StepOnce()
    {
        World.Step(StepSeconds);
        AfterStep();
    }
}
