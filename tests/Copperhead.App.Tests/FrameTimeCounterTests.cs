namespace Copperhead.App.Tests;

/// <summary>The frame-time counter's figure: the mean of the last quarter second, in milliseconds with one decimal.</summary>
public class FrameTimeCounterTests
{
    [Fact]
    public void The_counter_shows_the_mean_of_each_quarter_second_and_ignores_nonsense()
    {
        var counter = new FrameTimeCounter();
        counter.Observe(0.2f);
        Assert.Equal("200.0 ms", counter.Text);
        counter.Observe(float.NaN);
        counter.Observe(-1f);
        for (int i = 0; i < 14; i++)
        {
            counter.Observe(1f / 60f);
        }
        Assert.Equal("200.0 ms", counter.Text);
        counter.Observe(1f / 60f);
        Assert.Equal("16.7 ms", counter.Text);
        Assert.Equal(16.7f, counter.ShownMilliseconds, 1);
        counter.Observe(1000f);
        Assert.Equal("99999.0 ms", counter.Text);
    }
}
