using Brimblewood.Engine.Hosting;
using Brimblewood.Menu;

namespace Brimblewood.Tests.Menu;

/// <summary>A grown-up answering the gate in front of a link: the way a player would, or straight on the component.</summary>
internal static class GatePlay
{
    /// <summary>The gate that asks now; fails when none does.</summary>
    public static GrownUpGate Asking(HeadlessHost host) =>
        host.World.FindComponents<GrownUpGate>().SingleOrDefault(g => g.IsAsking)
        ?? throw new Xunit.Sdk.XunitException("No grown-up's gate is asking.");

    /// <summary>The place, 0 to 3 from the left, of the number asked for.</summary>
    public static int RightPlace(GrownUpGate gate) => Array.IndexOf(gate.Choices, gate.Asked);

    /// <summary>Taps the button with the number asked for.</summary>
    public static void PassGate(HeadlessHost host) =>
        MenuPlay.Click(host, $"choice {RightPlace(Asking(host)) + 1}");

    /// <summary>Picks the number asked for on a gate built without art.</summary>
    public static void Pass(GrownUpGate gate) => gate.Choose(RightPlace(gate));
}
