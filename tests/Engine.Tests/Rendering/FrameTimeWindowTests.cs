namespace Engine.Tests.Rendering;

public sealed class FrameTimeWindowTests
{
    [Fact]
    public void The_rate_is_the_mean_of_the_last_second_and_the_slowest_frame_is_its_longest()
    {
        var w = new FrameTimeWindow(capacity: 64);
        Assert.Equal((0.0, 0.0), w.Over(0));
        double t = 0;
        // Two seconds at 50 fps with one 100 ms hitch in the first: the hitch has left the window.
        void Frame(double s) { t += s; w.Add(t, s); }
        for (int i = 0; i < 20; i++) Frame(0.02);
        Frame(0.1);
        for (int i = 0; i < 50; i++) Frame(0.02);
        var (fps, slowest) = w.Over(t);
        Assert.Equal(50, fps, 1);
        Assert.Equal(20, slowest, 3);
        Frame(0.25);
        (fps, slowest) = w.Over(t);
        Assert.Equal(250, slowest, 3);
        Assert.InRange(fps, 30, 45);
        // More frames than the ring holds: the oldest are forgotten, nothing breaks.
        for (int i = 0; i < 200; i++) Frame(0.001);
        (fps, slowest) = w.Over(t);
        Assert.Equal(1000, fps, 1);
    }
}
