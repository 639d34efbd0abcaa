/*
 * Builds recording device services over an in-memory data folder, swaps in the caller's assets and
 * returns a host already started on a single empty scene, so that a test can load clips at once.
 */
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Scenes;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Audio;

/// <summary>A started headless host whose assets folder holds the files a test brings.</summary>
internal static class AudioTestHost
{
    public static HeadlessHost Start(MemoryAssetSource assets)
    {
        var log = new DebugLog();
        var folder = new MemoryDataFolder();
        var services = DeviceServices.Recording(folder, new JsonSettingsStore(folder, log)) with { Assets = assets };
        var host = new HeadlessHost(new SceneList().Add("Test", _ => { }), services: services, log: log);
        host.Start();
        return host;
    }
}
