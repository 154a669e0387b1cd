using Popbot.Platform.Hosting;

namespace Popbot.Platform.Tests.Hosting;

public sealed class WindowPlacementTests
{
    private static readonly ScreenRect FullHd = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Tall = new(0, 0, 1280, 1400);
    private static readonly ScreenRect Right = new(1920, 0, 2560, 1440);

    public static TheoryData<ScreenRect, ScreenRect> FirstStarts => new()
    {
        // The usual monitor: 85 % of its height, the layout's portrait shape, centred.
        { FullHd, new ScreenRect(748, 81, 424, 918) },
        // A monitor that holds the default size keeps it.
        { Tall, new ScreenRect(370, 115, 540, 1170) },
        // Never under the smallest readable size, even where that does not fit; its top stays on screen.
        { new ScreenRect(0, 0, 800, 600), new ScreenRect(220, 0, 360, 780) },
        // On a second monitor, on that monitor.
        { Right, new ScreenRect(1920 + 1010, 135, 540, 1170) },
    };

    [Theory]
    [MemberData(nameof(FirstStarts))]
    public void A_first_window_fits_its_monitor_in_portrait(ScreenRect monitor, ScreenRect expected) =>
        Assert.Equal(expected, WindowPlacement.FirstStart(monitor));

    public static TheoryData<WindowMemory, ScreenRect> Restores => new()
    {
        // Where it was, as it was.
        { new WindowMemory { X = 100, Y = 50, Width = 450, Height = 900 }, new ScreenRect(100, 50, 450, 900) },
        // On the second monitor, kept there.
        { new WindowMemory { X = 2500, Y = 100, Width = 600, Height = 1200 }, new ScreenRect(2500, 100, 600, 1200) },
        // Hanging off the bottom right: pushed back onto its monitor.
        { new WindowMemory { X = 1700, Y = 600, Width = 424, Height = 918 }, new ScreenRect(1496, 162, 424, 918) },
        // Taller than its monitor: as tall as the monitor.
        { new WindowMemory { X = 10, Y = -40, Width = 540, Height = 1170 }, new ScreenRect(10, 0, 540, 1080) },
        // On a monitor that is gone: centred on the first.
        { new WindowMemory { X = -3000, Y = 200, Width = 450, Height = 900 }, new ScreenRect(735, 90, 450, 900) },
        // Shrunk below the readable size (by hand, or by an edited file): held to it.
        { new WindowMemory { X = 100, Y = 50, Width = 200, Height = 300 }, new ScreenRect(100, 50, 360, 780) },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void A_remembered_window_comes_back_on_a_monitor_that_exists(WindowMemory memory, ScreenRect expected) =>
        Assert.Equal(expected, WindowPlacement.Restore(memory, [FullHd, Right]));
}
