/*
 * Tests that a Slider keeps its value within its range, rounds it when whole numbers are asked
 * for, and tells listeners only of real changes. It also checks that the fill's anchors follow the
 * value and that lowering the maximum pulls the value down.
 */
using Brimblewood.Engine.Widgets;

namespace Brimblewood.Engine.Tests.Widgets;

public class SliderTests
{
    /// <summary>
    /// NaN falls to the minimum. With the bounds reversed, 5 to 1, the maximum decides, so setting
    /// 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 1f, false, 1.02f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 9.9f, 10f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    [InlineData(5f, 1f, false, 0f, 1f)]
    public void The_value_stays_in_the_range(float min, float max, bool whole, float set, float expected)
    {
        var host = TestWorld.Start();
        var slider = host.World.CreateObject("slider").AddComponent<Slider>();
        (slider.MinValue, slider.MaxValue, slider.WholeNumbers) = (min, max, whole);

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void A_change_is_announced_once_moves_the_fill_and_a_narrower_range_clamps_the_value()
    {
        var host = TestWorld.Start();
        var obj = host.World.CreateObject("progress");
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = host.World.CreateObject("fill", obj).AddComponent<WidgetRect>();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = 0.25f;
        // Setting the same value again must add nothing to the heard list.
        slider.Value = 0.25f;
        slider.Value = 0.75f;

        Assert.Equal([0.25f, 0.75f], heard);
        Assert.Equal((0f, 0.75f), (slider.FillRect.AnchorMin.X, slider.FillRect.AnchorMax.X));

        // The heard list was compared before this, so the test does not settle whether this clamp
        // is announced.
        slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, slider.Value);
    }
}
