/*
 * Checks how EventReporter's static calls reach the analytics service of the world that
 * TestGame.Start has just attached. A RecordingAnalytics stands in for the service, so each test
 * must start its game before it reports anything.
 */
using Brimblewood.Analytics;
using Brimblewood.Engine.Services;

namespace Brimblewood.Tests.Analytics;

public class EventReporterTests
{
    [Fact]
    public void Events_reach_the_service_in_order()
    {
        var analytics = new RecordingAnalytics();
        TestGame.Start(new Engine.Scenes.SceneList().Add("Kitchen", _ => { }), analytics: analytics);

        EventReporter.ReportEvent("SelectedKitchen");
        EventReporter.ReportEvent("KitchenCompleted");

        Assert.Equal(["SelectedKitchen", "KitchenCompleted"], analytics.Events);
    }

    [Fact]
    public void An_unavailable_service_logs_its_message_and_the_caller_goes_on()
    {
        // With FailWith set the service refuses the event; the test passes only if ReportEvent
        // swallows that and logs the message at Info level.
        var analytics = new RecordingAnalytics { FailWith = "analytics is not set up" };
        var host = TestGame.Start(new Engine.Scenes.SceneList().Add("MainMenu", _ => { }), analytics: analytics);

        EventReporter.ReportEvent("PlayButtonClicked");

        Assert.Contains(host.LogLines.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Info && e.Text == "analytics is not set up");
    }
}
