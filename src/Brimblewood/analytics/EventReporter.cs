namespace Brimblewood.Analytics;

/// <summary>The one way the game reports a named analytics event. It never fails towards its caller.</summary>
public static class EventReporter
{
    public static void ReportEvent(string myevent)
    {
        if (!GameRuntime.IsAttached)
        {
            return;
        }

        try
        {
            GameRuntime.World.Services.Analytics.ReportEvent(myevent);
        }
        catch (Exception ex)
        {
            GameRuntime.World.Log.Info(ex.Message);
        }
    }
}
