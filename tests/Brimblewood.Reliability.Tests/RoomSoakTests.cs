using Brimblewood.Engine.Services;
using Brimblewood.Reliability.Soak;

namespace Brimblewood.Tests.Reliability;

/// <summary>
/// A short seeded soak of the real rooms against the model of what they should
/// hold. The long run is the reliability tool's "soak" command.
/// </summary>
public class RoomSoakTests
{
    private static readonly string[] s_everyAction = ["create", "drag", "adjust", "delete", "bin", "surface", "reopen", "switch", "restart"];

    [Fact]
    public void Every_room_holds_what_the_player_made_after_every_reopen_and_restart()
    {
        var report = RoomSoak.Run(new SoakOptions(250, Seed: 11));

        Assert.All(s_everyAction, kind => Assert.True(report.Done.GetValueOrDefault(kind) > 0, $"the soak never did \"{kind}\": {report}"));
        Assert.True(report.RoomChecks >= 20, report.ToString());
    }

    [Fact]
    public void Rooms_on_the_disk_hold_what_damage_between_visits_left_untouched()
    {
        var report = RoomSoak.Run(new SoakOptions(250, Seed: 3) { OnDisk = true, DamageRate = 0.3 });

        Assert.True(report.OnDisk);
        Assert.True(report.Damaged.Values.Sum() >= 5, report.ToString());
    }

    [Fact]
    public void The_soak_notices_rooms_whose_places_are_never_stored()
    {
        var options = new SoakOptions(250, Seed: 11) { FolderSeenByGame = folder => new LosingFolder(folder, "SavedPrefabs_") };

        var failure = Assert.Throws<SoakFailure>(() => RoomSoak.Run(options));

        Assert.Contains("item", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>A data folder that silently drops every write of the files whose names start with the prefix.</summary>
    private sealed class LosingFolder(IDataFolder real, string prefix) : DataFolderDecorator(real)
    {
        public override void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
        {
            if (!relativePath.StartsWith(prefix, StringComparison.Ordinal))
            {
                Inner.WriteAllBytes(relativePath, bytes);
            }
        }
    }
}
